/*
 * Tests the log writer, the naming and pruning of log files and the crash report directly, with no
 * window or game process. Each test works in a temporary folder of its own, made in the
 * constructor and deleted in Dispose, as xUnit creates a new instance for every test case. Times
 * are passed in as fixed values, so file names and their order can be stated exactly.
 */
using Ridgeline.Desktop.Diagnostics;

namespace Ridgeline.Desktop.Tests;

/// <summary>The run's log file, its names and how many are kept, and the crash report's note, without a game.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ridgeline-runlog-" + Guid.NewGuid().ToString("N"));

    public RunLogTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_from_many_threads_all_reach_the_file_in_each_threads_order_and_the_last_200_stay_in_memory()
    {
        var path = Path.Combine(_folder, "a", "run.log");
        using (var log = RunLog.Create(path))
        {
            // Neither the folder "a" nor the file existed before, so Create has to make both.
            Assert.True(log.IsOpen);
            // More than the writer's queue holds, so a writer that falls behind makes the writers wait, not lose lines.
            var writers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 2500; i++)
                    log.Line($"{t} {i}");
            })).ToArray();
            foreach (var w in writers)
                w.Start();
            foreach (var w in writers)
                w.Join();
            // Lines reach the file through a queue, so the flush must succeed before the file is
            // read while the log is still open: 4 x 2500 = 10,000 lines.
            Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(RunLog.RecentCapacity, log.Recent().Length);
            Assert.Equal(10_000, File.ReadAllLines(path).Length);
        }

        var lines = File.ReadAllLines(path);
        for (var t = 0; t < 4; t++)
        {
            // Picks one thread's lines by its leading digit and space, and parses what follows
            // these two characters.
            var own = lines.Where(l => l.StartsWith($"{t} ", StringComparison.Ordinal)).Select(l => int.Parse(l[2..])).ToArray();
            // An exact match with 0 to 2499 rules out lost, doubled and reordered lines of one
            // thread; how the threads interleave is left open.
            Assert.Equal(Enumerable.Range(0, 2500), own);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_written_says_why_and_still_keeps_the_last_lines_for_a_report()
    {
        // A plain file stands where the log's folder would have to be, so the folder cannot be
        // made.
        File.WriteAllText(Path.Combine(_folder, "taken"), "");
        using var log = RunLog.Create(Path.Combine(_folder, "taken", "run.log"));
        Assert.False(log.IsOpen);
        Assert.NotNull(log.Problem);
        log.Line("kept");
        // With no file open there is nothing to wait for, so even a zero timeout succeeds.
        Assert.True(log.Flush(TimeSpan.Zero));
        Assert.Equal(["kept"], log.Recent());
    }

    [Fact]
    public void Runs_in_the_same_second_get_their_own_files_and_only_the_newest_ten_of_the_games_own_are_kept()
    {
        var start = new DateTime(2027, 1, 4, 15, 0, 0);
        // Each file is written before the next name is asked for, because NewPath can avoid only
        // the names already in the folder.
        for (var i = 0; i < 12; i++)
            File.WriteAllText(LogFiles.NewPath(_folder, start.AddSeconds(i)), "");
        // Three in the same second: -2 and -3 after the first, and newer than it.
        File.WriteAllText(LogFiles.NewPath(_folder, start.AddSeconds(11)), "");
        File.WriteAllText(LogFiles.NewPath(_folder, start.AddSeconds(11)), "");
        File.WriteAllText(Path.Combine(_folder, "notes.log"), "");
        LogFiles.Prune(_folder);

        var kept = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Fourteen log files were made, seconds 0 to 11 and two more in second 11. Keeping ten
        // drops seconds 0 to 3, so 150004 is the oldest left; notes.log is not the game's and
        // makes the count one higher.
        Assert.Equal(LogFiles.Kept + 1, kept.Length);
        Assert.Contains("notes.log", kept);
        Assert.Contains("ridgeline-20270104-150011-3.log", kept);
        Assert.Contains("ridgeline-20270104-150004.log", kept);
        Assert.DoesNotContain("ridgeline-20270104-150003.log", kept);
    }

    [Theory]
    [InlineData("report", true)]
    [InlineData("missing report", false)]
    [InlineData("huge note", false)]
    public void The_unseen_crash_report_is_taken_once(string note, bool told)
    {
        var crashes = Path.Combine(_folder, CrashReport.FolderName);
        // Writing the report also leaves a note of it as unseen, which the cases below spoil by
        // deleting the report or overfilling the note.
        var report = CrashReport.Write(_folder, new InvalidOperationException("boom"), "game thread", ["--seed", "3"], ["[info] one", "[error] two"], new DateTime(2027, 1, 4, 15, 0, 0));
        Assert.NotNull(report);
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: boom", text);
        Assert.Contains("Options: --seed 3", text);
        Assert.Contains("[error] two", text);
        if (note == "missing report")
            File.Delete(report);
        if (note == "huge note")
            File.WriteAllText(Path.Combine(crashes, CrashReport.UnseenName), new string('x', 100_000));

        // Only the intact case gives back the path; a note whose report is gone, or one of 100,000
        // characters, gives null.
        Assert.Equal(told ? report : null, CrashReport.TakeUnseen(_folder));
        Assert.Null(CrashReport.TakeUnseen(_folder));
        // The note is gone in all three cases, so a spoiled one is not read again at each start.
        Assert.False(File.Exists(Path.Combine(crashes, CrashReport.UnseenName)));
    }
}
