using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Ads;

namespace Ridgeline.Desktop.Runners;

/// <summary>Runs the game without a window at a fixed 1/60 s and prints the log and a summary.</summary>
public static class HeadlessRunner
{
    /// <summary>Frame duration of a headless run.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs the options' scene for the options' frames; returns the exit code.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        if (!InputScript.TryLoad(options.InputScript, out var script))
            return Program.UsageExitCode;
        Ridgeline.Content.Scenes.GameManagerObject.MobileControl = options.Touch;
        using var session = GameSession.Create(options.Seed, new TextWriterSink(output));
        var world = session.World;
        // Stepped at a fixed rate, so the ad network answers in game time and a seeded run repeats.
        AdsSystem.InstallOnGameClock(world);
        GameScenes.AddShowcase(world, options.Scene);
        if (options.Offline)
            world.Device.SimulatedReachability = NetworkReachability.NotReachable;
        var overlay = script?.Overlay(new ReferenceScreenDevices());
        if (overlay != null)
            Input.Of(world).Backend = overlay;
        if (options.Touch)
            Input.Of(world).SimulateTouchWithMouse = true;
        if (world.Scenes.GetBuildIndex(options.Scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene \"{options.Scene}\".");
            return Program.UsageExitCode;
        }
        world.Scenes.OpenNow(options.Scene);
        if (options.Undying)
            Ridgeline.Content.Actors.PlayerCharacter.MakeUndying(world);
        if (options.PreviewInterstitial)
            Ui.InterstitialPreview.Start(world);
        var frames = options.Frames ?? 600;
        var ran = 0;
        var trace = new RunTrace();
        using var signals = new QuitSignals();
        while (ran < frames && !world.QuitRequested && !signals.Requested)
        {
            script?.BeforeStep(ran, overlay!, world);
            world.Step(FrameTime);
            if (script != null)
                foreach (var shot in script.ShotsAfter(ran, world, output))
                    output.WriteLine($"FRAME {ran} no window: screenshot {shot} not taken");
            ran++;
            trace.Observe(world, ran);
        }
        if (signals.Received is { } signal)
            world.Log.Info($"Quitting on {signal}.");
        world.NotifyApplicationQuit();
        output.WriteLine("SUMMARY " + RunSummary.ToJson(world, ran, trace));
        output.Flush();
        return 0;
    }
}

/// <summary>No devices at all, on a screen the size of the reference screen, for scripted headless runs.</summary>
internal sealed class ReferenceScreenDevices : IInputBackend
{
    public void Poll(InputSnapshot state) =>
        state.ScreenSize = new System.Numerics.Vector2(Engine.UI.ReferenceScreen.Width, Engine.UI.ReferenceScreen.Height);
}
