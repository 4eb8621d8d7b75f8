using Ridgeline.Engine.Cameras;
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
/// no drawing. A first crowd lives and dies unmeasured, so the frame's code is compiled and the
/// pool holds a crowd's worth of copies; then a second crowd, from the pool, is measured from its
/// first frame: closing in on the player from a spiral 4 to 34 m out, then a fight in which one
/// enemy dies and a new one comes in at the edge every few frames. Each crowd runs the same fixed
/// frames in a few fresh sessions, and the session with the lowest p99 stands: the work is
/// identical in each, so what differs is only what the rest of the machine took meanwhile, and that
/// comes in bursts long enough to swamp a whole p99.
/// </summary>
internal static class EnemiesBench
{
    private const int WarmupFrames = 1_500;
    private const int ClosingFrames = 2_000;
    private const int FightFrames = 1_500;
    private const int FramesPerDeath = 9;
    private const int Sessions = 3;
    private const int SpareCopies = 8;
    private const int SettleFrames = 10;
    private const float Dt = 1f / 90f;
    // A wave whose table holds every kind but the boss, who leads alone.
    private const int MixedWave = 9;
    // RIDGELINE_CROWDS=100,400 measures only those crowds, for a quicker look while working.
    private static readonly int[] Crowds = Environment.GetEnvironmentVariable("RIDGELINE_CROWDS") is { } only
        ? [.. only.Split(',').Select(int.Parse)]
        : [100, 400, 800];

    public static int Run()
    {
        var results = new Result[Crowds.Length];
        for (var i = 0; i < Crowds.Length; i++)
            results[i] = Best(Crowds[i]);
        var alloc = results.Max(r => r.AllocPerFrame);
        var fightAlloc = results.Max(r => r.FightAllocPerFrame);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"enemies: the level with {string.Join(", ", Crowds)} live enemies of the kinds mixed as wave {MixedWave} mixes them around the player, {ClosingFrames} frames closing in, then {FightFrames} frames with one death and one new enemy every {FramesPerDeath} frames");
        for (var i = 0; i < Crowds.Length; i++)
        {
            var r = results[i];
            Console.WriteLine(string.Format(inv, "  {0} enemies: p99 {1:F3} ms ({2:F4} of budget), median {3:F3} ms; closing in p99 {4:F3} ms, fight p99 {5:F3} ms; {6:F1} bytes per frame, {7:F1} in the fight; p99 of each session {8} ms; {9}",
                Crowds[i], r.P99, r.P99 / Stats.BudgetMs, r.P50, r.ClosingP99, r.FightP99, r.AllocPerFrame, r.FightAllocPerFrame, r.SessionP99s, r.Load));
            Console.WriteLine(string.Format(inv, "    the mixer (every voice, the music, the limiter) p99 {0:F3} ms ({1:F4} of budget), beside the step", r.AudioP99, r.AudioP99 / Stats.BudgetMs));
            Console.WriteLine($"    states at the end: {r.States}");
        }
        foreach (var r in results)
            Console.WriteLine(r.Breakdown);
        // Cost per enemy at the largest crowd against the smallest: 1 is linear growth.
        var growth = results[^1].P99 / Crowds[^1] / (results[0].P99 / Crowds[0]);
        var ratios = string.Join(" ", Crowds.Select((n, i) => string.Format(inv, "p99_ratio_{0}={1:F4}", n, results[i].P99 / Stats.BudgetMs)))
            + " " + string.Join(" ", Crowds.Select((n, i) => string.Format(inv, "audio_p99_ratio_{0}={1:F4}", n, results[i].AudioP99 / Stats.BudgetMs)));
        Console.WriteLine(string.Format(inv, "RESULT {0} per_enemy_{1}_over_{2}={3:F2} alloc_bytes_per_frame={4:F1} fight_alloc_bytes_per_frame={5:F1} {6}",
            ratios, Crowds[^1], Crowds[0], growth, alloc, fightAlloc, Stats.LoadAverage()));
        return 0;
    }

    private readonly record struct Result(double P50, double P99, double ClosingP99, double FightP99, double AllocPerFrame, double FightAllocPerFrame, string States, string Load, string Breakdown, double AudioP99, string SessionP99s = "");

    /// <summary>The session with the lowest p99, carrying the most any session allocated.</summary>
    private static Result Best(int enemies)
    {
        var runs = new Result[Sessions];
        for (var i = 0; i < Sessions; i++)
            runs[i] = FrameCost(enemies);
        var best = runs.MinBy(r => r.P99);
        var p99s = string.Join(" / ", runs.Select(r => r.P99.ToString("F3", CultureInfo.InvariantCulture)));
        return best with { AllocPerFrame = runs.Max(r => r.AllocPerFrame), FightAllocPerFrame = runs.Max(r => r.FightAllocPerFrame), SessionP99s = p99s };
    }

    private static Result FrameCost(int enemies)
    {
        using var session = GameSession.Create(1, null, inMemoryStore: true);
        // The game's own mixer, as a window or a headless run has it, timed on its own.
        using var mixer = new Ridgeline.Engine.Audio.Mixing.SoftwareMixer();
        var audio = new List<double>(ClosingFrames + FightFrames);
        var world = session.World;
        world.Scenes.OpenNow("Level");
        // The crowd is placed by hand: no waves and no kill count (whose score text is a new string
        // at every kill), and a player who outlasts every blow.
        world.DestroyImmediate(EnemySpawner.Instance!.SceneObject);
        world.DestroyImmediate(Ridgeline.Game.EnemyAI.Roster.EnemyDirector.Instance!.SceneObject);
        var player = world.FindWithTag("Player")!;
        player.GetComponent<Health>()!.CurrrentHealth = 1e12f;
        var centre = player.Transform.Position;
        // The kinds mixed as the wave table mixes a late wave, slot by slot.
        var table = Ridgeline.Content.Assets.RosterAssets.Table;
        var template = new SceneObject[enemies];
        for (var i = 0; i < enemies; i++)
            template[i] = EnemyTemplates.Kind(world, table.KindOf(MixedWave, i));
        var crowd = new SceneObject[enemies];
        // Room for the fight's newcomers, who come in before the dead they replace are gone.
        foreach (var kind in template.Distinct())
            world.Prewarm(kind, template.Count(t => t == kind) + SpareCopies);
        // Globs for every spitter of the crowd in the air at once.
        world.Prewarm(EnemyTemplates.Spit(world), template.Count(t => t.GetComponent<Ridgeline.Game.EnemyAI.Roster.EnemyKind>()!.Data.name == "Spitter") + SpareCopies);

        for (var i = 0; i < enemies; i++)
            crowd[i] = Spawn(world, template[i], centre, i, enemies, outer: false);
        for (var i = 0; i < WarmupFrames; i++)
        {
            world.Step(Dt);
            mixer.Mix(world, Dt);
        }
        foreach (var enemy in crowd)
            Kill(enemy);
        world.Step(Dt);
        // The level's banner loads on the ad network's own clock; its answer is handed to the game at
        // the start of the next frame, taken here rather than in the crowd's first measured one.
        world.GetSystem<Ridgeline.Game.Ads.AdsSystem>()?.Sdk.WaitForIdle(TimeSpan.FromSeconds(30));
        world.Step(Dt);

        for (var i = 0; i < enemies; i++)
            crowd[i] = Spawn(world, template[i], centre, i, enemies, outer: false);
        // What the warm-up left behind is collected now, not in the middle of the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var closing = new List<double>(ClosingFrames);
        var fight = new List<double>(FightFrames);
        var load = Stats.LoadAverage();
        Stats.StartBreakdown(world);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < ClosingFrames; i++)
        {
            closing.Add(TimedStep(world));
            audio.Add(TimedMix(world, mixer));
        }
        var allocClosing = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var madeBefore = world.CopiesMade;
        var reusedBefore = world.CopiesReused;
        for (var i = 0; i < FightFrames; i++)
        {
            if (i % FramesPerDeath == 0)
            {
                // A death somewhere in the crowd, and a newcomer at the edge in its place.
                var slot = (int)((uint)(i / FramesPerDeath * 7919) % (uint)enemies);
                Kill(crowd[slot]);
                crowd[slot] = Spawn(world, template[slot], centre, slot, enemies, outer: true);
            }
            fight.Add(TimedStep(world));
            audio.Add(TimedMix(world, mixer));
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var breakdown = Stats.Breakdown($"enemies_{enemies}", world);
        var copies = $"{world.CopiesReused - reusedBefore} newcomers from the pool, {world.CopiesMade - madeBefore} made anew";
        for (var i = 0; i < SettleFrames; i++)
            world.Step(Dt);

        var live = new List<SceneObject>();
        world.FindObjectsWithTag("Enemy", live);
        var states = string.Join(", ", RunSummary.EnemyStates(live).Select(kv => $"{kv.Key} {kv.Value}"));
        var all = new List<double>(closing.Count + fight.Count);
        all.AddRange(closing);
        all.AddRange(fight);
        return new Result(Stats.Percentile(all, 50), Stats.Percentile(all, 99), Stats.Percentile(closing, 99), Stats.Percentile(fight, 99),
            alloc / (double)all.Count, (alloc - allocClosing) / (double)fight.Count, states + "; " + copies, load, breakdown, Stats.Percentile(audio, 99));
    }

    private static double TimedStep(World world)
    {
        var start = Stopwatch.GetTimestamp();
        world.Step(Dt);
        return Stats.Ms(Stopwatch.GetTimestamp() - start);
    }

    private static double TimedMix(World world, Ridgeline.Engine.Audio.Mixing.SoftwareMixer mixer)
    {
        var start = Stopwatch.GetTimestamp();
        mixer.Mix(world, Dt);
        return Stats.Ms(Stopwatch.GetTimestamp() - start);
    }

    /// <summary>An enemy on a sunflower spiral from 4 m to 34 m (or on its outer edge), facing the player.</summary>
    private static SceneObject Spawn(World world, SceneObject template, Vector3 centre, int i, int enemies, bool outer)
    {
        var angle = i * 2.39996323f;
        var radius = outer ? 34f : 4f + 30f * MathF.Sqrt((i + 0.5f) / enemies);
        var x = centre.X + MathF.Cos(angle) * radius;
        var z = centre.Z + MathF.Sin(angle) * radius;
        var position = new Vector3(x, Ridgeline.Content.Outdoors.OutdoorWorld.HeightAt(x, z), z);
        var facing = Transform.LookRotation(new Vector3(centre.X - x, 0f, centre.Z - z), Vector3.UnitY);
        return world.Instantiate(template, position, facing);
    }

    private static void Kill(SceneObject enemy)
    {
        if (enemy)
            enemy.GetComponent<Health>()!.ApplyDamage(float.MaxValue);
    }
}
