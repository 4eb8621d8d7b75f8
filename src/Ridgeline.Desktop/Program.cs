using System.CommandLine;

namespace Ridgeline.Desktop;

/// <summary>The executable: parses the options and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Exit code for options that cannot be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to open first (MainMenu, Level, ...)", DefaultValueFactory = _ => "MainMenu" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG screenshot to this path after the last frame" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var quality = new Option<int?>("--quality") { Description = "Quality level index" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s" };
        var navOverlay = new Option<bool>("--nav-overlay") { Description = "Show the navigation overlay from the start (F3 toggles it)" };

        var root = new RootCommand("Ridgeline: a third-person wave shooter.")
        {
            scene, frames, screenshot, width, height, quality, seed, headless, navOverlay,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return Usage(root, result.Errors.Select(e => e.Message));
        if (result.Action != null && result.GetValue(headless) == false && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
            return result.Invoke();

        var options = new DesktopOptions
        {
            Scene = result.GetValue(scene) ?? "MainMenu",
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Quality = result.GetValue(quality),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            NavOverlay = result.GetValue(navOverlay),
        };

        var problems = new List<string>();
        if (options.Frames is < 0)
            problems.Add("--frames must be 0 or more.");
        if (options.Width < 64 || options.Height < 64)
            problems.Add("--width and --height must be at least 64.");
        if (options.Quality is < 0)
            problems.Add("--quality must be 0 or more.");
        if (problems.Count > 0)
            return Usage(root, problems);

        return options.Headless ? HeadlessRunner.Run(options, Console.Out) : WindowHost.Run(options);
    }

    private static int Usage(RootCommand root, IEnumerable<string> problems)
    {
        foreach (var p in problems)
            Console.Error.WriteLine(p);
        Console.Error.WriteLine();
        Console.Error.WriteLine("Usage: Ridgeline [--headless] [--scene NAME] [--frames N] [--seed S] [--screenshot PATH]");
        Console.Error.WriteLine("                 [--width W] [--height H] [--quality N] [--nav-overlay]");
        Console.Error.WriteLine("Run with --help for details.");
        return UsageExitCode;
    }
}
