using Ridgeline.Content;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop;

/// <summary>Runs the game without a window at a fixed 1/60 s and prints the log and a summary.</summary>
public static class HeadlessRunner
{
    /// <summary>Frame duration of a headless run.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs the options' scene for the options' frames; returns the exit code.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        using var session = GameSession.Create(options.Seed, new TextWriterSink(output));
        var world = session.World;
        if (world.Scenes.GetBuildIndex(options.Scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene \"{options.Scene}\".");
            return Program.UsageExitCode;
        }
        world.Scenes.OpenNow(options.Scene);
        var frames = options.Frames ?? 600;
        var ran = 0;
        var trace = new RunTrace();
        while (ran < frames && !world.QuitRequested)
        {
            world.Step(FrameTime);
            ran++;
            trace.Observe(world, ran);
        }
        world.NotifyApplicationQuit();
        output.WriteLine("SUMMARY " + RunSummary.ToJson(world, ran, trace));
        output.Flush();
        return 0;
    }
}
