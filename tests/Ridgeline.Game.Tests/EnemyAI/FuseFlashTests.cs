/*
 * Tests the fuse's pulse first as plain arithmetic, calling StepAt with chosen times, then in a
 * running level. There Lit places an exploder beside the player, and Flashing reads from its
 * materials whether the pulse shows. The last test looks only at the templates, to see which kinds
 * carry the component.
 */
using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.EnemyAI.Roster;
using Ridgeline.Game.Tests.Player;

namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>A lit exploder pulses toward white, quicker as its burst nears, and is in its own colours otherwise.</summary>
public class FuseFlashTests
{
    /// <summary>
    /// On return the exploder is placed but its fuse is not burning yet. The caller owns the
    /// LevelPlayer and must dispose it.
    /// </summary>
    private static (LevelPlayer P, SceneObject Exploder) Lit()
    {
        var p = new LevelPlayer();
        // Set before the first step, so the opening wave brings no enemies of its own.
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step(10);
        // Enough health for the player to outlive the burst.
        p.Game.PlayerHealth.CurrrentHealth = 10_000f;
        var template = EnemyTemplates.Kind(p.Game.World, RosterAssets.Library.Get<EnemyKindData>("Exploder"));
        var at = p.Position + new Vector3(0f, 0f, 1.5f);
        var exploder = p.Game.World.Instantiate(template, at, Quaternion.Identity);
        // Aims at the player's x and z but at the exploder's own height, so the figure turns
        // without tilting.
        exploder.Transform.LookAt(new Vector3(p.Position.X, at.Y, p.Position.Z));
        return (p, exploder);
    }

    /// <summary>
    /// A part without a material compares null with true and isn't counted.
    /// </summary>
    private static int Flashing(SceneObject figure) =>
        figure.GetComponent<RigidSkinnedRenderer>()!.Parts.Count(part => part.Material?.Name.Contains("Fuse", StringComparison.Ordinal) == true);

    [Fact]
    public void The_pulse_quickens_from_the_lighting_to_the_burst_and_starts_in_the_figures_own_colours()
    {
        var flash = new FuseFlash();
        const float fuse = 0.9f;
        // 55 samples at 60 a second run from 0 to 54 / 60 = 0.9 s, the whole fuse. A peak below is
        // a step up into the hottest value, so one held over several frames counts once.
        var steps = Enumerable.Range(0, 55).Select(f => flash.StepAt(f / 60f, fuse)).ToArray();
        // Peaks (the hottest step) in the first and second halves of the fuse: more in the second.
        int Peaks(int from, int to) => Enumerable.Range(Math.Max(from, 1), to - Math.Max(from, 1)).Count(i => steps[i] == FuseFlash.Steps - 1 && steps[i - 1] != FuseFlash.Steps - 1);
        Assert.Equal(0, steps[0]);
        Assert.True(Peaks(27, 55) > Peaks(0, 27), string.Join("", steps));
        Assert.True(Peaks(0, 27) >= 1, string.Join("", steps));
        // A slower rate given as data pulses less often over the same fuse.
        var slow = new FuseFlash { SlowHz = 1f, FastHz = 3f };
        // Counts the same way over frames 1 to 54, the range Peaks(0, 55) covers.
        var slowPeaks = Enumerable.Range(1, 54).Count(i => slow.StepAt(i / 60f, fuse) == FuseFlash.Steps - 1 && slow.StepAt((i - 1) / 60f, fuse) != FuseFlash.Steps - 1);
        Assert.True(slowPeaks < Peaks(0, 55));
    }

    [Fact]
    public void A_lit_exploder_flashes_until_it_bursts_and_its_next_life_starts_unlit()
    {
        var (p, exploder) = Lit();
        using var _ = p;
        var kind = exploder.GetComponent<EnemyKind>()!;
        var unlitFrames = 0;
        var flashingFrames = 0;
        // Ends after 360 frames at the latest; if no burst came by then, the damage check below
        // reports it.
        for (var i = 0; i < 6 * 60 && !exploder.IsDestroyed && exploder.ActiveSelf; i++)
        {
            p.Step();
            // The step may have burst the exploder, so it is checked again before its components
            // are read.
            if (exploder.IsDestroyed || !exploder.ActiveSelf)
                break;
            // Busy frames showing its own colours count for neither side, since a pulse passes
            // through step 0.
            if (!kind.Busy)
                unlitFrames += Flashing(exploder) == 0 ? 1 : 0;
            else if (Flashing(exploder) > 0)
                flashingFrames++;
        }
        Assert.True(p.Controller.DamageTaken > 0f, "the exploder never burst");
        Assert.True(unlitFrames > 0);
        Assert.True(flashingFrames >= 15, $"{flashingFrames} frames flashing");

        // The pool brings the same figure back in its own colours.
        p.Step(2);
        var template = EnemyTemplates.Kind(p.Game.World, RosterAssets.Library.Get<EnemyKindData>("Exploder"));
        var again = p.Game.World.Instantiate(template, p.Position + new Vector3(0f, 0f, 20f), Quaternion.Identity);
        p.Step();
        Assert.Equal(0, Flashing(again));
        Assert.Equal(0, again.GetComponent<FuseFlash>()!.Shown);
    }

    [Fact]
    public void Only_a_kind_that_lights_a_fuse_flashes()
    {
        using var p = new LevelPlayer();
        // Compares two truths, so an exploder without the component fails, and so does another
        // kind that has it.
        Assert.All(RosterAssets.Kinds, k =>
            Assert.Equal(k.name == "Exploder", EnemyTemplates.Kind(p.Game.World, k).GetComponent<FuseFlash>() != null));
    }
}
