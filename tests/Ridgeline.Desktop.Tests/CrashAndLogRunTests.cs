/*
 * Runs the built game against a fresh data folder per test, then compares what it left on disk
 * with its console output. The crash test is a chain of three starts on one folder: the first
 * crashes and writes a report, the second announces it, the third must stay silent. Their order
 * and the shared folder are what carry the state between them.
 */
using Ridgeline.Desktop.Diagnostics;

namespace Ridgeline.Desktop.Tests;

/// <summary>The built game's log file and crash report, in real runs with a window and without.</summary>
[Collection(DesktopCollection.Name)]
public sealed class CrashAndLogRunTests(DesktopRun run)
{
    /// <summary>
    /// Dropping a trailing \r and empty lines makes console lines comparable with those of
    /// File.ReadAllLines, whichever line ending the platform writes.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void A_window_run_leaves_a_log_file_holding_every_line_the_console_had_and_naming_only_itself()
    {
        // The random suffix gives an unused folder, which lets Assert.Single below count only this
        // run's log.
        var data = run.WorkPath("log-window-" + Guid.NewGuid().ToString("N"));
        var (code, output) = run.RunWithStore(data, "--scene", "MainMenu", "--frames", "30");
        Assert.True(code == 0, output);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, LogFiles.FolderName)));
        var logged = File.ReadAllLines(file);
        Assert.Contains(Path.GetFileName(file), logged[0]);
        // The log's first line names its own file and the console does not, so the comparison goes
        // one way: each console line must be in the log, not the reverse.
        Assert.DoesNotContain(Path.GetFileName(file), output);
        foreach (var line in Lines(output))
            Assert.Contains(line, logged);
    }

    [Fact]
    public void A_crash_writes_its_report_exits_non_zero_and_the_next_start_tells_once()
    {
        var data = run.WorkPath("crash-" + Guid.NewGuid().ToString("N"));
        var (code, output) = run.RunWithStore(data, "--headless", "--scene", "Level", "--frames", "60", "--crash-test");
        Assert.Equal(RunDiagnostics.CrashExitCode, code);
        Assert.DoesNotContain("SUMMARY", output);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, CrashReport.FolderName), "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains(CrashTest.Text, text);
        Assert.Contains("--crash-test", text);
        Assert.Contains("Runtime: .NET", text);
        // A log line inside the report shows that it carries the run's log as well as the
        // exception text and command line.
        Assert.Contains("[info] Store ", text);

        // The expected notice is built from the report's path, so the next start must point at
        // this very report.
        var notice = "[info] " + Content.Scenes.CrashNotice.Text(report);
        var (_, next) = run.RunWithStore(data, "--scene", "MainMenu", "--frames", "10", "--screenshot", Path.Combine(data, "told.png"));
        Assert.Contains(notice, Lines(next));
        DesktopRun.Keep(Path.Combine(data, "told.png"), "crash-notice.png");
        // Same folder again: the notice must have been used up by the start before.
        var (_, after) = run.RunWithStore(data, "--headless", "--scene", "MainMenu", "--frames", "10");
        Assert.DoesNotContain("closed unexpectedly", after);
    }

    [Fact]
    public void The_log_level_and_a_log_file_of_its_own_are_honoured_and_bad_values_refused()
    {
        var data = run.WorkPath("level-" + Guid.NewGuid().ToString("N"));
        var own = Path.Combine(data, "elsewhere", "mine.log");
        var (code, output) = run.RunWithStore(data, "--headless", "--scene", "MainMenu", "--frames", "10", "--log-level", "warning", "--log-file", own);
        Assert.Equal(0, code);
        Assert.DoesNotContain("[info]", output);
        // The summary still reaches the file at level warning, although info lines are kept off
        // the console.
        Assert.Contains("SUMMARY", File.ReadAllText(own));
        // Naming a log file replaces the usual one, so the default folder must not even be
        // created.
        Assert.False(Directory.Exists(Path.Combine(data, LogFiles.FolderName)));

        var (refused, why) = run.RunWithStore(data, "--headless", "--log-level", "loud");
        Assert.Equal(Program.UsageExitCode, refused);
        Assert.Contains("--log-level must be info, warning or error.", why);
    }
}
