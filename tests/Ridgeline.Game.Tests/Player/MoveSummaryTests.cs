/*
 * Drives a LevelPlayer with scripted keys, then checks the JSON that RunSummary.ToJson builds from
 * the world, the frames and the trace. One run makes a known number of moves and takes one known
 * hit, the other only stands, and both compare the dodges, shoves, staminaMin and damageTaken
 * fields.
 */
using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

public class MoveSummaryTests
{
    [Fact]
    public void The_summary_counts_rolls_shoves_at_nobody_the_lowest_stamina_and_the_damage_that_landed()
    {
        using var p = new LevelPlayer();
        // With no enemies in the first wave, the shoves meet nobody and the only blow is the one
        // dealt by hand below.
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Game.PlayerHealth.CurrrentHealth = 100f;
        p.Step();
        p.Keys.Press(KeyCode.W);
        p.Step(30);
        p.Keys.Press(KeyCode.LeftShift);
        p.Step(120); // two seconds of a five-second bar
        p.Keys.Release(KeyCode.W);
        for (var i = 0; i < 2; i++)
        {
            p.Keys.Press(KeyCode.C);
            p.Step();
            p.Keys.Release(KeyCode.C);
            p.Step(70);
        }
        for (var i = 0; i < 3; i++)
        {
            p.Keys.Press(KeyCode.V);
            p.Step();
            p.Keys.Release(KeyCode.V);
            // From press to press is 81 frames, 1.35 s, longer than the 1.2 s cool-down, so all
            // three shoves count.
            p.Step(80);
        }
        p.Controller.ApplyDamage(12.5f, p.Position); // past the window: it lands
        p.Step();
        using var doc = JsonDocument.Parse(RunSummary.ToJson(p.Game.World, p.Frames, p.Trace));
        var root = doc.RootElement;
        Assert.Equal((2, 3), (root.GetProperty("dodges").GetInt32(), root.GetProperty("shoves").GetInt32()));
        // Two of five seconds spent leaves 1 - 2/5 = 0.6, and the minimum keeps it although the
        // bar refills afterwards.
        Assert.Equal(0.6, root.GetProperty("staminaMin").GetDouble(), 0.03);
        Assert.Equal(12.5, root.GetProperty("damageTaken").GetDouble(), 3);
    }

    [Fact]
    public void A_run_without_the_moves_reports_a_full_bar_no_rolls_and_no_damage()
    {
        using var p = new LevelPlayer();
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step(30);
        using var doc = JsonDocument.Parse(RunSummary.ToJson(p.Game.World, p.Frames, p.Trace));
        var root = doc.RootElement;
        Assert.Equal((0, 0, 1.0, 0.0), (root.GetProperty("dodges").GetInt32(), root.GetProperty("shoves").GetInt32(), root.GetProperty("staminaMin").GetDouble(), root.GetProperty("damageTaken").GetDouble()));
    }
}
