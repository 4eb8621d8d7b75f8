using Ridgeline.Content;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Desktop.Runners;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Ads;

namespace Ridgeline.Desktop;

/// <summary>The game in a native window.</summary>
public static class WindowHost
{
    /// <summary>Longest frame the world is stepped by; a longer stall is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Runs the game in a window until it closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        if (!InputScript.TryLoad(options.InputScript, out var script))
            return Program.UsageExitCode;
        if (Platform.DisplayCheck.Problem() is { } noScreen)
        {
            Console.Error.WriteLine($"{DesktopWindow.NoWindowMessage} ({noScreen})");
            return 1;
        }
        Ridgeline.Content.Scenes.GameManagerObject.MobileControl = options.Touch;
        using var session = GameSession.Create(options.Seed, new TextWriterSink(Console.Out));
        var world = session.World;
        // A run counted in frames (or driven by a script) steps 1/60 s a frame: the ad network
        // answers in that game time too, so what has happened by frame N is the same on every run.
        if (options.Frames != null || script != null)
            AdsSystem.InstallOnGameClock(world);
        GameScenes.AddShowcase(world, options.Scene);
        if (world.Scenes.GetBuildIndex(options.Scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene {DataValues.Quote(options.Scene)}.");
            return Program.UsageExitCode;
        }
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
        world.Scenes.PrepareOnWorkerThread = true;
        world.Scenes.MinimumLoadSeconds = options.LoadSeconds;
        if (options.Offline)
            world.Device.SimulatedReachability = NetworkReachability.NotReachable;
        world.Scenes.OpenNow(options.Scene);
        if (options.Undying)
            Ridgeline.Content.Actors.PlayerCharacter.MakeUndying(world);
        if (options.PreviewInterstitial)
            InterstitialPreview.Start(world);
        if (options.Touch)
            Input.Of(world).SimulateTouchWithMouse = true;
        window.NavOverlay.Visible = options.NavOverlay;
        window.FrameStats.Visible = options.NavOverlay;
        using var signals = new QuitSignals();
        // A run of a set number of frames or a script takes the same pictures on any machine, so it
        // never trades looks for speed; a free-running window does unless told not to.
        var adaptive = new AdaptiveQuality(world.Log, options.AdaptiveFloor) { Enabled = options.AdaptiveQuality && options.Frames == null && script == null };
        var pilot = options.Autoplay ? new Ridgeline.Content.Autoplay.AutoPilot(options.Seed) : null;
        var loop = new FrameLoop(world, window, script, signals, adaptive, pilot);
        var ran = loop.Run(options.Frames, options.Screenshot);
        if (signals.Received is { } signal)
            world.Log.Info($"Quitting on {signal}.");
        world.NotifyApplicationQuit();
        return ran ? 0 : 1;
    }
}
