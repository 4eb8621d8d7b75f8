/*
 * Runs the level's enemy spawner frame by frame through GameWorld and checks its score, wave sizes
 * and timing. A wave starts when the kills counted since the last start reach the current wave's
 * size, and each new wave is ten larger: 3, 13, 23. The first wave appears whole, while later ones
 * arrive one at a time from a task that waits ten seconds before each enemy. The tests therefore
 * step past frame 2 before touching enemies, and past ten seconds when the first task must be
 * over. CreationFrames turns the spawner's running counter into the frame numbers that the timing
 * tests compare.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class SpawnerTests
{
    private const int Fps = GameWorld.FramesPerSecond;

    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 11, 10, int.MaxValue - 1)]
    [InlineData(int.MinValue, -10, int.MinValue)]
    public void The_score_stops_at_the_ends_of_its_range_instead_of_wrapping(int stored, int perEnemy, int expected)
    {
        // The score goes into the save before the level opens, because the spawner takes it over
        // as it starts.
        using var g = new GameWorld().WithSavedGame(score: stored);
        g.Open("Level");
        g.Spawner.scorePerEnemy = perEnemy;
        g.Step(2);
        // Adding 10 to MaxValue - 11 gives MaxValue - 1, which shows that the limit applies at the
        // very end of the range and not a step before it. The other rows would pass the end and
        // must stop on it.
        GameWorld.Kill(g.Enemies()[0]);
        g.Step();

        Assert.Equal(expected, g.Spawner.Score);
        Assert.Equal("Score: " + expected.ToString(System.Globalization.CultureInfo.InvariantCulture), g.ScoreText);
    }

    [Fact]
    public void A_fresh_level_creates_the_first_wave_whole_one_frame_after_the_start()
    {
        using var g = new GameWorld().Open("Level");
        Assert.Empty(g.Enemies());
        g.Step(); // frame 1: the spawner starts
        Assert.Empty(g.Enemies());
        Assert.Equal("Score: 0", g.ScoreText);
        g.Step(); // frame 2: the first wave
        var wave = g.Enemies();
        Assert.Equal(3, wave.Count);
        var spawn = g.World.Find("SpawnPoint")!.Transform;
        Assert.All(wave, e => Assert.Equal(spawn.Position, e.Transform.Position));
        // The dot product of two equal unit quaternions is 1, so the bound leaves room for
        // rounding only.
        Assert.All(wave, e => Assert.True(Quaternion.Dot(spawn.Rotation, e.Transform.Rotation) > 0.9999f));
    }

    [Fact]
    public void Clearing_a_wave_scores_it_and_sends_the_next_one_enemy_every_ten_seconds()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.StepSeconds(11); // the first spawning task has ended
        Assert.Equal(3, g.KillAll());
        Assert.Equal("Score: 30", g.ScoreText);

        // The count starts at the kill that cleared wave 1, so frame 0 is the start of wave 2. Its
        // 3 + 10 = 13 enemies need 130 seconds, and the extra ten would reveal a fourteenth.
        var created = CreationFrames(g, frames: 140 * Fps);
        Assert.Equal(13, created.Count);
        Assert.Equal(Enumerable.Range(1, 13).Select(k => k * 10 * Fps), created);
        Assert.Equal(13, g.Enemies().Count + 0);
        Assert.Equal(2, Ridgeline.Content.RunSummary.WaveOf(g.Spawner));
    }

    [Fact]
    public void A_task_still_waiting_when_its_wave_is_cleared_helps_send_the_next_wave()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.StepSeconds(11);
        g.KillAll();

        // Wave 2: kill each enemy as it comes, but the last one only 5 s after it appeared.
        var frame = 0;
        var killedInWave2 = 0;
        while (killedInWave2 < 12)
        {
            g.Step();
            frame++;
            killedInWave2 += g.KillAll();
            // Stops the loop if enemies cease to come; twelve of them need about 120 seconds.
            Assert.True(frame < 200 * Fps);
        }
        while (g.Spawner.EnemiesSpawnedThisWave < 13)
            g.Step();
        // Halfway through the task's ten-second wait, the kill below starts wave 3 with a second
        // task, so two tasks now run five seconds apart and share the 23 enemies.
        g.StepSeconds(5);
        Assert.Equal(1, g.KillAll());
        Assert.Equal(23, g.Spawner.CurrentWaveEnemyCount);

        var created = CreationFrames(g, frames: 130 * Fps);
        Assert.Equal(23, created.Count);
        Assert.Equal(5 * Fps, created[0]);   // the old task wakes first
        Assert.Equal(10 * Fps, created[1]);  // the new task's first
        Assert.Equal(Enumerable.Range(1, 23).Select(k => k * 5 * Fps), created);
        Assert.Equal(115 * Fps, created[^1]);
    }

    [Fact]
    public void A_placed_enemy_counts_toward_the_wave_of_its_death()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var placed = g.World.Instantiate(Ridgeline.Content.Scenes.EnemyTemplates.Melee(g.World), new Vector3(5, 4, 5), Quaternion.Identity);
        g.StepSeconds(11);
        var spawned = g.Enemies().Where(e => e != placed).ToList();
        // Three kills complete wave 1 whoever they were, so the placed enemy stands in for
        // spawned[2]. That one's death then counts as the first kill of wave 2, and four kills at
        // 10 points make 40.
        GameWorld.Kill(placed);
        GameWorld.Kill(spawned[0]);
        GameWorld.Kill(spawned[1]);
        Assert.Equal(13, g.Spawner.CurrentWaveEnemyCount); // wave 2 began with one of wave 1 alive
        GameWorld.Kill(spawned[2]);
        Assert.Equal(1, g.Spawner.TotalEnemiesKilled);
        Assert.Equal(40, g.Spawner.Score);
    }

    [Fact]
    public void An_empty_first_wave_never_leads_to_another()
    {
        using var g = new GameWorld().Open("Level");
        // Set before the first step, since the spawner reads the count when it starts. With no
        // enemy there is no kill, and so nothing that begins a next wave.
        g.World.Find("EnemySpawner")!.GetComponent<EnemySpawner>()!.initialWaveEnemyCount = 0;
        g.StepSeconds(60);
        Assert.Empty(g.Enemies());
        Assert.Equal(0, g.Spawner.CurrentWaveEnemyCount);
    }

    [Fact]
    public void A_second_spawner_in_the_scene_removes_itself_before_its_first_frame()
    {
        using var g = new GameWorld().Open("Level");
        var first = g.Spawner;
        var second = g.World.Instantiate(first.SceneObject);
        Assert.Same(first, EnemySpawner.Instance);
        g.Step(2);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(second == null);
        Assert.Equal(3, g.Enemies().Count); // only one first wave
    }

    [Fact]
    public void A_kill_with_no_spawner_in_the_level_still_removes_the_enemy()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        // Removed at once, so the spawner is already gone when the kill below looks for it.
        g.World.DestroyImmediate(g.Spawner.SceneObject);
        var enemy = g.Enemies()[0];
        GameWorld.Kill(enemy);
        g.Step();
        Assert.True(enemy == null);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }

    /// <summary>Steps the world, noting the frame (counted from now) of each enemy the spawner creates.</summary>
    private static List<int> CreationFrames(GameWorld g, int frames)
    {
        var result = new List<int>();
        var last = g.Spawner.EnemiesSpawnedThisWave;
        for (var f = 1; f <= frames; f++)
        {
            g.Step();
            var now = g.Spawner.EnemiesSpawnedThisWave;
            // Adds the frame once per enemy: a counter going from 3 to 5 in frame 7 gives 7, 7.
            // When a new wave sets the counter back, nothing is added and the count goes on from
            // the lower value.
            for (var i = last; i < now; i++)
                result.Add(f);
            last = now;
        }
        return result;
    }
}
