/*
 * Measures how long each given game build takes to reach its first menu frame and prints the
 * median, best and worst times. Run checks the paths, prepares one display and one scratch folder
 * for all starts, then calls OneStart for each program in turn. OneStart launches the process,
 * times the marker line on its standard output and waits for it to exit, so two builds never run
 * at once.
 */
using System.Diagnostics;
using System.Globalization;
using Ridgeline.Desktop.Platform;

namespace Ridgeline.Bench;

/// <summary>
/// Start-up time of built games: from starting the process to its first menu frame in a window
/// (the first line its input script prints, written as that frame is drawn). The builds take
/// turns, so a burst of load on the machine falls on all of them alike.
/// </summary>
internal static class StartupBench
{
    private const int Rounds = 9;
    private const string FirstFrame = "FRAME 0 scene=MainMenu";

    public static int Run(string[] args)
    {
        // The first argument is skipped; the rest are program paths, all checked before a display
        // or folder is created.
        var programs = args.Skip(1).ToList();
        if (programs.Count == 0)
        {
            Console.Error.WriteLine("usage: startup PROGRAM [PROGRAM...]   (a published Ridgeline, or a built Ridgeline.dll run by dotnet)");
            return 2;
        }
        foreach (var p in programs)
            if (!File.Exists(p))
            {
                Console.Error.WriteLine($"No such program: {p}");
                return 2;
            }

        using var display = VirtualDisplay.Acquire(1280, 720);
        var scratch = Directory.CreateTempSubdirectory("ridgeline-startup-");
        try
        {
            var script = Path.Combine(scratch.FullName, "quit.txt");
            // Makes the game quit by itself at the menu, which ends its output and lets OneStart
            // return.
            File.WriteAllLines(script, ["when MainMenu quit"]);
            // The paths are dictionary keys, so each program may be listed only once.
            var samples = programs.ToDictionary(p => p, _ => new List<double>());
            // Round 0 warms the file cache for every build and is not counted.
            for (var round = 0; round <= Rounds; round++)
                foreach (var program in programs)
                {
                    var ms = OneStart(program, script, display.Display, scratch.FullName);
                    if (round > 0)
                        samples[program].Add(ms);
                }

            Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}, {Environment.ProcessorCount} cores");
            foreach (var program in programs)
            {
                var s = samples[program];
                // With nine counted starts the median is the fifth smallest: ceil(4.5) - 1 gives
                // index 4.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"RESULT startup {program}: median {Stats.Percentile(s, 50):F0} ms, best {s.Min():F0} ms, worst {s.Max():F0} ms over {s.Count} starts"));
            }
            return 0;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static double OneStart(string program, string script, string display, string scratch)
    {
        var dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = scratch,
        };
        if (dll)
            start.ArgumentList.Add(program);
        foreach (var a in new[] { "--input-script", script, "--width", "1280", "--height", "720" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["RIDGELINE_DATA_DIR"] = Path.Combine(scratch, "data");

        // Started before the process, so the cost of creating it is part of the figure.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // Read in the background, because a child that fills an undrained error pipe would block
        // and never finish its output.
        var errors = p.StandardError.ReadToEndAsync();
        double? firstFrame = null;
        string? line;
        // Reading goes on after the marker so the child can keep writing; only the first match
        // sets the time.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (firstFrame == null && line.StartsWith(FirstFrame, StringComparison.Ordinal))
                firstFrame = clock.Elapsed.TotalMilliseconds;
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not quit within 120 s");
        }
        // A start without a menu frame throws, which ends the whole benchmark before any result is
        // printed.
        return firstFrame ?? throw new InvalidOperationException($"{program} drew no menu frame (exit {p.ExitCode}): {errors.Result}");
    }
}
