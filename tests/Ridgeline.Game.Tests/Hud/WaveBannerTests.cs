/*
 * Steps the Level scene frame by frame and compares what the wave HUD shows with the counts held
 * by the spawner and the run record. The first test follows three waves through kills and spawn
 * delays, with the banner history as its main evidence; the second checks the banner's hiding.
 * Both make the player undying, so the enemies cannot end the run while time is stepped.
 */
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Tests.Hud;

public class WaveBannerTests
{
    [Fact]
    public void The_first_three_waves_are_announced_cleared_and_counted_from_the_spawners_own_state()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        // Quicker waves than the defaults; the wave sizes stay 3, 13, 23.
        g.Spawner.initialSpawnDelay = 1f;
        // The 13 enemies of wave 2 arrive one by one; at a tenth of a second apart they are all
        // out in under two seconds.
        g.Spawner.spawnInterval = 0.1f;
        var hud = g.Hud();
        g.Step(2);
        Assert.Equal(["Wave 1"], hud.BannersShown);
        Assert.Equal("Wave 1", g.LabelText("WaveBanner"));
        Assert.Equal("Wave 1", g.LabelText("WaveText"));
        Assert.Equal("Enemies left: 3", g.LabelText("EnemiesLeftText"));

        GameWorld.Kill(g.Enemies()[0]);
        g.Step();
        Assert.Equal("Enemies left: 2", g.LabelText("EnemiesLeftText"));
        g.KillAll();
        g.Step();
        Assert.Equal(["Wave 1", "Wave 1 cleared"], hud.BannersShown);
        Assert.Equal("Wave 2", g.LabelText("WaveText"));
        Assert.Equal("Enemies left: 13", g.LabelText("EnemiesLeftText"));

        // Wave 2 is announced when its first enemy comes, not at the clearing kill.
        g.StepSeconds(0.9f);
        // The two waits bracket a delay of 1 s: 0.9 s after the clearing kill is too early for the
        // next banner, 1.1 s is past it.
        Assert.Equal(2, hud.BannersShown.Count);
        g.StepSeconds(0.2f);
        Assert.Equal("Wave 2", hud.BannersShown[^1]);

        var frames = 0;
        // One sweep cannot clear the wave, because it kills just the enemies that have already
        // spawned, so each frame sweeps again. The limit of 3600 frames, a minute of game time,
        // turns a stuck wave into a failure instead of an endless loop.
        while (RunRecord.Of(g.World).WavesCleared < 2)
        {
            g.KillAll();
            g.Step();
            Assert.True(++frames < 60 * 60);
        }
        g.StepSeconds(1.2f);
        Assert.Equal(["Wave 1", "Wave 1 cleared", "Wave 2", "Wave 2 cleared", "Wave 3"], hud.BannersShown);
        Assert.Equal("Wave 3", g.LabelText("WaveText"));
        Assert.Equal(23, g.Spawner.CurrentWaveEnemyCount);
        Assert.Equal(3, RunRecord.Of(g.World).Wave);
    }

    [Fact]
    public void The_banner_fades_out_after_its_time()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step(2);
        var banner = g.Widget<Ridgeline.Engine.UI.Label>("WaveBanner");
        Assert.True(banner.IsShown);
        g.StepSeconds(g.Hud().bannerSeconds + 0.1f);
        Assert.False(banner.IsShown);
    }
}
