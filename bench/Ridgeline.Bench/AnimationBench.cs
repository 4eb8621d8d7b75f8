/*
 * Builds an otherwise empty world of 100 animated figures, steps it at a fixed rate and prints
 * frame time, allocation and event figures. Each figure gets an Animator and a Driver; World.Step
 * is what runs the drivers' callbacks, and these feed the animator its parameters and hand goal.
 * Run sets each driver's Phase before the first step and reads its Events after the last. Warm-up
 * steps come before sampling starts, and the results are formatted only once sampling is over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Bench;

/// <summary>
/// 100 player rigs running the player's graph on all three layers (locomotion blend, weapon hold,
/// aim), with a left-hand IK goal set in every IK pass and a reload every few seconds, so state
/// changes, cross-fades and events are part of the measured frames.
/// </summary>
internal static class AnimationBench
{
    private const int Animators = 100;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 5_000;

    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Parameter ids are looked up once for the class, so the hundred drivers do no name
        /// lookups in the measured frames.
        /// </summary>
        private static readonly int Speed = Animator.ParameterId("speed");
        private static readonly int Reload = Animator.ParameterId("reload");
        private static readonly int WeaponIndex = Animator.ParameterId("weaponIndex");
        public float Phase;
        public int Events;
        private Animator _animator = null!;

        protected override void Awake() => _animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            // The sine keeps the target speed between 0 and 1, with a full swing about every 9 s
            // (2π / 0.7).
            _animator.SetFloat(Speed, 0.5f + 0.5f * MathF.Sin(Phase * 0.7f), 0.1f, Time.DeltaTime);
            _animator.SetFloat(WeaponIndex, 1f);
            // True only in the frame where Phase passes a multiple of 3. At steps of 1/90 s, going
            // from 2.995 to 3.006 leaves 0.006, below 0.011, and fires; the next frame leaves
            // 0.017 and does not.
            if (Phase % 3f < Time.DeltaTime)
                _animator.SetTrigger(Reload);
        }

        protected override void OnAnimatorIK(int layerIndex)
        {
            _animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            // The goal is a point in the figure's own space, turned into world space on each pass
            // so that it follows the figure.
            _animator.SetIKPosition(AvatarIKGoal.LeftHand, Transform.TransformPoint(new Vector3(0.05f, 1.35f, 0.45f)));
        }

        private void OnMagOut() => Events++;
        private void DropMag() => Events++;
        private void PickNewMag() => Events++;
        private void UpdateBulletOnReload() => Events++;
        private void OnBolt() => Events++;
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(new SceneDefinition("Bench", _ => { }));
        world.Scenes.OpenNow("Bench");
        var graph = GameAnimations.Player;
        var drivers = new List<Driver>();
        for (var i = 0; i < Animators; i++)
        {
            // Ten figures to a row, 2 units apart: i = 37 stands at x = 14, z = 6.
            var figure = FigureBuilder.Create(world, "Figure", FigureLook.Player, new Vector3(i % 10 * 2f, 0f, i / 10 * 2f), Quaternion.Identity);
            var animator = figure.GetComponent<Animator>()!;
            animator.Graph = graph;
            animator.SetLayerWeight(animator.GetLayerIndex("WeaponHolder"), 1f);
            animator.SetLayerWeight(animator.GetLayerIndex("WeaponAim"), 1f);
            var d = figure.AddComponent<Driver>();
            d.Phase = i * 0.137f; // out of step, so the reloads and blends are spread over the frames
            drivers.Add(d);
        }

        const float dt = 1f / 90f;
        // Warm-up lasts for at least 300 frames and at least two seconds of real time, whichever
        // ends later, so that a fast machine still gives tiered compilation time to work.
        var warmupUntil = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        for (var i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmupUntil; i++)
            world.Step(dt);

        // Sized up front, so that growing the list adds no bytes to the measured allocation.
        var samples = new List<double>(MeasuredFrames);
        Stats.StartBreakdown(world);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples.Add(Stats.Ms(Stopwatch.GetTimestamp() - start));
        }
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)MeasuredFrames;
        // The counts run from the first warm-up frame, as nothing resets Events before measuring.
        var events = 0;
        foreach (var d in drivers)
            events += d.Events;

        var p50 = Stats.Percentile(samples, 50);
        var p99 = Stats.Percentile(samples, 99);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"animation: {Animators} animators, player graph with {graph.Layers.Length} layers, left-hand IK every frame, {MeasuredFrames} frames");
        Console.WriteLine(string.Format(inv, "  frame cost median {0:F3} ms ({1:F4} of budget), p99 {2:F3} ms ({3:F4} of budget)", p50, p50 / Stats.BudgetMs, p99, p99 / Stats.BudgetMs));
        Console.WriteLine(string.Format(inv, "  allocated per frame {0:F1} bytes; {1} reload events fired", alloc, events));
        Console.WriteLine(Stats.Breakdown("animation", world));
        Console.WriteLine(string.Format(inv, "RESULT animators_100_p99_ms={0:F3} animators_100_median_ms={1:F3} alloc_bytes_per_frame={2:F0} {3}", p99, p50, alloc, Stats.LoadAverage()));
        return 0;
    }
}
