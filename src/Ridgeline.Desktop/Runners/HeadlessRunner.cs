using Ridgeline.Engine.Cameras;
using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Desktop.Runners;

/// <summary>Runs the game without a window at a fixed step (1/60 s unless asked) and prints the log and a summary.</summary>
public static class HeadlessRunner
{
    /// <summary>Frame duration of a headless run unless <c>--step-rate</c> says otherwise.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames an autoplay run without <c>--frames</c> lasts at most: 30 minutes of game time.</summary>
    public const int AutoplayFrameLimit = 30 * 60 * 60;

    /// <summary>Runs the options' scene for the options' frames; returns the exit code.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        // A bot's run keeps nothing: its scores are no player's best, and what earlier runs left in
        // the store would make the same seed play differently.
        using var start = RunStart.Begin(options, new TextWriterSink(output), inMemoryStore: options.Autoplay, fixedStep: true);
        if (start == null)
            return Program.UsageExitCode;
        var world = start.World;
        var script = start.Script;
        var pilot = start.Pilot;
        var overlay = script?.Overlay(new ReferenceScreenDevices());
        if (overlay != null)
            Input.Of(world).Backend = overlay;
        if (pilot != null)
            Input.Of(world).Backend = pilot;
        // Silent, but mixed all the same: what would have sounded is counted, and can be recorded.
        using var mixer = new Engine.Audio.Mixing.SoftwareMixer();
        if (options.AudioOut != null && !Recording.Start(mixer, options.AudioOut))
            return Program.UsageExitCode;
        start.Open(options);
        // A bot left to itself plays until the player falls, or for half an hour of game time.
        var frames = options.Frames ?? (pilot != null ? AutoplayFrameLimit : 600);
        var ran = 0;
        var trace = new RunTrace();
        var sampler = options.SampleSeconds > 0 ? new SoakSampler(options.SampleSeconds) : null;
        using var signals = new QuitSignals();
        while (ran < frames && !world.QuitRequested && !signals.Requested)
        {
            script?.BeforeStep(ran, overlay!, world);
            pilot?.Think(world);
            world.Step(options.StepTime);
            mixer.Mix(world, options.StepTime);
            if (script != null)
                foreach (var shot in script.ShotsAfter(ran, world, output))
                    output.WriteLine($"FRAME {ran} no window: screenshot {shot} not taken");
            ran++;
            if (options.CrashTest)
                Diagnostics.CrashTest.Throw();
            trace.Observe(world, ran);
            sampler?.AfterFrame(world, ran, output);
            if (pilot != null && options.Frames == null && trace.PlayerDiedAtFrame != null)
                break;
        }
        if (signals.Received is { } signal)
            world.Log.Info($"Quitting on {signal}.");
        world.NotifyApplicationQuit();
        sampler?.Close(trace, output);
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
