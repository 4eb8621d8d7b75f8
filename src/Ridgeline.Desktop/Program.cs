/*
 * Turns the command line into one run of the game and the run's outcome into an exit code. Main
 * declares the options, parses them, copies the values into a DesktopOptions and checks their
 * ranges; only then does it start the diagnostics, take the lock on the saved data and hand over
 * to the headless or the windowed runner. Help, version and icon requests return before any of
 * that. The order matters: a refused command line ends before a log or a lock exists, and the lock
 * is held until the runner has returned. Failures come back as different codes for usage, data
 * files and crashes.
 */
using System.CommandLine;
using Ridgeline.Desktop.Runners;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Desktop;

/// <summary>The executable: parses the options and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Exit code for options that cannot be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit code for data files that cannot be loaded.</summary>
    public const int DataExitCode = 3;

    /// <summary>The smallest window side the options accept, in pixels.</summary>
    public const int MinWindowSide = 64;

    /// <summary>The largest: beyond it the window system refuses the window (and the frame would not fit in memory).</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // Comes before the first write, so help, usage errors and the version can reach the
        // prompt. A start without arguments skips it and attaches to no console.
        if (args.Length > 0)
            Platform.ParentConsole.AttachWhenStartedFromOne();
        // These locals are also the keys the values are read back with. A new option needs a
        // declaration here, a place in the root command's list, a line in DesktopOptions and, if
        // its range is limited, a check further down.
        var scene = new Option<string>("--scene") { Description = "Scene to open first (MainMenu, Level, ...)", DefaultValueFactory = _ => "MainMenu" };
        // Nullable, so that not given differs from 0: null lets a window run until it is closed
        // and a headless run stop at 600 frames, while 0 runs no frame at all.
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG screenshot to this path after the last frame" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var quality = new Option<int?>("--quality") { Description = "Quality level index" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s" };
        var inputScript = new Option<string?>("--input-script") { Description = "Run a file of scripted pointer and key commands and screenshots" };
        var loadSeconds = new Option<double>("--load-seconds") { Description = "Make each background scene load last at least this many seconds of game time" };
        var touch = new Option<bool>("--touch") { Description = "Play with the on-screen touch controls (the mouse is one finger)" };
        var offline = new Option<bool>("--offline") { Description = "Report no network connection (shows the notice)" };
        var navOverlay = new Option<bool>("--nav-overlay") { Description = "Show the debug overlay (navigation, frame costs) from the start (F3 toggles it)" };
        var undying = new Option<bool>("--undying") { Description = "The player never falls below 1 hit point (for soaks, scripted runs and screenshots of the level)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the level through the input layer (deterministic for a --seed)" };
        var sampleSeconds = new Option<double>("--sample-seconds") { Description = "Headless: print memory and live objects every this many seconds of game time, and check the objects against their bound at the end" };
        var fixedQuality = new Option<bool>("--no-adaptive-quality") { Description = "Keep the chosen quality however slow the frames run" };
        // The default and the range check follow the Deepest constant, but the 6 in this text is
        // typed by hand and has to be changed along with it.
        var adaptiveFloor = new Option<int>("--adaptive-floor") { Description = "Deepest step adaptive quality may take: 0 (none) to 6 (thin vegetation, no shadows, half resolution)", DefaultValueFactory = _ => Rendering.AdaptiveQuality.Deepest };
        var previewAd = new Option<bool>("--preview-interstitial") { Description = "Show a full-screen house ad over the scene as soon as one loads" };
        var difficulty = new Option<string?>("--difficulty") { Description = "Play this run at easy, normal or hard, whatever the settings hold (the settings keep theirs)" };
        var kindsFromWave = new Option<int>("--kinds-from-wave") { Description = "The level's waves bring the kinds the wave table names from this wave on (1 to 1000; 5 brings the boss first); their sizes and timing are the level's own", DefaultValueFactory = _ => 1 };
        var noRoster = new Option<bool>("--no-roster") { Description = "The level without the roster: the melee enemy from one spawn point, one every 10 s" };
        var noShop = new Option<bool>("--no-shop") { Description = "The bot never spends its cash (with --autoplay): to compare runs with and without buying" };
        var stepRate = new Option<int>("--step-rate") { Description = "Frames per second of game time in a headless, --frames or scripted run (20 to 240; 60 by default)", DefaultValueFactory = _ => 60 };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the game's own mix to this WAV file (16-bit stereo, one second per second of game time)" };
        var logFile = new Option<string?>("--log-file") { Description = "Write this run's log to this file instead of a new one in the data folder's logs" };
        var logLevel = new Option<string>("--log-level") { Description = "Least severity of the lines logged: info, warning or error", DefaultValueFactory = _ => "info" };
        // Proves the crash report from a real run; no player needs it, so --help does not list it.
        var crashTest = new Option<bool>("--crash-test") { Description = "Throw on the game thread after the first frame", Hidden = true };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon to this path and quit: a 256×256 PNG, or a Windows icon when the path ends in .ico" };

        // The initializer adds each option to the command. One declared above but left out here
        // would be refused as an unknown argument.
        var root = new RootCommand("Ridgeline: a third-person wave shooter.")
        {
            scene, frames, screenshot, width, height, quality, seed, headless, inputScript, touch, loadSeconds, navOverlay, offline, previewAd, undying, autoplay, sampleSeconds, fixedQuality, adaptiveFloor, stepRate, difficulty, kindsFromWave, noRoster, noShop, audioOut, logFile, logLevel, crashTest, writeIcon,
        };

        // Asked for help, the player gets it, whatever else the line holds (a mode, a bad value).
        if (args.Any(a => a is "--help" or "-h" or "-?"))
            return root.Parse(["--help"]).Invoke();
        // Bad input does not throw here; it is collected in Errors. Returning on those first means
        // the reads below only meet values that could be converted, so "--frames abc" ends in the
        // usage text.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return Usage(root, result.Errors.Select(e => e.Message));
        // The root command is given no action of its own, so a non-null one comes from an option
        // the library provides. The look at the arguments limits this to the version request.
        if (result.Action != null && args.Any(a => a is "--version"))
            return result.Invoke();

        // Answered ahead of the range checks, so "--write-icon a.png --width 1" still writes the
        // icon. An empty path also gets in here and fails inside WriteIcon with code 1.
        if (result.GetValue(writeIcon) is { } iconPath)
            return WriteIcon(iconPath);

        // The values are copied unchecked, and nothing may act on them until the checks below have
        // passed. An unknown log level becomes Info here, to be refused later from its raw text.
        // SizeGiven asks whether a side was typed, not whether it differs from the default:
        // "--width 1280" counts as given.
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
            PreviewInterstitial = result.GetValue(previewAd),
            InputScript = result.GetValue(inputScript),
            Touch = result.GetValue(touch),
            LoadSeconds = result.GetValue(loadSeconds),
            Offline = result.GetValue(offline),
            NavOverlay = result.GetValue(navOverlay),
            Undying = result.GetValue(undying),
            Autoplay = result.GetValue(autoplay),
            SampleSeconds = result.GetValue(sampleSeconds),
            AdaptiveQuality = !result.GetValue(fixedQuality),
            AdaptiveFloor = result.GetValue(adaptiveFloor),
            StepRate = result.GetValue(stepRate),
            Difficulty = result.GetValue(difficulty),
            NoRoster = result.GetValue(noRoster),
            NoShop = result.GetValue(noShop),
            KindsFromWave = result.GetValue(kindsFromWave),
            LogFile = result.GetValue(logFile),
            AudioOut = result.GetValue(audioOut),
            LogLevel = Diagnostics.LevelFilterSink.Parse(result.GetValue(logLevel)) ?? Engine.Core.LogLevel.Info,
            CrashTest = result.GetValue(crashTest),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
        };

        // Problems are gathered rather than returned one by one, so "--width 10 --step-rate 5"
        // reports both in one go.
        var problems = new List<string>();
        // A missing value is null, which does not match the pattern and so passes, here as for
        // --quality.
        if (options.Frames is < 0)
            problems.Add("--frames must be 0 or more.");
        // Both ends are allowed: 64 and 8192 pass, 63 and 8193 do not.
        if (options.Width is < MinWindowSide or > MaxWindowSide || options.Height is < MinWindowSide or > MaxWindowSide)
            problems.Add($"--width and --height must be {MinWindowSide} to {MaxWindowSide}.");
        if (options.Quality is < 0)
            problems.Add("--quality must be 0 or more.");
        // NaN compares false with both bounds and would slip through the range pattern, so it is
        // tested by itself.
        if (options.LoadSeconds is < 0 or > 600 || double.IsNaN(options.LoadSeconds))
            problems.Add("--load-seconds must be 0 to 600.");
        if (options.AdaptiveFloor is < 0 or > Rendering.AdaptiveQuality.Deepest)
            problems.Add($"--adaptive-floor must be 0 to {Rendering.AdaptiveQuality.Deepest}.");
        if (options.SampleSeconds is < 0 || double.IsNaN(options.SampleSeconds))
            problems.Add("--sample-seconds must be 0 or more.");
        if (options.StepRate is < 20 or > 240)
            problems.Add("--step-rate must be 20 to 240.");
        // A negative index means the name is not a known difficulty. Null means the option was not
        // given and is left alone.
        if (options.Difficulty != null && Content.Scenes.RosterSetup.DifficultyIndex(options.Difficulty) < 0)
            problems.Add("--difficulty must be easy, normal or hard.");
        if (options.KindsFromWave is < 1 or > 1000)
            problems.Add("--kinds-from-wave must be 1 to 1000.");
        // Parsed a second time from the raw text, because the options already hold Info in place
        // of a bad name and can no longer show the mistake.
        if (Diagnostics.LevelFilterSink.Parse(result.GetValue(logLevel)) == null)
            problems.Add("--log-level must be info, warning or error.");
        if (options.AudioOut is { Length: 0 })
            problems.Add("--audio-out needs a path.");
        if (options.LogFile is { Length: 0 })
            problems.Add("--log-file needs a path.");
        // The frame loop reads one input source and prefers the bot to the script's overlay, so
        // with both given the script's key and pointer commands would not reach the game.
        if (options.Autoplay && options.InputScript != null)
            problems.Add("--autoplay and --input-script both drive the input; give one.");
        if (problems.Count > 0)
            return Usage(root, problems);

        // Declared outside the try so that the crash filter can use it, and disposed as Main
        // returns, after the finally block has released the lock.
        using var diagnostics = Diagnostics.RunDiagnostics.Start(args, options.LogFile);
        // A bot's headless run keeps its store in memory and may run beside anything.
        StoreLock? storeLock = null;
        // Only the two options together skip the lock; a headless run without the bot takes it
        // like a windowed one.
        if (!(options.Headless && options.Autoplay))
        {
            var storePath = Store.DefaultPath();
            // An outcome not listed here falls through and the run goes on with whatever lock was
            // handed out.
            switch (StoreLock.TryTake(storePath, out storeLock, out var lockDetail))
            {
                case StoreLock.Outcome.HeldElsewhere:
                    // The player only started it twice: not an error, and the running copy's store stays untouched.
                    Console.Out.WriteLine(AlreadyRunningText);
                    // Leaves before the try block, so no runner starts.
                    return 0;
                case StoreLock.Outcome.Unavailable:
                    // Not fatal: the player gets a warning and the game still runs.
                    Console.Error.WriteLine($"Could not lock the saved data at '{storePath}' ({lockDetail}); running without the lock.");
                    break;
            }
        }

        try
        {
            // The scene name has not been checked so far. The headless runner looks it up in the
            // world and returns the usage code itself when it is unknown.
            return options.Headless ? HeadlessRunner.Run(options, Console.Out) : WindowHost.Run(options);
        }
        catch (Ridgeline.Engine.Core.DataAssetException e)
        {
            // This clause has to stay above the general one: clauses are tried in order, and a
            // data failure would otherwise be offered to the crash report first.
            Console.Error.WriteLine("The game's data files cannot be loaded:");
            Console.Error.WriteLine(e.Message);
            return DataExitCode;
        }
        // The filter runs before the run's own clean-up, while the store still holds the settings.
        catch (Exception e) when (diagnostics.Crash(e))
        {
            // Reached only when Crash returned true; on false the exception is not caught here.
            return Diagnostics.RunDiagnostics.CrashExitCode;
        }
        finally
        {
            // Null when the lock was skipped, hence the conditional call.
            storeLock?.Dispose();
        }
    }

    /// <summary>What a second start on a store another running copy holds prints, before it exits with 0.</summary>
    public const string AlreadyRunningText = "Ridgeline is already running";

    /// <summary>
    /// Returns 0 when the file is written and 1 when it cannot be, apart from the usage and data
    /// codes.
    /// </summary>
    private static int WriteIcon(string path)
    {
        try
        {
            // The path is made absolute first, so a bare "icon.png" yields the current folder. A
            // path that is itself a root has no parent, which the next check lets pass.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var size = Branding.IconArt.DesktopSize;
            // The ending alone picks the format, in either case: "a.ICO" gives a Windows icon,
            // "a.jpg" or no ending a PNG. The encoder gets the same side that the art was drawn
            // at. An existing file is overwritten.
            File.WriteAllBytes(path, path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)
                ? Branding.IconFile.Encode()
                : Branding.PngFile.Encode(size, size, Branding.IconArt.Draw(size)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only path and disk failures end up here; other exceptions leave Main uncaught, as
            // its own try block has not been entered yet.
            Console.Error.WriteLine($"--write-icon {path}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Writes to the error stream, which keeps standard output free for a run's results, and
    /// returns the code so that callers can return its result directly.
    /// </summary>
    private static int Usage(RootCommand root, IEnumerable<string> problems)
    {
        // The parser's messages repeat what was typed: cut and escaped like any value from outside.
        foreach (var p in problems)
            Console.Error.WriteLine(Ridgeline.Engine.Core.DataValues.Echo(p));
        Console.Error.WriteLine();
        // This summary is typed by hand, not built from the declared options, so a renamed or
        // removed option must be changed here too.
        Console.Error.WriteLine("Usage: Ridgeline [--headless] [--scene NAME] [--frames N] [--seed S] [--screenshot PATH]");
        Console.Error.WriteLine("                 [--width W] [--height H] [--quality N] [--touch] [--nav-overlay]");
        Console.Error.WriteLine("                 [--input-script PATH] [--load-seconds S] [--offline] [--preview-interstitial]");
        Console.Error.WriteLine("                 [--autoplay] [--undying] [--difficulty easy|normal|hard] [--kinds-from-wave N] [--no-roster] [--sample-seconds S] [--no-adaptive-quality] [--adaptive-floor N]");
        Console.Error.WriteLine("                 [--step-rate N] [--log-file PATH] [--log-level info|warning|error] [--audio-out PATH.wav]");
        Console.Error.WriteLine("       Ridgeline --version | --write-icon PATH");
        Console.Error.WriteLine("Run with --help for details.");
        return UsageExitCode;
    }
}
