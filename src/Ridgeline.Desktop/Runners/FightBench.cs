using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ridgeline.Content;
using Ridgeline.Content.Autoplay;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Desktop.Platform;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Desktop.Runners;

/// <summary>
/// The drawn fight: the Level at 1280×720 with 0, 30, 100 and 300 live enemies closing on a player
/// who cannot die (nor runs low), a bot at the trigger (muzzle flashes, holes, spent cases, blood), the HUD, drawn
/// from a camera that circles the player low (into the crowd) and high (across the island). Each
/// frame is timed whole: step, drawing and present. A short run afterwards, not counted in the
/// frame times, waits for each pass to finish to give its share and counts the pixels shaded.
/// Needs a display; starts Xvfb when there is none.
/// </summary>
public static partial class FightBench
{
    private static readonly int[] Crowds = Environment.GetEnvironmentVariable("RIDGELINE_CROWDS") is { } only
        ? [.. only.Split(',').Select(int.Parse)]
        : [0, 30, 100, 300];

    private const float Dt = 1f / 60f;
    private const int WarmupFrames = 90;
    private const int ProfileFrames = 40;
    // One circle of the camera; the measured frames go round it as many times as they last.
    private const int LapFrames = 480;
    private const float OuterRing = 34f;

    /// <summary>Runs the scenario; prints findings and a RESULT line. Options: --frames N (per crowd), --quality N, --rounds N.</summary>
    public static int Run(string[] args)
    {
        var frames = BenchArgs.Int(args, "--frames", 960);
        var quality = BenchArgs.Int(args, "--quality", 1);
        var rounds = Math.Max(1, BenchArgs.Int(args, "--rounds", 2));
        using var display = VirtualDisplay.Acquire();
        display.ApplyToProcess();

        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Device.SetQualityLevel(quality, true);
        using var window = DesktopWindow.Open(1280, 720, QualityProfile.For(quality).Msaa, world.Log);
        if (window == null)
            return 1;
        world.Scenes.OpenNow("Level");
        // The waves are the bench's own: the spawner would add its own enemies and a score.
        if (EnemySpawner.Instance != null)
            world.DestroyImmediate(EnemySpawner.Instance.SceneObject);
        var player = world.FindWithTag("Player")!;
        // A player who outlasts every blow without the bar ever running low: the low-health pulse
        // over the whole screen would come with the first big crowd and stay for every crowd after.
        var health = player.GetComponent<Health>()!;
        health.CurrrentHealth = 1e12f;
        health.Undying = true;
        var pilot = new AutoPilot(7, window.Input);
        Input.Of(world).Backend = pilot;
        window.Scene.Profile = QualityProfile.For(quality);
        Raylib.SetTargetFPS(0);
        var loop = new FrameLoop(world, window);
        var template = EnemyTemplates.Melee(world);
        world.Prewarm(template, Crowds.Max() + 16);

        var bench = new Fight(world, window, loop, pilot, template, player);
        if (BenchArgs.String(args, "--shot") is { } shot)
        {
            // The same frame of the same fight every time, so pictures of two builds can be compared.
            var ok = bench.Shot(shot, 30, BenchArgs.Int(args, "--shot-frame", 60));
            world.NotifyApplicationQuit();
            return ok ? 0 : 1;
        }
        var perRound = Math.Max(1, frames / rounds);
        Console.WriteLine($"fight: Level at 1280x720, quality {world.Device.QualityLevelNames[quality]}, {string.Join("/", Crowds)} live enemies, {perRound} frames per crowd in each of {rounds} rounds, camera circling every {LapFrames} frames");
        var results = new Dictionary<int, Sample>();
        foreach (var crowd in Crowds)
            results[crowd] = new Sample(new List<double>(perRound * rounds));
        // The crowds take turns, round after round, so a change in the machine's load falls on all of them alike.
        for (var round = 0; round < rounds; round++)
            foreach (var crowd in Crowds)
                bench.Measure(crowd, perRound, results[crowd], countBytes: round > 0 || rounds == 1);
        foreach (var crowd in Crowds)
            bench.Profile(crowd, results[crowd]);

        var inv = CultureInfo.InvariantCulture;
        double Median(int c) => results.TryGetValue(c, out var r) ? Percentile(r.Times, 50) : double.NaN;
        double P99(int c) => results.TryGetValue(c, out var r) ? Percentile(r.Times, 99) : double.NaN;
        foreach (var crowd in Crowds)
        {
            var r = results[crowd];
            var passes = string.Join(" ", r.PassMs.Select((ms, i) => string.Format(inv, "{0} {1:F0}%", PassNames[i], 100 * ms / Math.Max(1e-9, r.PassMs.Sum()))));
            Console.WriteLine(string.Format(inv, "  {0,3} enemies: median {1,6:F2} ms  p99 {2,6:F2} ms  {3,5:F1} fps  {4,3} draw calls  {5,7} triangles  {6,5:F2} Mpx shaded  {7,6:F1} B/frame  (step {8:F2} ms)  passes: {9}",
                crowd, Median(crowd), P99(crowd), 1000 / Median(crowd), r.Calls, r.Triangles, r.Pixels / 1e6, r.Bytes / Math.Max(1, r.BytesFrames), r.StepMs / r.Times.Count, passes));
        }
        Console.WriteLine("  budget 11.1 ms at 90 fps, 16.7 ms at 60 fps; pass shares are of a frame waited on pass by pass");
        var bytes = results.Values.Max(r => r.Bytes / Math.Max(1, r.BytesFrames));
        Console.WriteLine(string.Format(inv, "RESULT fight_0_median_ms={0:F2} fight_100_p99_ms={1:F2} fight_300_p99_ms={2:F2} fight_100_median_ms={3:F2} bytes_per_frame={4:F0} {5}",
            Median(0), P99(100), P99(300), Median(100), bytes, BenchArgs.LoadAverage()));
        world.NotifyApplicationQuit();
        return 0;
    }

    private static readonly string[] PassNames = ["shadow", "opaque", "sky", "water", "particles", "scale", "ui"];

    private sealed class Sample(List<double> times)
    {
        public readonly List<double> Times = times;
        public double Bytes;
        public int BytesFrames;
        public double StepMs;
        public int Calls;
        public long Triangles;
        public double Pixels;
        public readonly double[] PassMs = new double[PassNames.Length];
    }

    private sealed class Fight(World world, DesktopWindow window, FrameLoop loop, AutoPilot pilot, SceneObject template, SceneObject player) : IPassClock
    {
        private readonly List<SceneObject> _enemies = [];
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _frame;
        private double _passStart;
        private double[]? _passMs;

        /// <summary>
        /// Times a crowd's frames. Bytes are counted from the second round on: the first grows the
        /// renderer's buffers to the fight's size, once, and what a frame costs is the steady state.
        /// </summary>
        public void Measure(int crowd, int frames, Sample into, bool countBytes)
        {
            Muster(crowd);
            for (var i = 0; i < WarmupFrames; i++)
                Frame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var start = _clock.Elapsed.TotalMilliseconds;
                into.StepMs += Frame();
                // The list was sized for every frame up front, so adding never allocates here.
                into.Times.Add(_clock.Elapsed.TotalMilliseconds - start);
            }
            if (countBytes)
            {
                into.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                into.BytesFrames += frames;
            }
            into.Calls = window.Scene.DrawCalls + 1;
            into.Triangles = window.Scene.Triangles;
        }

        public bool Shot(string path, int crowd, int pathFrame)
        {
            Muster(crowd);
            for (var i = 0; i < WarmupFrames; i++)
                Frame();
            _frame = pathFrame;
            return Frame(path);
        }

        public void Profile(int crowd, Sample into)
        {
            Muster(crowd);
            for (var i = 0; i < WarmupFrames; i++)
                Frame();
            var query = SamplesQuery.TryCreate();
            window.Scene.Clock = this;
            _passMs = into.PassMs;
            double pixels = 0;
            for (var i = 0; i < ProfileFrames; i++)
            {
                query?.Begin();
                Frame();
                if (query != null)
                    pixels += query.End();
            }
            window.Scene.Clock = null;
            _passMs = null;
            for (var i = 0; i < into.PassMs.Length; i++)
                into.PassMs[i] /= ProfileFrames;
            into.Pixels = query != null ? pixels / ProfileFrames : double.NaN;
        }

        public void Passed(RenderPass pass)
        {
            if (_passMs == null)
                return;
            Rlgl.DrawRenderBatchActive();
            Gl.Finish();
            var now = _clock.Elapsed.TotalMilliseconds;
            _passMs[(int)pass] += now - _passStart;
            _passStart = now;
        }

        /// <summary>Clears the field and brings in a crowd on a spiral 4 to 34 m out, facing the player.</summary>
        private void Muster(int crowd)
        {
            foreach (var e in _enemies)
                if (e)
                    world.Destroy(e);
            _enemies.Clear();
            world.Step(Dt);
            for (var i = 0; i < crowd; i++)
                _enemies.Add(Spawn(i, crowd, 4f + (OuterRing - 4f) * MathF.Sqrt((i + 0.5f) / crowd)));
            _frame = 0;
        }

        private SceneObject Spawn(int i, int crowd, float radius)
        {
            var centre = player.Transform.Position;
            var angle = i * 2.39996323f + crowd;
            var x = centre.X + MathF.Cos(angle) * radius;
            var z = centre.Z + MathF.Sin(angle) * radius;
            var facing = Ridgeline.Engine.Core.Transform.LookRotation(new Vector3(centre.X - x, 0f, centre.Z - z), Vector3.UnitY);
            return world.Instantiate(template, new Vector3(x, OutdoorWorld.HeightAt(x, z), z), facing);
        }

        /// <summary>One whole frame; returns the milliseconds the world's step took.</summary>
        private double Frame() => Frame(null, out _);

        private bool Frame(string path)
        {
            Frame(path, out var ok);
            return ok;
        }

        private double Frame(string? shot, out bool shotOk)
        {
            shotOk = true;
            // The fallen are replaced at the edge, so the crowd keeps its size through the fight.
            for (var i = 0; i < _enemies.Count; i++)
                if (!_enemies[i])
                    _enemies[i] = Spawn(i, _enemies.Count, OuterRing);
            var t0 = _clock.Elapsed.TotalMilliseconds;
            pilot.Think(world);
            world.Step(Dt);
            var step = _clock.Elapsed.TotalMilliseconds - t0;

            // The bot aims with the game's camera; the picture is taken from the bench's path and the
            // game's camera put back, so the bot never sees where the bench looked.
            var camera = Camera.MainOf(world);
            var kept = camera != null ? (camera.Transform.Position, camera.Transform.Rotation) : default;
            if (camera != null)
                PlaceOnPath(camera.Transform, player.Transform.Position, _frame);
            Raylib.BeginDrawing();
            _passStart = _clock.Elapsed.TotalMilliseconds;
            loop.DrawFrame(Dt);
            if (_passMs != null)
            {
                Rlgl.DrawRenderBatchActive();
                Gl.Finish();
                _passMs[^1] += _clock.Elapsed.TotalMilliseconds - _passStart;
            }
            if (shot != null)
                shotOk = Screenshots.Capture(shot);
            Raylib.EndDrawing();
            window.Audio.Update(world, Dt);
            if (camera != null)
            {
                camera.Transform.Position = kept.Position;
                camera.Transform.Rotation = kept.Rotation;
            }
            _frame++;
            return step;
        }
    }

    /// <summary>
    /// The bench's camera: round the player 6 m out, rising from shoulder height (the crowd fills the
    /// view) to 14 m (the island to the horizon) and back twice a lap, looking out past the player.
    /// </summary>
    internal static void PlaceOnPath(Ridgeline.Engine.Core.Transform camera, Vector3 centre, int frame)
    {
        var t = frame % LapFrames / (float)LapFrames;
        var yaw = t * MathF.Tau;
        var rise = 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.Tau);
        var outward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var eye = centre - outward * 6f + new Vector3(0f, 1.8f + 12f * rise, 0f);
        var target = centre + outward * 20f + new Vector3(0f, 1f, 0f);
        camera.Position = eye;
        camera.Rotation = Ridgeline.Engine.Core.Transform.LookRotation(target - eye, Vector3.UnitY);
    }

    /// <summary>Samples that pass the depth test over a frame (an occlusion query): the pixels shaded, near enough.</summary>
    private sealed unsafe class SamplesQuery
    {
        private const uint SamplesPassed = 0x8914;
        private const uint QueryResult = 0x8866;
        private readonly delegate* unmanaged<uint, uint, void> _begin;
        private readonly delegate* unmanaged<uint, void> _end;
        private readonly delegate* unmanaged<uint, uint, uint*, void> _result;
        private readonly uint _id;

        private SamplesQuery(nint gen, nint begin, nint end, nint result)
        {
            _begin = (delegate* unmanaged<uint, uint, void>)begin;
            _end = (delegate* unmanaged<uint, void>)end;
            _result = (delegate* unmanaged<uint, uint, uint*, void>)result;
            uint id;
            ((delegate* unmanaged<int, uint*, void>)gen)(1, &id);
            _id = id;
        }

        public static SamplesQuery? TryCreate()
        {
            var gen = Gl.Proc("glGenQueries");
            var begin = Gl.Proc("glBeginQuery");
            var end = Gl.Proc("glEndQuery");
            var result = Gl.Proc("glGetQueryObjectuiv");
            return gen == 0 || begin == 0 || end == 0 || result == 0 ? null : new SamplesQuery(gen, begin, end, result);
        }

        public void Begin() => _begin(SamplesPassed, _id);

        public double End()
        {
            _end(SamplesPassed);
            uint samples;
            _result(_id, QueryResult, &samples);
            return samples;
        }
    }

    private static partial class Gl
    {
        [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
        public static partial void Finish();

        [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint GetProcAddress(string name);

        public static nint Proc(string name)
        {
            try
            {
                return GetProcAddress(name);
            }
            catch (DllNotFoundException)
            {
                return 0;
            }
            catch (EntryPointNotFoundException)
            {
                return 0;
            }
        }
    }

    private static double Percentile(List<double> samples, double p)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
