/*
 * Parses the JSON of RunSummary.ToJson at the start of a run, after a cleared wave and outside a
 * run, and checks the waves cleared and the best score in it.
 */
using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Tests.Hud;

public class SummaryTests
{
    [Fact]
    public void The_summary_counts_the_waves_cleared_and_gives_the_kept_best_score()
    {
        using var g = new GameWorld();
        // Stored before the level opens, so the summary must take the best from the store: this
        // run has scored nothing yet.
        g.Store.SetInt(BestScores.BestScoreKey, 70);
        g.Open("Level").WithUndyingPlayer();
        g.Step(3);
        using (var start = JsonDocument.Parse(RunSummary.ToJson(g.World, 3)))
        {
            Assert.Equal(0, start.RootElement.GetProperty("wavesCleared").GetInt32());
            Assert.Equal(70, start.RootElement.GetProperty("bestScore").GetInt32());
        }
        // Clearing the first wave moves both numbers after one step: wavesCleared from 0 to 1, and
        // wave to 2.
        g.KillAll();
        g.Step();
        using var after = JsonDocument.Parse(RunSummary.ToJson(g.World, 4));
        Assert.Equal(1, after.RootElement.GetProperty("wavesCleared").GetInt32());
        Assert.Equal(2, after.RootElement.GetProperty("wave").GetInt32());
    }

    [Fact]
    public void Outside_any_run_waves_cleared_is_empty()
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1));
        // The property is present with a JSON null, which keeps "no run" apart from a run with 0
        // waves cleared.
        Assert.Equal(JsonValueKind.Null, summary.RootElement.GetProperty("wavesCleared").ValueKind);
        Assert.Equal(0, summary.RootElement.GetProperty("bestScore").GetInt32());
    }
}
