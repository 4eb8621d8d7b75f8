/*
 * Measures navigation on the surface from WorldNavigation and prints timings, allocation and one
 * closing RESULT line. Run times fresh bakes, loads the surface into a small world, draws a pool
 * of walkable points, then hands that pool and one shared Random to the path queries, the
 * unreachable goals and the two crowd runs in turn. Because the generator is shared, an extra draw
 * in an early stage changes the input of the later ones. The first crowd run steps the world that
 * Run made; the chase builds its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Bench;

/// <summary>
/// Navigation on the level's island: the bake, 1,000 random path queries, queries toward goals no path
/// reaches, and 300 agents walking to random points with re-plans through the queue.
/// </summary>
internal static class NavBench
{
    private const int Queries = 1_000;
    private const int UnreachableQueries = 200;
    private const int Agents = 300;
    /// <summary>
    /// A lower bound only: both crowd runs also keep warming up until two seconds of real time have
    /// passed.
    /// </summary>
    private const int WarmupFrames = 300;
    /// <summary>
    /// At 1/90 s a frame this is about 33 simulated seconds.
    /// </summary>
    private const int MeasuredFrames = 3_000;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var data = WorldNavigation.Surface;
        // These bakes serve only for the time; the queries below run on the surface held in data.
        var bakeMs = BakeCost();
        Console.WriteLine("nav: " + NavMesh.Describe(data));
        Console.WriteLine(string.Format(inv, "  fresh bake median {0:F1} ms", bakeMs));

        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(new SceneDefinition("Bench", _ => { }));
        world.Scenes.OpenNow("Bench");
        var nav = NavMesh.Of(world);
        nav.SetData(data);

        // The fixed seed repeats the points and the query pairs from run to run. The warm-up of
        // AgentCost is bounded by time and draws in each frame, so the starting places in
        // ChaseCost can still differ.
        var rng = new Random(7);
        var points = WalkablePoints(data, rng, 4_000, 95f);
        var (p50, p99, max, partial, expanded) = QueryCost(nav, points, rng);
        Console.WriteLine(string.Format(inv, "  {0} random queries: median {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms, {4} partial, median {5} nodes",
            Queries, p50, p99, max, partial, expanded));

        var (u50, u99) = UnreachableCost(nav, points, rng);
        Console.WriteLine(string.Format(inv, "  {0} unreachable goals (lake, sea, cut-off ground): median {1:F3} ms, p99 {2:F3} ms", UnreachableQueries, u50, u99));

        var (a50, a99, alloc) = AgentCost(world, nav, points, rng);
        Console.WriteLine(string.Format(inv, "  {0} agents: frame median {1:F3} ms, p99 {2:F3} ms ({3:F4} of budget), {4:F1} bytes per frame",
            Agents, a50, a99, a99 / Stats.BudgetMs, alloc));
        var (c50, c99, calloc) = ChaseCost(data, points, rng);
        Console.WriteLine(string.Format(inv, "  {0} agents chasing one walking target: frame median {1:F3} ms, p99 {2:F3} ms, {3:F1} bytes per frame",
            Agents, c50, c99, calloc));
        // The allocation figure is the worse of the two crowd runs, so growth in either one shows.
        Console.WriteLine(string.Format(inv, "RESULT astar_p99_ms={0:F3} unreachable_p99_ms={1:F3} agents_300_p99_ms={2:F3} chase_300_p99_ms={3:F3} alloc_bytes_per_frame={4:F0} {5}",
            p99, u99, a99, c99, Math.Max(alloc, calloc), Stats.LoadAverage()));
        return 0;
    }

    /// <summary>
    /// Takes the median of five bakes as timed by the baker itself. The input is built once
    /// beforehand and stays out of the figure, and a slow first bake, still being compiled, hardly
    /// moves a median.
    /// </summary>
    private static double BakeCost()
    {
        var input = WorldNavigation.Input(OutdoorWorld.TerrainData, OutdoorWorld.Props);
        var samples = new List<double>();
        for (var i = 0; i < 5; i++)
            samples.Add(NavMeshBaker.Bake(input).BakeMilliseconds);
        return Stats.Percentile(samples, 50);
    }

    /// <summary>
    /// Draws x and z evenly from the square between -half and half and keeps the walkable ones: a
    /// draw of 0.75 with half 95 gives (1.5 - 1) * 95 = 47.5. The loop ends only once count points
    /// are found, so the square must hold walkable ground.
    /// </summary>
    private static Vector3[] WalkablePoints(NavMeshData data, Random rng, int count, float half)
    {
        var list = new Vector3[count];
        var n = 0;
        while (n < count)
        {
            var x = (rng.NextSingle() * 2f - 1f) * half;
            var z = (rng.NextSingle() * 2f - 1f) * half;
            if (data.IsWalkable(x, z))
                list[n++] = new Vector3(x, data.HeightAt(x, z), z);
        }
        return list;
    }

    /// <summary>
    /// Times single searches between random pairs from the pool, one path object serving them all.
    /// The two ends are drawn independently and may be the same point.
    /// </summary>
    private static (double P50, double P99, double Max, int Partial, int MedianNodes) QueryCost(NavMesh nav, Vector3[] points, Random rng)
    {
        var path = new NavMeshPath();
        // Warm up the search code before timing it.
        for (var i = 0; i < 300; i++)
            nav.CalculatePath(points[rng.Next(points.Length)], points[rng.Next(points.Length)], path);
        var samples = new List<double>(Queries);
        var nodes = new List<double>(Queries);
        var partial = 0;
        for (var i = 0; i < Queries; i++)
        {
            var a = points[rng.Next(points.Length)];
            var b = points[rng.Next(points.Length)];
            // The clock encloses the search alone; drawing the points and storing the sample stay
            // outside.
            var start = Stopwatch.GetTimestamp();
            nav.CalculatePath(a, b, path);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
            nodes.Add(path.NodesExpanded);
            // Anything short of Complete is counted here, not just the Partial status.
            if (path.Status != NavPathStatus.Complete)
                partial++;
        }
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), Stats.Percentile(samples, 100), partial, (int)Stats.Percentile(nodes, 50));
    }

    /// <summary>
    /// Times searches toward goals that cannot be reached, from random walkable starts. Goals are
    /// four fixed points plus up to eight found by searching from the centre; that untimed scan
    /// also warms up the search.
    /// </summary>
    private static (double P50, double P99) UnreachableCost(NavMesh nav, Vector3[] points, Random rng)
    {
        var data = nav.Data!;
        var path = new NavMeshPath();
        // LakeCentre is a ground-plane pair, so its Y becomes the world's Z. The other three lie
        // beyond the 95 limit of the point pool. The message below subtracts these four to get the
        // cut-off count, so the 4 there must follow this list.
        var goals = new List<Vector3>
        {
            new(Heightfield.LakeCentre.X, 0f, Heightfield.LakeCentre.Y),
            new(0f, -5f, 96f),
            new(-97f, -5f, -97f),
            new(97f, -5f, 0f),
        };
        // Walkable ground that no path from the spawn area reaches (hilltops ringed by cliffs), if any.
        var centre = new Vector3(0f, OutdoorWorld.SpawnAreaHeight, 0f);
        foreach (var p in points)
        {
            // Twelve goals are enough; without the stop the scan would run a search for each of
            // the 4,000 points.
            if (goals.Count >= 12)
                break;
            if (nav.CalculatePath(centre, p, path) && path.Status == NavPathStatus.Partial)
                goals.Add(p);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} unreachable goals, {1} of them walkable but cut off", goals.Count, goals.Count - 4));
        var samples = new List<double>(UnreachableQueries);
        for (var i = 0; i < UnreachableQueries; i++)
        {
            var a = points[rng.Next(points.Length)];
            // Cycles through the goals so they share the load evenly: with 12 goals, 200 queries
            // give the first eight 17 each and the rest 16.
            var b = goals[i % goals.Count];
            var start = Stopwatch.GetTimestamp();
            nav.CalculatePath(a, b, path);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        _ = data;
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99));
    }

    private static (double P50, double P99, double AllocPerFrame) AgentCost(World world, NavMesh nav, Vector3[] points, Random rng)
    {
        // Agents start around the arena and walk to points across the island, picking a new one on arrival.
        var agents = new NavAgent[Agents];
        // Both starts and destinations come from this list, so the walks stay between points
        // within 60 of the origin. It must not be empty, as it is indexed by remainder and by
        // random draw.
        var near = new List<Vector3>();
        foreach (var p in points)
            if (p.X * p.X + p.Z * p.Z < 60f * 60f)
                near.Add(p);
        for (var i = 0; i < Agents; i++)
        {
            var o = world.CreateObject("Agent");
            // With fewer than 300 near points the index wraps and some agents start on the same
            // spot.
            o.Transform.Position = near[i % near.Count];
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].StoppingDistance = 0.5f;
            agents[i].SetDestination(near[rng.Next(near.Count)]);
        }
        const float dt = 1f / 90f;
        var samples = new List<double>(MeasuredFrames);
        // Stopwatch.Frequency is ticks per second, so this is two seconds ahead. Both the frame
        // count and the time must be met, which gives the runtime time to recompile the hot code.
        var warmupUntil = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        for (var i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmupUntil; i++)
            Frame(world, agents, near, rng, dt);
        // Counts this thread's allocations only. The sample list already has room for each
        // measured frame, so adding to it does not show up in the total.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(world, agents, near, rng, dt);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        // Read before the message below, whose formatting allocates.
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  planning queue at the end: {0} waiting", nav.QueuedRequests));
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), alloc / (double)MeasuredFrames);
    }

    /// <summary>
    /// Uses a world of its own, so the agents left over from AgentCost are not stepped along with
    /// the chasers.
    /// </summary>
    private static (double P50, double P99, double AllocPerFrame) ChaseCost(NavMeshData data, Vector3[] points, Random rng)
    {
        // The game's own load: every agent sets its destination to the player every frame, the way a
        // chase does, and the pack closes round it.
        using var world = new World(new WorldOptions { Seed = 2 });
        world.Scenes.Add(new SceneDefinition("Chase", _ => { }));
        world.Scenes.OpenNow("Chase");
        NavMesh.Of(world).SetData(data);
        var agents = new NavAgent[Agents];
        var near = new List<Vector3>();
        foreach (var p in points)
            if (p.X * p.X + p.Z * p.Z < 45f * 45f)
                near.Add(p);
        for (var i = 0; i < Agents; i++)
        {
            var o = world.CreateObject("Chaser");
            o.Transform.Position = near[rng.Next(near.Count)];
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].StoppingDistance = 1f;
            agents[i].Radius = WorldNavigation.AgentRadius;
        }
        const float dt = 1f / 90f;
        // Captured by Step and never reset, so the target walks on from warm-up into measurement
        // without a jump. At 0.2 radians a second on a radius of 8 it moves 1.6 units a second,
        // and the 3,000 measured frames cover slightly more than one full circle.
        var frame = 0;
        void Step()
        {
            // The player strolls round the arena.
            var angle = frame++ * dt * 0.2f;
            var x = 8f * MathF.Cos(angle);
            var z = 8f * MathF.Sin(angle);
            var player = new Vector3(x, data.HeightAt(x, z), z);
            for (var i = 0; i < agents.Length; i++)
                agents[i].SetDestination(player);
            world.Step(dt);
        }
        var warmupUntil = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        for (var i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmupUntil; i++)
            Step();
        var samples = new List<double>(MeasuredFrames);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Step();
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), alloc / (double)MeasuredFrames);
    }

    /// <summary>
    /// Runs one frame of the wandering crowd: destinations are set first, then the world steps. The
    /// timing therefore covers both the requests and the step.
    /// </summary>
    private static void Frame(World world, NavAgent[] agents, List<Vector3> targets, Random rng, float dt)
    {
        // A few agents change their mind every frame; the rest walk on until they arrive.
        for (var k = 0; k < 3; k++)
            agents[rng.Next(agents.Length)].SetDestination(targets[rng.Next(targets.Count)]);
        // HasPath is checked first, so an agent without a path is not taken for one that has
        // arrived.
        foreach (var a in agents)
            if (a.HasPath && a.RemainingDistance <= a.StoppingDistance)
                a.SetDestination(targets[rng.Next(targets.Count)]);
        world.Step(dt);
    }
}
