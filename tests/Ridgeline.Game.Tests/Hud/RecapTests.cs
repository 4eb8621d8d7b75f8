/*
 * Plays short runs to the player's death and reads the recap off the scene that follows, by the
 * names of its label objects. PlayAndDie brings a run to that scene, and Value and NewBestShown
 * look up what it shows. The best score and wave live in the GameWorld's store, so several runs in
 * one GameWorld compete with each other. BestScores.Record, Recap.Duration and the scene's fade
 * are also tested directly, without playing a run.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Tests.Hud;

public class RecapTests
{
    /// <summary>Plays the level: kills <paramref name="kills"/> enemies of the first wave, fires a number of shots, then the player dies.</summary>
    private static void PlayAndDie(GameWorld g, int kills, int shots)
    {
        // Opening the level again in the same GameWorld starts another run over the same store,
        // which the tests of ties and higher scores rely on.
        g.Open("Level");
        g.Step(3);
        var record = RunRecord.Of(g.World);
        // Shots are noted straight in the record, without firing. Hits come from the kills
        // instead, so 3 kills with 4 noted shots read as 75% accuracy.
        for (var i = 0; i < shots; i++)
            record.NoteShot();
        foreach (var enemy in g.Enemies().Take(kills))
            GameWorld.Kill(enemy);
        // These ten seconds are what the recap shows as "0:10", and they leave time for the next
        // wave when the kills have cleared the first.
        g.StepSeconds(10f);
        g.StrikePlayer(1_000f, g.Player.Transform.Position);
        g.Step();
        Assert.Equal("GameOver", g.World.Scenes.ActiveScene.Name);
        g.Step();
    }

    /// <summary>
    /// Gives null if the object or its label is missing, so a comparison fails with a clear
    /// difference instead of a null reference.
    /// </summary>
    private static string? Value(GameWorld g, string caption) =>
        g.World.Find(caption + " value")?.GetComponent<Label>()?.Text;

    /// <summary>
    /// Goes by whether the mark's object exists, not by whether it is visible.
    /// </summary>
    private static bool NewBestShown(GameWorld g, string caption) => g.World.Find(caption + " new best") != null;

    [Fact]
    public void The_death_scene_tells_the_run_and_a_first_best_is_a_new_best()
    {
        using var g = new GameWorld();
        PlayAndDie(g, kills: 3, shots: 4);
        Assert.Equal("30", Value(g, "Score"));
        Assert.Equal("2", Value(g, "Wave reached"));
        Assert.Equal("3", Value(g, "Kills"));
        Assert.Equal("4", Value(g, "Shots fired"));
        Assert.Equal("75%", Value(g, "Accuracy")); // three hits of four shots
        Assert.Equal("0:10", Value(g, "Time survived"));
        Assert.Equal("30", Value(g, "Best score"));
        Assert.Equal("2", Value(g, "Best wave"));
        Assert.True(NewBestShown(g, "Best score"));
        // The default of -1 tells a missing key apart from a stored score.
        Assert.Equal(30, g.Store.GetInt(BestScores.BestScoreKey, -1));
        Assert.NotNull(g.World.Find("Try again"));
        Assert.NotNull(g.World.Find("Main Menu"));
    }

    [Fact]
    public void The_best_outlives_a_new_game_and_only_a_higher_score_beats_it()
    {
        using var g = new GameWorld();
        PlayAndDie(g, kills: 2, shots: 0);
        // With no shots there is nothing to divide by, so a dash stands in place of a percentage
        // even though two enemies were killed.
        Assert.Equal("-", Value(g, "Accuracy"));

        // "Try again" is a new game: the saved game's keys go, the best stays.
        g.WithSavedGame(score: 500);
        g.World.Find("Try again")!.GetComponent<Button>()!.Click();
        // The change of scene takes an unknown number of steps. The loop stops at 600, so a change
        // that never comes fails the next check instead of hanging.
        for (var i = 0; i < 600 && g.World.Scenes.ActiveScene.Name != "Level"; i++)
            g.Step();
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.False(g.Store.HasKey("HasSavedGame"));
        Assert.Equal(20, g.Store.GetInt(BestScores.BestScoreKey, -1));

        PlayAndDie(g, kills: 2, shots: 0); // a tie
        Assert.Equal("20", Value(g, "Best score"));
        Assert.False(NewBestShown(g, "Best score"));
        Assert.False(NewBestShown(g, "Best wave"));

        // A third kill raises the score from 20 to 30 and carries the run into wave 2, so both
        // bests are beaten at once.
        PlayAndDie(g, kills: 3, shots: 0);
        Assert.Equal("30", Value(g, "Best score"));
        Assert.True(NewBestShown(g, "Best score"));
        Assert.True(NewBestShown(g, "Best wave"));
    }

    /// <summary>
    /// Score and wave are judged separately: 41 points in wave 2 against a kept 40 and 3 gives a
    /// new score but keeps wave 3. A tie is no new best. With nothing kept, a score of 0 is not a
    /// new best either, while wave 1 is.
    /// </summary>
    [Theory]
    [InlineData(null, null, 30, 2, true, true, 30, 2)]
    [InlineData(40, 3, 40, 3, false, false, 40, 3)]
    [InlineData(40, 3, 41, 2, true, false, 41, 3)]
    [InlineData(40, 3, 39, 4, false, true, 40, 4)]
    [InlineData(null, null, 0, 1, false, true, 0, 1)]
    public void A_finished_run_is_kept_only_where_it_beats_the_kept_best(int? keptScore, int? keptWave, int score, int wave, bool newScore, bool newWave, int bestScore, int bestWave)
    {
        using var store = Store.InMemory(new Ridgeline.Engine.Core.Log());
        // A null in the row writes no key, so Record meets a store that has never held a best.
        if (keptScore is { } s)
            store.SetInt(BestScores.BestScoreKey, s);
        if (keptWave is { } w)
            store.SetInt(BestScores.BestWaveKey, w);
        Assert.Equal((newScore, newWave), BestScores.Record(store, score, wave));
        Assert.Equal(bestScore, BestScores.BestScore(store));
        Assert.Equal(bestWave, BestScores.BestWave(store));
    }

    /// <summary>
    /// Fractions are dropped, not rounded, so 59.99 stays 0:59. 754.2 is 12 * 60 + 34, giving
    /// 12:34. From an hour on, the hours lead and the minutes take two digits: 3723 is 3600 + 2 *
    /// 60 + 3, giving 1:02:03.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(60.0, "1:00")]
    [InlineData(754.2, "12:34")]
    [InlineData(3723.0, "1:02:03")]
    public void Time_survived_reads_in_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, Recap.Duration(seconds));

    [Fact]
    public void The_death_scene_fades_in_from_black()
    {
        using var g = new GameWorld().Open(DeathScene.Name);
        g.Step();
        var fade = g.World.Find("Fade")!.GetComponent<Panel>()!;
        Assert.True(fade.Color.A > 0.9f);
        g.StepSeconds(DeathScene.FadeSeconds + 0.1f);
        // Once faded, the panel's object is switched off, not merely transparent. The extra 0.1
        // seconds carry the test past the end of the fade.
        Assert.False(fade.SceneObject.ActiveSelf);
    }
}
