using Ridgeline.Content.Scenes;
using Ridgeline.Game.Hud;

namespace Ridgeline.Game.Tests.Economy;

public class BreakTests
{
    [Fact]
    public void After_the_clearing_kill_the_hud_counts_down_the_break_to_the_next_enemy_due()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        var countdown = g.World.FindFirstObjectByType<BreakCountdown>()!;
        g.KillAll();
        var clearedAt = g.World.Time.TimeAsDouble;
        g.Step();

        Assert.Equal(clearedAt + RosterSetup.WaveBreak, g.Spawner.NextSendAt!.Value, 3);
        Assert.True(countdown.text!.Enabled);
        Assert.Equal("Next wave in 22 s", countdown.text.Text);

        g.StepSeconds(RosterSetup.WaveBreak - 1.5f);
        Assert.Equal("Next wave in 2 s", countdown.text.Text);
        g.StepSeconds(2f);
        Assert.True(g.Spawner.EnemiesSpawnedThisWave > 0);
        Assert.False(countdown.text.Enabled);
    }

    [Fact]
    public void An_older_spawning_task_that_sends_sooner_is_the_one_counted()
    {
        // The first wave cleared inside the first task's wait: that task wakes first and sends the
        // second wave's first enemy before the new task's break is over.
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        var firstTaskWakes = g.Spawner.NextSendAt; // the first wave is whole: nothing is due
        Assert.Null(firstTaskWakes);
        g.StepSeconds(3f);
        g.KillAll();
        g.Step();

        var due = g.Spawner.NextSendAt!.Value;
        Assert.True(due < g.World.Time.TimeAsDouble + RosterSetup.WaveBreak - 1.0, $"due at {due}, now {g.World.Time.TimeAsDouble}");
        g.StepSeconds((float)(due - g.World.Time.TimeAsDouble) + 0.1f);
        Assert.Equal(1, g.Spawner.EnemiesSpawnedThisWave);
    }
}
