/*
 * Runs the Level scene without a display at 60 frames per second of game time and checks both what
 * happens and what RunSummary reports of it as JSON. WithSpecifiedSpawner must follow Open and
 * precede the first step, because it retimes the spawner before its first frame. RunTrace is fed
 * once after each step and gathers what the final world can no longer tell, such as the lowest
 * health of a player who has since died.
 */
using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class HeadlessLevelTests
{
    [Fact]
    public void Two_hundred_frames_of_the_level_hold_the_first_wave_without_errors()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithSpecifiedSpawner();
        // The wave is not there after frame 1 but stands complete after frame 2, which is why the
        // loop starts at 2.
        g.Step();
        Assert.Empty(g.Enemies());
        for (var frame = 2; frame <= 200; frame++)
        {
            g.Step();
            // An exact count on each frame also rules out a second wave within the 200 frames,
            // about 3.3 seconds.
            Assert.Equal(3, g.Enemies().Count);
        }
        Assert.Empty(g.Log.Texts(LogLevel.Error));

        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 200));
        var root = summary.RootElement;
        Assert.Equal(200, root.GetProperty("frames").GetInt32());
        Assert.Equal("Level", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("liveEnemies").GetInt32());
        Assert.Equal(0, root.GetProperty("score").GetInt32());
        Assert.Equal(1, root.GetProperty("wave").GetInt32());
        Assert.Equal(100f, root.GetProperty("playerHealth").GetSingle());
        // Game time is a sum of float steps, so 200 / 60 = 3.33 is compared to two decimals only.
        Assert.Equal(200 / 60.0, root.GetProperty("gameTime").GetDouble(), 2);
    }

    [Fact]
    public void The_summary_of_a_scene_without_a_spawner_leaves_the_game_values_empty()
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1));
        // A missing score is JSON null, not 0, so it can't be mistaken for a game without points;
        // the enemy count is a true 0.
        Assert.Equal(JsonValueKind.Null, summary.RootElement.GetProperty("score").ValueKind);
        Assert.Equal(0, summary.RootElement.GetProperty("liveEnemies").GetInt32());
    }

    [Fact]
    public void In_a_minute_of_the_level_the_first_wave_sees_chases_and_strikes_the_standing_player()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithSpecifiedSpawner();
        var trace = new RunTrace();
        // Zero means no blow yet, which is unambiguous because frames are counted from 1.
        var struckAt = 0;
        for (var frame = 1; frame <= 3600; frame++)
        {
            g.Step();
            trace.Observe(g.World, frame);
            if (struckAt == 0 && trace.PlayerLowestHealth < trace.PlayerStartHealth)
                struckAt = frame;
        }

        Assert.Equal(["ChaseState", "PatrolState", "StrikeState"], trace.EnemyStatesSeen);
        Assert.Equal(100f, trace.PlayerStartHealth);
        Assert.True(struckAt > 0, "no blow reached the player");
        // Between 3 and 20 seconds, that is frames 180 to 1200.
        Assert.InRange(struckAt, 3 * 60, 20 * 60); // 18 m to walk first
        Assert.True(trace.PlayerLowestHealth <= 0f);
        // The death has moved the run on to the GameOver scene, whose name the summary confirms
        // below.
        Assert.Equal(2, g.World.Scenes.ActiveScene.BuildIndex);
        Assert.Single(g.Log.Texts(LogLevel.Info), t => t == "Player has died!");
        Assert.Empty(g.Log.Texts(LogLevel.Error));
        Assert.Empty(g.Log.Texts(LogLevel.Warning));

        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 3600, trace));
        var root = summary.RootElement;
        Assert.Equal("GameOver", root.GetProperty("scene").GetString());
        Assert.Equal(trace.PlayerDiedAtFrame, root.GetProperty("playerDiedAtFrame").GetInt32());
        Assert.Equal(3, root.GetProperty("enemyStatesSeen").GetArrayLength());
    }

    [Fact]
    public void The_summary_counts_the_live_enemies_by_the_state_they_run()
    {
        // Without the extra hit points the player could die during the 15 seconds and the scene
        // with its enemies would be gone.
        using var g = new GameWorld(seed: 1).Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        g.Step(2);
        using (var start = JsonDocument.Parse(RunSummary.ToJson(g.World, 2)))
            Assert.Equal(3, start.RootElement.GetProperty("enemyStates").GetProperty("PatrolState").GetInt32());

        g.StepSeconds(15);
        var states = RunSummary.EnemyStates(g.Enemies());
        // The counts add up to the whole wave, so no live enemy is left out or counted under two
        // states.
        Assert.Equal(3, states.Values.Sum());
        Assert.DoesNotContain("PatrolState", states.Keys); // all three have seen the player by now

        // Hit points gone without a killing blow: the machine's own dying sequence, counted apart.
        g.Enemies()[0].GetComponent<Health>()!.CurrrentHealth = 0f;
        // The state machine notices the empty health on its next frame. The enemy keeps its tag
        // while dying, so Enemies() still returns it.
        g.Step();
        Assert.Equal(1, RunSummary.EnemyStates(g.Enemies())["Dying"]);
    }
}
