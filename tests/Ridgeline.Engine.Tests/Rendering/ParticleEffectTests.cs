/*
 * Drives a ParticleEffect through fixed world steps and checks how long it emits and how long it
 * still counts as playing.
 */
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    [Fact]
    public void A_play_emits_for_its_duration_then_plays_out_its_particles()
    {
        var world = new World();
        var fx = world.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.Duration = 0.5f;
        fx.Lifetime = 0.3f;
        world.Step(0.1f);
        Assert.False(fx.IsPlaying);
        fx.Play();
        var version = fx.PlayVersion;
        // Six steps reach 0.6 s, past the 0.5 s of emission but short of 0.8 s, when the last
        // particles (0.5 + 0.3) have died; three more make 0.9 s.
        for (var i = 0; i < 6; i++)
            world.Step(0.1f);
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        for (var i = 0; i < 3; i++)
            world.Step(0.1f);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.Equal(version + 1, fx.PlayVersion);
    }

    [Fact]
    public void Stop_ends_emission_and_looping_runs_until_stopped()
    {
        var world = new World();
        var fx = world.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Duration = 0.2f;
        fx.Lifetime = 0.25f;
        fx.Play();
        for (var i = 0; i < 20; i++)
            world.Step(0.1f);
        Assert.True(fx.IsEmitting);
        fx.Stop();
        Assert.False(fx.IsEmitting);
        // With a lifetime of 0.25 s, particles outlast two steps after the stop (0.2 s) but not a
        // third (0.3 s).
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.True(fx.IsPlaying);
        world.Step(0.1f);
        Assert.False(fx.IsPlaying);
    }
}
