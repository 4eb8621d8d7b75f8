using System.Numerics;
using Ridgeline.Content.Audio;

namespace Ridgeline.Game.Tests.Audio;

/// <summary>The level's music: written from the seed, and following the danger on the beat.</summary>
public sealed class MusicTests
{
    [Fact]
    public void The_same_seed_writes_the_same_music_and_another_seed_other_music()
    {
        var one = MusicScore.For(1);
        var again = MusicScore.For(1);
        var other = MusicScore.For(2);
        Assert.Equal(one.Bed.Samples, again.Bed.Samples);
        Assert.Equal(one.Boss.Samples, again.Boss.Samples);
        Assert.NotEqual(one.Bed.Samples, other.Bed.Samples);
        // Three loops of one length, so they stay on the same beat as they repeat.
        Assert.Equal(one.Bed.Samples.Length, one.Tension.Samples.Length);
        Assert.Equal(one.Bed.Samples.Length, one.Boss.Samples.Length);
        Assert.InRange(one.Bed.Length, MusicScore.LoopSeconds - 0.01f, MusicScore.LoopSeconds + 0.01f);
    }

    [Fact]
    public void The_tension_rises_with_the_enemies_near_the_player_and_every_change_starts_on_a_beat()
    {
        using var bare = new BareWorld();
        bare.AddScene("Music", world =>
        {
            world.CreateObject("Player").Tag = "Player";
            MusicDirector.Create(world, 1);
        });
        bare.Open("Music");
        var director = bare.World.FindFirstObjectByType<MusicDirector>()!;
        bare.Step(60);
        Assert.Equal((1f, 0f, 0f), director.Volumes);

        // Four enemies within 20 m (half the full tension) and one just beyond, which does not count.
        for (var i = 0; i < 4; i++)
            bare.World.CreateObject("Enemy").Tag = "Enemy";
        var far = bare.World.CreateObject("Enemy");
        far.Tag = "Enemy";
        far.Transform.Position = new Vector3(MusicDirector.NearDistance + 0.5f, 0f, 0f);

        // Nothing moves until the next beat comes; then the layer glides in over one beat.
        var beatFrames = (int)MathF.Ceiling(MusicScore.BeatSeconds / GameWorld.Dt);
        var changedAt = -1;
        for (var frame = 0; frame < beatFrames * 3 && changedAt < 0; frame++)
        {
            bare.Step();
            if (director.Volumes.Tension > 0f)
                changedAt = frame;
        }
        Assert.InRange(changedAt, 0, beatFrames);
        Assert.Equal(4, director.NearEnemies);
        bare.Step(beatFrames + 1);
        Assert.Equal(0.5f, director.Volumes.Tension, 0.02f);
        // Beat after beat the same four: nothing counted twice.
        bare.Step(beatFrames * 4);
        Assert.Equal(4, director.NearEnemies);
        Assert.Equal(0.5f, director.Volumes.Tension, 0.02f);
        Assert.True(director.Volumes.Bed < 1f);
        Assert.Equal(0f, director.Volumes.Boss);
    }
}
