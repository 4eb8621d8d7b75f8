using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;

namespace Ridgeline.Desktop;

/// <summary>The game in a native window.</summary>
public static class WindowHost
{
    /// <summary>Longest frame the world is stepped by; a longer stall is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Runs the game in a window until it closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        // Asked before anything opens: without a screen the window library crashes the process.
        if (Platform.DisplayCheck.Problem() is { } noScreen)
        {
            Console.Error.WriteLine($"{DesktopWindow.NoWindowMessage} ({noScreen})");
            return 1;
        }
        using var start = RunStart.Begin(options, new TextWriterSink(Console.Out), inMemoryStore: false, fixedStep: false);
        if (start == null)
            return Program.UsageExitCode;
        var world = start.World;
        var script = start.Script;
        if (options.Quality is { } q)
        {
            if (q >= world.Device.QualityLevelNames.Count)
            {
                Console.Error.WriteLine($"--quality must be 0 to {world.Device.QualityLevelNames.Count - 1}.");
                return Program.UsageExitCode;
            }
            world.Device.SetQualityLevel(q, true);
        }

        using var window = DesktopWindow.Open(options.Width, options.Height, QualityProfile.For(world.Device.QualityLevel).Msaa, world.Log);
        if (window == null)
            return 1;
        // The picture starts at the level the window opened with: a first scene that applies its
        // stored level without the expensive changes must keep this one's shadow map, not the
        // renderer's own default's.
        window.Scene.Profile = QualityProfile.For(world.Device.QualityLevel);
        if (options.AudioOut != null && !Runners.Recording.Start(window.Audio.Mixer, options.AudioOut))
            return Program.UsageExitCode;
        world.Scenes.PrepareOnWorkerThread = true;
        world.Scenes.MinimumLoadSeconds = options.LoadSeconds;
        // Sizes given on the command line hold for the run; the stored ones otherwise.
        if (options.SizeGiven)
            world.Display.Request(Engine.Devices.WindowMode.Windowed, null, Game.Settings.DisplayPreferences.VSync(world), Game.Settings.DisplayPreferences.FrameCap(world));
        else
            Game.Settings.DisplayPreferences.Apply(world);
        start.Open(options);
        window.NavOverlay.Visible = options.NavOverlay;
        window.FrameStats.Visible = options.NavOverlay;
        using var signals = new QuitSignals();
        // A run of a set number of frames or a script takes the same pictures on any machine, so it
        // never trades looks for speed; a free-running window does unless told not to.
        var adaptive = new AdaptiveQuality(world.Log, options.AdaptiveFloor) { Enabled = options.AdaptiveQuality && options.Frames == null && script == null };
        var loop = new FrameLoop(world, window, script, signals, adaptive, start.Pilot, options.StepTime, options.CrashTest);
        var ran = loop.Run(options.Frames, options.Screenshot);
        if (signals.Received is { } signal)
            world.Log.Info($"Quitting on {signal}.");
        world.NotifyApplicationQuit();
        return ran ? 0 : 1;
    }
}
