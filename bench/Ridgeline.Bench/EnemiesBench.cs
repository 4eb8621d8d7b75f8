using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Bench;

/// <summary>
/// The level with a crowd of live enemies running their whole AI (sight, navigation, animation,
/// physics) around a player who cannot die, measured as simulation frame cost: World.Step alone,
/// no drawing. Each crowd runs the same fixed frames in a few fresh sessions, and the session with
/// the lowest p99 stands: the work is identical in each, so what differs is only what the rest of
/// the machine took meanwhile, and that comes in bursts long enough to swamp a whole p99.
/// </summary>
internal static class EnemiesBench
{
    // Long enough for tiered compilation to settle the frame's code and for the level's clean-up
    // to have passed; a fixed count, so every session measures the same frames.
    private const int WarmupFrames = 2_000;
    private const int MeasuredFrames = 3_000;
    private const int Sessions = 3;
    private const int SettleFrames = 10;
    private const float Dt = 1f / 90f;

    public static int Run()
    {
        var small = Best(100);
        var large = Best(400);
        var alloc = Math.Max(small.AllocPerFrame, large.AllocPerFrame);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"enemies: the level with 100 and 400 live enemies around the player, {MeasuredFrames} frames each");
        foreach (var (count, r) in new[] { (100, small), (400, large) })
            Console.WriteLine(string.Format(inv, "  {0} enemies: median {1:F3} ms ({2:F4} of budget), p99 {3:F3} ms ({4:F4} of budget), {5:F1} bytes per frame; p99 of each session {6} ms; states at the end: {7}",
                count, r.P50, r.P50 / Stats.BudgetMs, r.P99, r.P99 / Stats.BudgetMs, r.AllocPerFrame, r.SessionP99s, r.States));
        Console.WriteLine(small.Breakdown);
        Console.WriteLine(large.Breakdown);
        Console.WriteLine(string.Format(inv, "RESULT p99_ratio_100={0:F4} p99_ratio_400={1:F4} alloc_bytes_per_frame={2:F0}",
            small.P99 / Stats.BudgetMs, large.P99 / Stats.BudgetMs, alloc));
        return 0;
    }

    private readonly record struct Result(double P50, double P99, double AllocPerFrame, string States, string Breakdown, string SessionP99s = "");

    /// <summary>The session with the lowest p99, carrying the most any session allocated.</summary>
    private static Result Best(int enemies)
    {
        var runs = new Result[Sessions];
        for (var i = 0; i < Sessions; i++)
            runs[i] = FrameCost(enemies);
        var best = runs.MinBy(r => r.P99);
        var p99s = string.Join(" / ", runs.Select(r => r.P99.ToString("F3", CultureInfo.InvariantCulture)));
        return best with { AllocPerFrame = runs.Max(r => r.AllocPerFrame), SessionP99s = p99s };
    }

    private static Result FrameCost(int enemies)
    {
        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Scenes.OpenNow("Level");
        // The crowd is placed by hand: no waves, and a player who outlasts every blow.
        EnemySpawner.Instance!.Enabled = false;
        var player = world.FindWithTag("Player")!;
        player.GetComponent<Health>()!.CurrrentHealth = 1e12f;
        var centre = player.Transform.Position;
        var template = EnemyTemplates.Melee(world);
        for (var i = 0; i < enemies; i++)
        {
            // A sunflower spiral from 4 m to 34 m: even spacing, every enemy facing the player.
            var angle = i * 2.39996323f;
            var radius = 4f + 30f * MathF.Sqrt((i + 0.5f) / enemies);
            var x = centre.X + MathF.Cos(angle) * radius;
            var z = centre.Z + MathF.Sin(angle) * radius;
            var position = new Vector3(x, Ridgeline.Content.Outdoors.OutdoorWorld.HeightAt(x, z), z);
            var facing = Transform.LookRotation(new Vector3(centre.X - x, 0f, centre.Z - z), Vector3.UnitY);
            world.Instantiate(template, position, facing);
        }

        // What loading the level left behind is collected before the warm-up, not in the middle of
        // the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < WarmupFrames; i++)
            world.Step(Dt);
        // The level's banner loads on the ad network's own clock; its answer is taken in before the
        // measured frames, as a slow machine could otherwise bring it into any of them.
        world.GetSystem<Ridgeline.Game.Ads.AdsSystem>()?.Sdk.WaitForIdle(TimeSpan.FromSeconds(30));
        for (var i = 0; i < SettleFrames; i++)
            world.Step(Dt);

        var samples = new List<double>(MeasuredFrames);
        Stats.StartBreakdown(world);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(Dt);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var live = new List<SceneObject>();
        world.FindObjectsWithTag("Enemy", live);
        var states = string.Join(", ", RunSummary.EnemyStates(live).Select(kv => $"{kv.Key} {kv.Value}"));
        return new Result(Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), alloc / (double)MeasuredFrames, states, Stats.Breakdown($"enemies_{enemies}", world));
    }
}
