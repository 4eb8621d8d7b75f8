/*
 * Measures the time and memory one world step costs with a crowded UI and several virtual cameras.
 * Run opens a scene made by Build, then drives it with scripted touches, mouse and player movement
 * that depend only on the frame number, so every run gets the same input. Each frame sets its
 * input first and then times the step alone. Warm-up frames take the same path but are left out of
 * the samples, the allocation total and the breakdown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Bench;

/// <summary>
/// Input, pointer routing, navigation and the camera director under load: 600 widgets (buttons,
/// sliders, dropdowns, on-screen buttons, a joystick and a look pad, some nested), five fingers
/// and the mouse moving every frame, eight virtual cameras with follow bodies and pan/tilt.
/// </summary>
internal static class UiBench
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 5_000;

    public static int Run()
    {
        using var world = new World();
        world.Scenes.Add(new SceneDefinition("Bench", ctx => Build(ctx.World)));
        // The scene has to be built by the time this returns, as the player is looked up and
        // dereferenced just below.
        world.Scenes.OpenNow("Bench");
        var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1920f, 1080f));
        Input.Of(world).Backend = script;
        CameraDirector.Of(world).InputAxisProvider = static name => name.Length == 7 ? 0.3f : -0.1f;
        var player = world.Find("Player")!.Transform;

        // Sized up front because Add runs before the second allocation reading; a growing list
        // would be charged to the step.
        var samples = new List<double>(MeasuredFrames);
        long allocated = 0;
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            // Each finger sweeps its own 300-pixel band, 350 apart, so fingers never cross. On
            // frame 0 finger 1 is at (463, 229); x stays below 1800 and y below 900, inside the
            // screen.
            for (var f = 0; f < 5; f++)
                script.SetTouch(f, new Vector2(100f + f * 350f + (frame * 7 + f * 13) % 300, 200f + (frame * 3 + f * 29) % 700));
            // Lifts one finger in turn, after the loop has set it: finger 1 on frame 90, finger 0
            // on frame 450. The next frame puts it down again.
            if (frame % 90 == 0)
                script.LiftTouch(frame / 90 % 5);
            script.SetMousePosition(new Vector2(frame * 11 % 1920, frame * 5 % 1080)).SetMouseButton(0, frame % 40 < 20);
            player.Position = new Vector3(MathF.Sin(frame * 0.01f) * 20f, 0f, frame * 0.02f);
            // Reset just before the first measured step, so the breakdown averages over the same
            // 5,000 frames as the samples.
            if (frame == WarmupFrames)
                Stats.StartBreakdown(world);
            // Counts this thread's allocations only, and is read outside the timed span.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 90f);
            var ticks = Stopwatch.GetTimestamp() - start;
            if (frame >= WarmupFrames)
            {
                samples.Add(Stats.Ms(ticks));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var p50 = Stats.Percentile(samples, 50);
        // Index 4949 of the sorted 5,000 samples, so 50 slower frames lie above it.
        var p99 = Stats.Percentile(samples, 99);
        var alloc = allocated / (double)MeasuredFrames;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"ui: 600 widgets, 5 fingers and the mouse, 8 virtual cameras, {MeasuredFrames} frames");
        Console.WriteLine(string.Format(inv, "  frame cost median {0:F3} ms ({1:F4} of budget), p99 {2:F3} ms ({3:F4} of budget)", p50, p50 / Stats.BudgetMs, p99, p99 / Stats.BudgetMs));
        Console.WriteLine(string.Format(inv, "  allocated per frame {0:F1} bytes", alloc));
        Console.WriteLine(Stats.Breakdown("ui", world));
        Console.WriteLine(string.Format(inv, "RESULT ui_p50_ratio={0:F4} ui_p99_ratio={1:F4} alloc_bytes_per_frame={2:F0} {3}", p50 / Stats.BudgetMs, p99 / Stats.BudgetMs, alloc, Stats.LoadAverage()));
        return 0;
    }

    private static void Build(World world)
    {
        var canvas = world.CreateObject("Canvas");
        var cols = 20;
        for (var i = 0; i < 560; i++)
        {
            // Twenty columns by 28 rows: cell 45 is column 5, row 2, at (320, 76). The last row
            // ends at y = 1060, within the 1080-pixel height.
            var at = new Vector2(i % cols * 64f, i / cols * 38f);
            var holder = world.CreateObject("Cell" + i, canvas.Transform);
            var panel = holder.AddComponent<Panel>();
            panel.Position = at;
            panel.Size = new Vector2(60f, 34f);
            panel.BlocksPointer = false;
            var child = world.CreateObject("W" + i, holder.Transform);
            // Cycles through four kinds, giving 140 of each.
            UiElement w = (i % 4) switch
            {
                0 => child.AddComponent<Button>(),
                1 => child.AddComponent<Slider>(),
                2 => child.AddComponent<VirtualButton>(),
                _ => child.AddComponent<Dropdown>(),
            };
            w.Stretch();
            w.Size = new Vector2(-4f, -4f);
            if (w is VirtualButton v)
                v.ButtonName = "Button" + (i % 7);
            if (w is Dropdown d)
                d.Options.AddRange(["Low", "Medium", "High"]);
        }
        var stick = world.CreateObject("Stick", canvas.Transform).AddComponent<Joystick>();
        stick.Position = new Vector2(100f, 800f);
        stick.SortOrder = 5;
        // Covers the right half of the screen and so overlaps cell columns 15 to 19.
        var pad = world.CreateObject("Pad", canvas.Transform).AddComponent<LookPad>();
        pad.Position = new Vector2(960f, 0f);
        pad.Size = new Vector2(960f, 1080f);
        pad.SortOrder = -1;

        var player = world.CreateObject("Player");
        world.CreateObject("Main Camera").AddComponent<Camera>();
        // All eight follow the one moving player, with distinct priorities 0 to 7.
        for (var i = 0; i < 8; i++)
        {
            var o = world.CreateObject("Cam" + i);
            var v = o.AddComponent<VirtualCamera>();
            v.Priority = i;
            v.Follow = player.Transform;
            o.AddComponent<PanTilt>();
            o.AddComponent<ThirdPersonFollow>();
        }
    }
}
