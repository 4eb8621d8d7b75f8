using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Bench;

/// <summary>
/// The engine core under load: 10,000 behaviours with an Update, 1,000 of them with a routine
/// waiting on seconds; copying the enemy template; flushing the store.
/// </summary>
internal static class CoreBench
{
    private const int Behaviours = 10_000;
    private const int WithRoutines = 1_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 5_000;

    private sealed class Worker : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.5f);
        private float _phase;

        protected override void Update() => _phase += Time.DeltaTime * 0.5f;

        public IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait;
                _phase = 0f;
            }
        }
    }

    private static string _breakdown = "";

    public static int Run()
    {
        var loadMs = LevelLoadCost(); // first, while the world's terrain is still to be made
        var (p50, p99, alloc) = FrameCost();
        var (instantiateP50, instantiateUs, instantiateBytes, firstP50, firstWorst, firstCount) = InstantiateCost();
        var flushMs = FlushCost();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"core: {Behaviours} behaviours, {WithRoutines} waiting routines, {MeasuredFrames} frames");
        Console.WriteLine(string.Format(inv, "  frame cost median {0:F3} ms ({1:F4} of budget), p99 {2:F3} ms ({3:F4} of budget)", p50, p50 / Stats.BudgetMs, p99, p99 / Stats.BudgetMs));
        Console.WriteLine(string.Format(inv, "  allocated per frame {0:F1} bytes", alloc));
        Console.WriteLine(string.Format(inv, "  enemy template copy, pool warm: median {0:F2} us, p99 {1:F2} us, {2:F0} bytes a copy", instantiateP50, instantiateUs, instantiateBytes));
        Console.WriteLine(string.Format(inv, "  the first copy after a frame (as a fight's spawns mostly are, with caches the frame has cooled): median {0:F2} us, worst of {2} {1:F2} us", firstP50, firstWorst, firstCount));
        Console.WriteLine(string.Format(inv, "  store flush of 10 keys, median {0:F3} ms", flushMs));
        Console.WriteLine(string.Format(inv, "  later level loads (scenery and objects), median {0:F1} ms", loadMs));
        Console.WriteLine(_breakdown);
        Console.WriteLine(string.Format(inv, "RESULT core_p99_ratio={0:F4} alloc_bytes_per_frame={1:F0} instantiate_us={2:F2} instantiate_bytes={3:F0} flush_ms={4:F3} {5}",
            p99 / Stats.BudgetMs, alloc, instantiateUs, instantiateBytes, flushMs, Stats.LoadAverage()));
        return 0;
    }

    private static (double P50, double P99, double AllocPerFrame) FrameCost()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(new SceneDefinition("Bench", _ => { }));
        world.Scenes.OpenNow("Bench");
        for (var i = 0; i < Behaviours; i++)
        {
            var w = world.CreateObject("W").AddComponent<Worker>();
            if (i < WithRoutines)
                w.StartRoutine(w.Pulse());
        }
        const float dt = 1f / 90f;
        // Warm up for long enough that tiered compilation has promoted the frame loop to its
        // optimised code; otherwise the promotion lands inside the measured frames.
        var warmupUntil = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        for (var i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmupUntil; i++)
            world.Step(dt);

        var samples = new List<double>(MeasuredFrames);
        Stats.StartBreakdown(world);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        _breakdown = Stats.Breakdown("core", world);
        // The sample list was sized up front, so nothing above is the benchmark's own allocation.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  frame cost p90 {0:F3} ms, max {1:F3} ms",
            Stats.Percentile(samples, 90), Stats.Percentile(samples, 100)));
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), alloc / (double)MeasuredFrames);
    }

    /// <summary>
    /// Copies of the enemy template in the level, a batch at a time, each batch destroyed and its
    /// frame run before the next: what a fight's spawns cost once the pool is warm. Every copy is
    /// timed on its own; the bytes are all the copies allocate.
    /// </summary>
    private static (double P50, double P99, double Bytes, double FirstP50, double FirstWorst, int FirstCount) InstantiateCost()
    {
        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Scenes.OpenNow("Level");
        var template = EnemyTemplates.Melee(world);
        const int batch = 100;
        const int warmRounds = 5;
        const int rounds = 30;
        var made = new SceneObject[batch];
        var samples = new List<double>(batch * rounds);
        var firsts = new List<double>(rounds);
        long bytes = 0;
        // Warm rounds go on until tiered compilation has promoted the copying code to its optimised
        // form, as the frame loop's warm-up does; otherwise the first measured copies run the
        // unoptimised code and the figure says more about the compiler than about copying.
        var warmUntil = Stopwatch.GetTimestamp() + 3 * Stopwatch.Frequency;
        var warmed = 0;
        while (warmed < warmRounds || Stopwatch.GetTimestamp() < warmUntil)
        {
            for (var i = 0; i < batch; i++)
                made[i] = world.Instantiate(template, new Vector3(i % 10 * 2f, 0, 20f + i / 10 * 2f), Quaternion.Identity);
            world.Step(1f / 90f);
            foreach (var o in made)
                world.Destroy(o);
            world.Step(1f / 90f);
            warmed++;
        }
        for (var round = warmRounds; round < warmRounds + rounds; round++)
        {
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < batch; i++)
            {
                var start = Stopwatch.GetTimestamp();
                made[i] = world.Instantiate(template, new Vector3(i % 10 * 2f, 0, 20f + i / 10 * 2f), Quaternion.Identity);
                var end = Stopwatch.GetTimestamp();
                if (round >= warmRounds)
                {
                    samples.Add(Stats.Ms(end - start) * 1000.0);
                    if (i == 0)
                        firsts.Add(Stats.Ms(end - start) * 1000.0);
                }
            }
            if (round >= warmRounds)
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            world.Step(1f / 90f);
            foreach (var o in made)
                world.Destroy(o);
            world.Step(1f / 90f);
        }
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), bytes / (double)(batch * rounds), Stats.Percentile(firsts, 50), firsts.Max(), firsts.Count);
    }

    private static double LevelLoadCost()
    {
        var samples = new List<double>();
        for (var round = 0; round < 7; round++)
        {
            using var session = GameSession.Create(1, null, inMemoryStore: true);
            var start = Stopwatch.GetTimestamp();
            session.World.Scenes.OpenNow("Level");
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        // The first load generates the world; later ones reuse what it made.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  first level load {0:F1} ms", samples[0]));
        samples.RemoveAt(0);
        return Stats.Percentile(samples, 50);
    }

    private static double FlushCost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ridgeline-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var log = new Log();
            using var store = Store.Open(Path.Combine(folder, "store.db"), log);
            var samples = new List<double>();
            for (var round = 0; round < 60; round++)
            {
                for (var k = 0; k < 10; k++)
                    store.SetFloat("Key" + k, round * 10 + k);
                var start = Stopwatch.GetTimestamp();
                store.Flush();
                samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
            }
            return Stats.Percentile(samples, 50);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
