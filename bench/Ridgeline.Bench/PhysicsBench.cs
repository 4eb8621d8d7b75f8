/*
 * Measures physics on the full level: sight checks by a crowd of enemies, then fixed steps with
 * small falling bodies, first with the crowd standing and then with it walking. Run opens the
 * level, times the first query, places the player and enemies, and passes them through SightCost
 * and two StepCost runs before printing. Walk moves the crowd for both measurements and keeps its
 * state in the headings array and a static clock, so each stage starts where the previous one left
 * the enemies. Allocations are read on the calling thread, around the measured calls only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Hints;

namespace Ridgeline.Bench;

/// <summary>
/// Physics on the level: 300 enemies' sight checks each frame (a sphere of radius 15 around the
/// eyes for the player, then one ray toward the player that hills, trees and rocks can block) while
/// the enemies walk as kinematic capsules with a head and two swinging forearms; and physics steps
/// with 100 small bodies falling onto the island and coming to rest.
/// </summary>
internal static class PhysicsBench
{
    private const int Enemies = 300;
    private const int Bodies = 100;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3_000;
    // Rounds measured once the step is warm: sixteen bursts give some three hundred awake steps for the p99.
    private const int StepRounds = 16;
    // Five seconds of a spent case's ten: the fall, the landing and the rest.
    private const int StepsPerRound = 250;
    // Rounds run, unmeasured, until the step has run this long: the runtime recompiles the hot code
    // with full optimisation in its first second or two (steps of 6-20 ms meanwhile), and Jitter2's
    // tables and pools grow to the crowd's size. A level has been running for minutes when a fight
    // leaves a hundred cases on the ground; those first seconds are printed beside, not measured.
    private const double WarmupSeconds = 3.0;
    /// <summary>
    /// Caps the warm-up on a fast machine: 60 rounds of 250 steps are 15,000 steps, and measuring
    /// then starts even if WarmupSeconds has not passed.
    /// </summary>
    private const int MaxWarmupRounds = 60;
    private const float SightRadius = 15f;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var terrainMs = TerrainBuildCost();
        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        // A returning player: the crowd shoves the player into a pickup, and the once-ever hint's
        // store write would be counted against the step.
        foreach (var key in (string[])[FirstRunHints.ControlsSeenKey, FirstRunHints.PickupSeenKey, FirstRunHints.EmptyMagazineSeenKey])
            world.Store.SetInt(key, 1);
        world.Scenes.OpenNow("Level");
        var physics = Physics.Of(world);

        // The first query makes the level's colliders, so timing one short ray gives the build
        // cost. It has to come before the player and enemies are placed, or their colliders would
        // be counted too.
        var buildStart = Stopwatch.GetTimestamp();
        physics.Raycast(Vector3.Zero, -Vector3.UnitY, 1f);
        var buildMs = Stats.Ms(Stopwatch.GetTimestamp() - buildStart);

        var player = PlacePlayer(world);
        var rng = new Random(11);
        var enemies = PlaceEnemies(world, rng);
        var (s50, s99, seen, allocSight) = SightCost(physics, player, enemies, rng);
        // The enemies exist in this run as well but are not moved. The difference from the next
        // line is thus the cost of their movement, not of their presence.
        var still = StepCost(world, physics, rng, null);
        var walking = StepCost(world, physics, rng, enemies);

        Console.WriteLine($"physics: level with {Enemies} kinematic enemy capsules and the player; {Bodies} small dynamic bodies");
        Console.WriteLine(string.Format(inv, "  level colliders made in {0:F1} ms ({1} bodies in the simulation), the ground alone {2:F1} ms", buildMs, physics.BodyCount, terrainMs));
        Console.WriteLine(string.Format(inv, "  {0} sight checks (moves synchronised first): median {1:F3} ms, p99 {2:F3} ms ({3:F4} of budget); player seen {4:F1} times a frame",
            Enemies, s50, s99, s99 / Stats.BudgetMs, seen));
        Console.WriteLine(string.Format(inv, "  physics step with {0} bodies, every one awake and on the ground ({1} steps of {2}): p99 {3:F3} ms, median {4:F3} ms; over their whole fall, landing and rest: p99 {5:F3} ms, median {6:F3} ms; {7} asleep at the end of a round",
            Bodies, still.AwakeSteps, still.Steps, still.AwakeP99, still.AwakeP50, still.P99, still.P50, still.Resting));
        Console.WriteLine(string.Format(inv, "  the same while the {0} enemies walk (their moves taken up by the step): awake p99 {1:F3} ms, median {2:F3} ms; whole life p99 {3:F3} ms", Enemies, walking.AwakeP99, walking.AwakeP50, walking.P99));
        Console.WriteLine(string.Format(inv, "  while warming up ({0} rounds, {1:F1} s): awake p99 {2:F3} ms, {3} bytes allocated; walking: {4} rounds, awake p99 {5:F3} ms, {6} bytes",
            still.WarmupRounds, still.WarmupSeconds, still.WarmupAwakeP99, still.WarmupAlloc, walking.WarmupRounds, walking.WarmupAwakeP99, walking.WarmupAlloc));
        Console.WriteLine(string.Format(inv, "  allocated: {0:F1} bytes per frame of sight checks; {1:F1} bytes per physics step ({2} bytes in {3} steps), walking {4:F1} ({5} bytes)",
            allocSight, still.AllocPerStep, still.AllocTotal, still.Steps, walking.AllocPerStep, walking.AllocTotal));
        // The step allocation is the larger of the standing and walking runs, so neither can hide
        // a rise in the other.
        Console.WriteLine(string.Format(inv, "RESULT sight_300_p99_ms={0:F3} step_100_awake_p99_ms={1:F3} step_alloc_bytes={2:F1} sight_alloc_bytes={3:F0} walking_step_100_awake_p99_ms={4:F3} {5}",
            s99, still.AwakeP99, Math.Max(still.AllocPerStep, walking.AllocPerStep), allocSight, walking.AwakeP99, Stats.LoadAverage()));
        return 0;
    }

    /// <summary>The ground's share of the level's colliders: a world with only the terrain collider, its mesh already prepared.</summary>
    private static double TerrainBuildCost()
    {
        // Done ahead of the clock, so that preparing the mesh is not charged to the first sample.
        Physics.PrepareTerrain(OutdoorWorld.TerrainData);
        var samples = new List<double>();
        // Each sample needs a fresh world, because the colliders are made at a world's first query
        // and later ones would find them ready.
        for (var i = 0; i < 3; i++)
        {
            using var world = new World();
            world.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Bench", _ => { }));
            world.Scenes.OpenNow("Bench");
            world.CreateObject("Terrain").AddComponent<TerrainCollider>().TerrainData = OutdoorWorld.TerrainData;
            var physics = Physics.Of(world);
            var start = Stopwatch.GetTimestamp();
            physics.Raycast(Vector3.Zero, -Vector3.UnitY, 1f);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        return Stats.Percentile(samples, 50);
    }

    /// <summary>
    /// Uses the level's own player if there is one and adds only what is missing, so an existing
    /// collider or body keeps its settings. The added capsule is centred at half its height, which
    /// puts its foot at the object's origin.
    /// </summary>
    private static Transform PlacePlayer(World world)
    {
        var player = world.Find("Player") ?? world.CreateObject("Player");
        player.Layer = GameLayers.Player;
        if (player.GetComponent<Collider>() == null)
        {
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
        }
        if (player.GetComponent<RigidBody>() == null)
            player.AddComponent<RigidBody>().FreezeRotation = true;
        return player.Transform;
    }

    /// <summary>
    /// Builds the crowd on the terrain and returns transforms and headings as parallel arrays:
    /// index i in both is the same enemy. The first 150 stand 4 to 24 from the origin and the
    /// others 20 to 70, so for i = 0 a draw of 0.5 gives a radius of 14.
    /// </summary>
    private static (Transform[] Enemies, Vector3[] Headings) PlaceEnemies(World world, Random rng)
    {
        var enemies = new Transform[Enemies];
        var headings = new Vector3[Enemies];
        for (var i = 0; i < Enemies; i++)
        {
            var o = world.CreateObject("Enemy " + i);
            o.Layer = GameLayers.Enemy;
            o.Tag = "Enemy";
            // Most near the arena, some farther out, as waves spread.
            var r = i < Enemies / 2 ? 4f + 20f * (float)rng.NextDouble() : 20f + 50f * (float)rng.NextDouble();
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            var x = MathF.Cos(a) * r;
            var z = MathF.Sin(a) * r;
            o.Transform.Position = new Vector3(x, OutdoorWorld.HeightAt(x, z), z);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            // Kinematic, so the bodies go where Walk puts them and are not pushed about by
            // contacts or gravity.
            o.AddComponent<RigidBody>().IsKinematic = true;
            // Limbs on bones, as the enemy template has them: a head and two swinging forearms.
            var head = world.CreateObject("Head", o.Transform);
            head.Layer = GameLayers.Enemy;
            head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.16f;
            // The head is made before the forearms, which makes them children 1 and 2. Walk finds
            // them by those indexes, so a new limb must be added after them.
            for (var side = -1; side <= 1; side += 2)
            {
                var arm = world.CreateObject("Forearm", o.Transform);
                arm.Layer = GameLayers.Enemy;
                arm.Transform.LocalPosition = new Vector3(0.35f * side, 1.1f, 0f);
                var forearm = arm.AddComponent<CapsuleCollider>();
                forearm.Radius = 0.07f;
                forearm.Height = 0.4f;
                forearm.Center = new Vector3(0f, -0.15f, 0f);
            }
            enemies[i] = o.Transform;
            // Flat and of length one, so the speed in Walk is true ground speed.
            headings[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f));
        }
        return (enemies, headings);
    }

    /// <summary>
    /// Each frame moves the crowd, then times 300 overlaps and 300 rays. Returns the time
    /// percentiles, how many enemies saw the player per frame on average, and the bytes allocated
    /// per frame.
    /// </summary>
    private static (double P50, double P99, double SeenPerFrame, double AllocPerFrame) SightCost(Physics physics, Transform player, (Transform[] Enemies, Vector3[] Headings) crowd, Random rng)
    {
        var (enemies, headings) = crowd;
        // One buffer serves each overlap, so the results need no new array per call.
        var buffer = new Collider[8];
        var playerMask = 1 << GameLayers.Player;
        // The enemy layer is left out, so neither the looker's own capsule nor its neighbours stop
        // the ray.
        var sightMask = (1 << GameLayers.Player) | (1 << GameLayers.Ground);
        var samples = new List<double>(MeasuredFrames);
        long seen = 0;
        long allocated = 0;
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            // Moving the crowd is outside the clock, but the physics takes up the new positions
            // when it is first queried, so that share is inside the measured time.
            Walk(enemies, headings, 1f / 90f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var frameSeen = 0;
            for (var i = 0; i < enemies.Length; i++)
            {
                var eyes = enemies[i].Position + new Vector3(0f, 1.6f, 0f);
                var n = physics.OverlapSphere(eyes, SightRadius, buffer, playerMask);
                // With the player out of range the ray goes 15 units straight ahead instead. Each
                // enemy thus costs one overlap and one ray whatever it finds, and the load does
                // not depend on where the player stands.
                var target = n > 0 ? buffer[0].Transform.Position + new Vector3(0f, 1.2f, 0f) : eyes + enemies[i].Forward * SightRadius;
                var toTarget = target - eyes;
                // The nearest hit decides: if ground-layer geometry is struck first, the player is
                // hidden and not counted.
                if (physics.Raycast(eyes, toTarget, out var hit, SightRadius, sightMask) && hit.Collider.SceneObject.Layer == GameLayers.Player)
                    frameSeen++;
            }
            var elapsed = Stopwatch.GetTimestamp() - start;
            var after = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up frames run the same code as measured ones and are dropped only here.
            if (frame < WarmupFrames)
                continue;
            samples.Add(Stats.Ms(elapsed));
            allocated += after - before;
            seen += frameSeen;
        }
        _ = rng;
        _ = player;
        return (Stats.Percentile(samples, 50), Stats.Percentile(samples, 99), seen / (double)MeasuredFrames, allocated / (double)MeasuredFrames);
    }

    /// <summary>
    /// Time behind the arm swing. It runs on through all stages, so the arms do not jump between
    /// them.
    /// </summary>
    private static float s_clock;

    /// <summary>
    /// Advances the crowd by dt: swings the arms, steps each enemy along its heading and sets it on
    /// the terrain. It writes turned headings back into the caller's array, so they last into later
    /// calls.
    /// </summary>
    private static void Walk(Transform[] enemies, Vector3[] headings, float dt)
    {
        s_clock += dt;
        for (var i = 0; i < enemies.Length; i++)
        {
            // The animation swings the forearms every frame.
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * MathF.Sin(s_clock * 6f + i));
            // Swings up to 0.6 radians either way, with the index as phase so that the enemies are
            // out of step. The conjugate turns the other arm by the opposite angle.
            enemies[i].GetChild(1).LocalRotation = swing;
            enemies[i].GetChild(2).LocalRotation = Quaternion.Conjugate(swing);
            // At 1.5 units a second a 0.02 s step covers 0.03 units.
            var p = enemies[i].Position + headings[i] * (1.5f * dt);
            // A step that would leave the circle of radius 75 is not taken: the enemy turns round,
            // stands for this frame and walks back from the next. Starts lie within 70, so the
            // crowd stays inside.
            if (p.X * p.X + p.Z * p.Z > 75f * 75f)
            {
                headings[i] = -headings[i];
                continue;
            }
            p.Y = OutdoorWorld.HeightAt(p.X, p.Z);
            enemies[i].SetPositionAndRotation(p, Transform.LookRotation(headings[i], Vector3.UnitY));
        }
    }

    /// <summary>
    /// Figures of one StepCost run. The plain percentiles cover all measured steps, the awake ones
    /// only those with enough bodies awake on the ground, and the latter are NaN if no step
    /// qualified. Warm-up values are kept apart from the rest.
    /// </summary>
    private readonly record struct StepResult(double P50, double P99, double AwakeP50, double AwakeP99, int AwakeSteps, int Steps,
        double AllocPerStep, long AllocTotal, long WarmupAlloc, int Resting, int WarmupRounds, double WarmupSeconds, double WarmupAwakeP99);

    /// <summary>
    /// Rounds of the bodies dropped tumbling over the arena, each five seconds of a spent case's ten:
    /// the fall, the landing and the rest. A step counts as awake when at least nine in ten bodies
    /// are awake and lie on the ground: the cost a burst of spent cases brings.
    /// </summary>
    private static StepResult StepCost(World world, Physics physics, Random rng, (Transform[] Enemies, Vector3[] Headings)? walkers)
    {
        var template = world.CreateTemplate("Debris");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.1f, 0.25f);
        template.AddComponent<RigidBody>().Mass = 0.5f;
        // Made once and dropped again in each round, so creating bodies is not part of the
        // measured steps.
        var bodies = new RigidBody[Bodies];
        for (var i = 0; i < Bodies; i++)
            bodies[i] = world.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        // Sized for 16 * 250 = 4,000 steps, so the lists need not grow while measuring.
        var samples = new List<double>(StepRounds * StepsPerRound);
        var awake = new List<double>(StepRounds * StepsPerRound);
        var warmAwake = new List<double>(MaxWarmupRounds * StepsPerRound);
        long allocated = 0;
        long warmup = 0;
        var resting = 0;
        var warmRounds = 0;
        var warmStart = Stopwatch.GetTimestamp();
        var warmSeconds = 0.0;
        // The bound moves as warmRounds grows, so 16 measured rounds follow however long the
        // warm-up takes.
        for (var round = 0; round < warmRounds + StepRounds; round++)
        {
            // Warming goes on only while each round so far was a warm-up round. If rounds 0 to 4
            // warmed up, warmRounds is 5; when round 5 finds the time used up it is measured, and
            // later rounds exceed warmRounds and cannot warm again. The zero test guarantees at
            // least one warm-up round.
            var warming = round == warmRounds && warmRounds < MaxWarmupRounds &&
                (warmRounds == 0 || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < WarmupSeconds);
            if (warming)
                warmRounds++;
            else if (round == warmRounds)
                warmSeconds = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;
            // Drop them again over the arena, tumbling.
            for (var i = 0; i < Bodies; i++)
            {
                var x = (float)(rng.NextDouble() * 16 - 8);
                var z = (float)(rng.NextDouble() * 16 - 8);
                var t = bodies[i].Transform;
                // Dropped from 1 to 4 units above the ground under the chosen point, within 8 of
                // the origin on each axis.
                t.SetPositionAndRotation(new Vector3(x, OutdoorWorld.HeightAt(x, z) + 1f + 3f * (float)rng.NextDouble(), z),
                    Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, 0f));
                // Both velocities are overwritten, so no motion is carried over from the previous
                // round.
                bodies[i].Velocity = new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1);
                bodies[i].AngularVelocity = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 0f);
            }
            for (var s = 0; s < StepsPerRound; s++)
            {
                // The walk itself is not timed, but the step that follows pays for taking up the
                // moves. Its dt matches the step's, so crowd and bodies share one pace.
                if (walkers is { } crowd)
                    Walk(crowd.Enemies, crowd.Headings, 0.02f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                // Calls the physics step directly, so the rest of a world step stays out of the
                // figure.
                physics.CallFixedStep(0.02f);
                var elapsed = Stopwatch.GetTimestamp() - start;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (warming)
                {
                    warmup += bytes;
                    // Whole-number form of nine in ten: with 100 bodies, at least 90 must qualify.
                    // The count is taken after the clock and allocation readings, so its own cost
                    // is left out.
                    if (AwakeOnGround(bodies) * 10 >= Bodies * 9)
                        warmAwake.Add(Stats.Ms(elapsed));
                    continue;
                }
                allocated += bytes;
                samples.Add(Stats.Ms(elapsed));
                if (AwakeOnGround(bodies) * 10 >= Bodies * 9)
                    awake.Add(Stats.Ms(elapsed));
            }
            // Counted after the final round only, so the figure describes that one round and is
            // not an average.
            if (round == warmRounds + StepRounds - 1)
                foreach (var b in bodies)
                    if (b.IsSleeping)
                        resting++;
        }
        // Clears the bodies away, so that the walking run does not also carry those of the
        // standing run.
        foreach (var b in bodies)
            world.DestroyImmediate(b.SceneObject);
        var steps = samples.Count;
        // The awake lists can be empty, for instance if the bodies never lie awake together; NaN
        // then marks the figure as missing.
        return new StepResult(Stats.Percentile(samples, 50), Stats.Percentile(samples, 99),
            awake.Count > 0 ? Stats.Percentile(awake, 50) : double.NaN, awake.Count > 0 ? Stats.Percentile(awake, 99) : double.NaN,
            awake.Count, steps, allocated / (double)steps, allocated, warmup, resting, warmRounds, warmSeconds,
            warmAwake.Count > 0 ? Stats.Percentile(warmAwake, 99) : double.NaN);
    }

    /// <summary>
    /// Counts bodies that are awake and whose position is less than 0.3 above the terrain below.
    /// Half the box's diagonal is about 0.15, so on fairly level ground a box lying in any pose
    /// counts, while one still falling or resting high on a prop does not.
    /// </summary>
    private static int AwakeOnGround(RigidBody[] bodies)
    {
        var count = 0;
        foreach (var b in bodies)
        {
            if (b.IsSleeping)
                continue;
            var p = b.Transform.Position;
            if (p.Y - OutdoorWorld.HeightAt(p.X, p.Z) < 0.3f)
                count++;
        }
        return count;
    }
}
