/*
 * Measures how frame time grows with the number of figures in the Level. Run opens a display, a
 * session and a window, then for each crowd size replaces the figures and calls Measure, which
 * times many calls to Frame. Frame advances the world, draws and presents, adding each part's time
 * to static totals that Measure prints and resets. The totals are shared and unguarded, so only
 * one run may be active at a time.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ridgeline.Content;
using Ridgeline.Content.World;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// Frames per second of the Level at 1280×720 with growing crowds of humanoid figures, draw calls
/// per frame and bytes allocated per drawn frame. Needs a display; starts Xvfb when there is none.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Run looks up the results for 30, 100 and 300 by key, so those sizes must stay in the list; 0
    /// gives the cost of the level alone.
    /// </summary>
    private static readonly int[] Crowds = [0, 30, 100, 300];

    /// <summary>Runs the scenario; prints findings and a RESULT line. Options: --frames N, --quality N.</summary>
    public static int Run(string[] args)
    {
        var frames = ArgInt(args, "--frames", 600);
        var quality = ArgInt(args, "--quality", 1);
        using var display = VirtualDisplay.Acquire();
        // Has to happen before the window is opened, since that is when the windowing library
        // looks for its display.
        display.ApplyToProcess();

        using var session = GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        world.Device.SetQualityLevel(quality, true);
        using var window = DesktopWindow.Open(1280, 720, QualityProfile.For(quality).Msaa, world.Log);
        if (window == null)
            return 1;
        world.Scenes.OpenNow("Level");
        window.Scene.Profile = QualityProfile.For(quality);
        // Removes the frame rate cap; with one, the times would show the waiting rather than the
        // work.
        Raylib.SetTargetFPS(0);
        var loop = new FrameLoop(world, window);

        Console.WriteLine($"render: Level at 1280x720, quality {world.Device.QualityLevelNames[quality]}, {frames} frames per crowd, {FigureBuilder.PartCount} pieces per figure");
        var results = new Dictionary<int, (double Ms, double P99, int Calls, double Bytes)>();
        var figures = new List<SceneObject>();
        foreach (var crowd in Crowds)
        {
            // Takes away the previous crowd, so that each size is measured by itself and not on
            // top of the last.
            foreach (var f in figures)
                world.DestroyImmediate(f);
            figures.Clear();
            for (var i = 0; i < crowd; i++)
                figures.Add(PlaceFigure(world, i, crowd));
            results[crowd] = Measure(world, window, loop, frames);
            var r = results[crowd];
            Console.WriteLine($"  {crowd,3} figures: {1000.0 / r.Ms,6:F1} fps  median {r.Ms,6:F2} ms  p99 {r.P99,6:F2} ms  {r.Calls,3} draw calls  {r.Bytes,8:F1} B/frame");
        }
        var ratio = results[300].Ms / results[30].Ms;
        Console.WriteLine($"  frame time at 300 figures / at 30: {ratio:F2}; budget 11.1 ms at 90 fps, 16.7 ms at 60 fps");
        // Formatted with the invariant culture, so decimals have a point whatever the machine's
        // locale.
        Console.WriteLine(FormattableString.Invariant($"RESULT fps_100={1000.0 / results[100].Ms:F1} drawcalls_100={results[100].Calls} ratio_300_30={ratio:F2} bytes_per_frame_100={results[100].Bytes:F0}"));
        world.NotifyApplicationQuit();
        return 0;
    }

    /// <summary>
    /// Fills rows from the front. For 100 figures, √150 rounds up to 13 columns, so x runs from
    /// -9.6 to 9.6 and the eight rows from z 6 to 18.6. Every third figure gets the player's look,
    /// and the turn varies in a cycle of seven.
    /// </summary>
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

    /// <summary>
    /// Needs at least one frame. The median and p99 are picked from the sorted times: with 600
    /// frames, entries 300 and 594.
    /// </summary>
    private static (double Ms, double P99, int Calls, double Bytes) Measure(World world, DesktopWindow window, FrameLoop loop, int frames)
    {
        const float dt = 1f / 60f;
        // Sixty warm-up frames keep one-off costs, such as compiling methods on first use, out of
        // the times and the allocation count.
        for (var i = 0; i < 60; i++)
            Frame(world, window, loop, dt);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        // Read after the times array is allocated, so that array is not counted. Covers this
        // thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Frame(world, window, loop, dt);
            times[i] = clock.Elapsed.TotalMilliseconds - start;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // The totals also include the warm-up frames, hence the division by frames + 60.
        Console.WriteLine($"    split per frame: step {s_step / (frames + 60):F2} ms, draw submit {s_draw / (frames + 60):F2} ms, present {s_present / (frames + 60):F2} ms");
        // Reset for the next crowd, whose averages would otherwise include this one.
        s_step = s_draw = s_present = 0;
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], window.Scene.DrawCalls + 1, bytes);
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
        // Counted as part of the present time, together with EndDrawing.
        window.Audio.Update(world, dt);
        var t3 = Split.Elapsed.TotalMilliseconds;
        s_step += t1 - t0;
        s_draw += t2 - t1;
        s_present += t3 - t2;
    }

    /// <summary>
    /// Stops one short of the end because a value must follow the name. A value that is not a
    /// number is passed over, so a later repeat of the option can still count; otherwise the
    /// fallback is used.
    /// </summary>
    private static int ArgInt(string[] args, string name, int fallback)
    {
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out var v))
                return v;
        return fallback;
    }
}
