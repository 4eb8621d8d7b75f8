using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ridgeline.Content;
using Ridgeline.Content.Outdoors;
using Ridgeline.Desktop.Platform;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;

namespace Ridgeline.Desktop.Runners;

/// <summary>
/// Frames per second of the Level at 1280×720 with growing crowds of humanoid figures, draw calls
/// per frame and bytes allocated per drawn frame. Needs a display; starts Xvfb when there is none.
/// </summary>
public static class RenderBench
{
    private static readonly int[] Crowds = [0, 30, 100, 300];

    /// <summary>Runs the scenario; prints findings and a RESULT line. Options: --frames N, --quality N.</summary>
    public static int Run(string[] args)
    {
        var frames = BenchArgs.Int(args, "--frames", 600);
        var quality = BenchArgs.Int(args, "--quality", 1);
        using var display = VirtualDisplay.Acquire();
        display.ApplyToProcess();

        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Device.SetQualityLevel(quality, true);
        using var window = DesktopWindow.Open(1280, 720, QualityProfile.For(quality).Msaa, world.Log);
        if (window == null)
            return 1;
        world.Scenes.OpenNow("Level");
        // The crowd is the bench's own figures: no waves come, so nothing fights and the player lives.
        var spawner = world.Find("EnemySpawner");
        if (spawner != null)
            world.DestroyImmediate(spawner);
        window.Scene.Profile = QualityProfile.For(quality);
        Raylib.SetTargetFPS(0);
        var loop = new FrameLoop(world, window);

        var rounds = Math.Max(1, BenchArgs.Int(args, "--rounds", 4));
        Console.WriteLine($"render: Level at 1280x720, quality {world.Device.QualityLevelNames[quality]}, {frames} frames per crowd in {rounds} rounds, {FigureBuilder.PartCount} pieces per figure");
        // The crowds take turns, round after round, so a change in the machine's load falls on all
        // of them alike instead of on whichever crowd was being measured at the time.
        var times = new Dictionary<int, List<double>>();
        var bytes = new Dictionary<int, double>();
        var calls = new Dictionary<int, int>();
        var splits = new Dictionary<int, (double Step, double Draw, double Present)>();
        foreach (var crowd in Crowds)
        {
            times[crowd] = new List<double>(frames);
            bytes[crowd] = 0;
            splits[crowd] = default;
        }
        var figures = new List<SceneObject>();
        var perRound = Math.Max(1, frames / rounds);
        for (var round = 0; round < rounds; round++)
        {
            foreach (var crowd in Crowds)
            {
                foreach (var f in figures)
                    world.DestroyImmediate(f);
                figures.Clear();
                for (var i = 0; i < crowd; i++)
                    figures.Add(PlaceFigure(world, i, crowd));
                var m = Measure(world, window, loop, perRound, times[crowd]);
                bytes[crowd] += m.Bytes / rounds;
                calls[crowd] = m.Calls;
                var sp = splits[crowd];
                splits[crowd] = (sp.Step + m.Step / rounds, sp.Draw + m.Draw / rounds, sp.Present + m.Present / rounds);
            }
        }

        var median = new Dictionary<int, double>();
        var p99s = new Dictionary<int, double>();
        foreach (var crowd in Crowds)
        {
            var sorted = times[crowd].ToArray();
            Array.Sort(sorted);
            median[crowd] = sorted[sorted.Length / 2];
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
            p99s[crowd] = p99;
            var sp = splits[crowd];
            Console.WriteLine($"  {crowd,3} figures: {1000.0 / median[crowd],6:F1} fps  median {median[crowd],6:F2} ms  p99 {p99,6:F2} ms  {calls[crowd],3} draw calls  {bytes[crowd],8:F1} B/frame"
                + $"  (step {sp.Step:F2}, draw submit {sp.Draw:F2}, present {sp.Present:F2} ms)");
        }
        var ratio = median[300] / median[30];
        Console.WriteLine($"  frame time at 300 figures / at 30: {ratio:F2}; budget 11.1 ms at 90 fps, 16.7 ms at 60 fps");
        // The frame's cost is a p99; the median's frames per second are given beside it.
        Console.WriteLine(FormattableString.Invariant($"RESULT frame_100_p99_ms={p99s[100]:F2} fps_100={1000.0 / median[100]:F1} drawcalls_100={calls[100]} ratio_300_30={ratio:F2} bytes_per_frame_100={bytes[100]:F0} {BenchArgs.LoadAverage()}"));
        world.NotifyApplicationQuit();
        return 0;
    }

    private static SceneObject PlaceFigure(World world, int i, int count)
    {
        // A loose crowd in front of the level's camera, spread over the arena.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.5f));
        var x = (i % columns - (columns - 1) * 0.5f) * 1.6f;
        var z = 6f + i / columns * 1.8f;
        var look = i % 3 == 0 ? FigureLook.Player : FigureLook.Enemy;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + (i % 7) * 0.3f);
        return FigureBuilder.Create(world, "Figure", look, new Vector3(x, OutdoorWorld.HeightAt(x, z), z), rotation);
    }

    private static (int Calls, double Bytes, double Step, double Draw, double Present) Measure(World world, DesktopWindow window, FrameLoop loop, int frames, List<double> times)
    {
        const float dt = 1f / 60f;
        for (var i = 0; i < 30; i++)
            Frame(world, window, loop, dt);
        s_step = s_draw = s_present = 0;
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Frame(world, window, loop, dt);
            // The list was sized for every frame up front, so adding never allocates here.
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (window.Scene.DrawCalls + 1, bytes, s_step / frames, s_draw / frames, s_present / frames);
    }

    private static readonly Stopwatch Split = Stopwatch.StartNew();
    private static double s_step, s_draw, s_present;

    private static void Frame(World world, DesktopWindow window, FrameLoop loop, float dt)
    {
        var t0 = Split.Elapsed.TotalMilliseconds;
        world.Step(dt);
        var t1 = Split.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        loop.DrawFrame(dt);
        var t2 = Split.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        window.Audio.Update(world, dt);
        var t3 = Split.Elapsed.TotalMilliseconds;
        s_step += t1 - t0;
        s_draw += t2 - t1;
        s_present += t3 - t2;
    }
}
