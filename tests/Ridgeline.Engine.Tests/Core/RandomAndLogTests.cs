/*
 * Checks that GameRandom repeats its sequence for a seed and keeps to its ranges, and that Log
 * hands each entry to its sinks. The random tests use fixed seeds, so every run draws the same
 * values. The log tests attach sinks to a Log, write through it and compare what a capturing sink,
 * a text writer and a real file received.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class RandomAndLogTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // ToArray fixes these twenty draws. A lazy query would draw on from a when enumerated for
        // the second assertion, and so compare later numbers.
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void Ranges_keep_to_their_bounds()
    {
        var r = new GameRandom(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            ints.Add(r.Range(2, 5));
            var f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // The upper bound of an integer range is excluded: Range(2, 5) gives 2, 3 and 4. An empty
        // range such as (3, 3) returns its lower bound.
        Assert.Equal([2, 3, 4], ints.Order());
        Assert.Equal(3, r.Range(3, 3));
    }

    [Fact]
    public void Log_lines_reach_sinks_with_level_and_context()
    {
        var log = new Log();
        var capture = new CaptureSink();
        var text = new StringWriter();
        log.AddSink(capture);
        log.AddSink(new TextWriterSink(text));
        var context = new object();
        log.Info("hello");
        log.Warning("careful", context);
        log.Error("broken");
        Assert.Equal(["hello"], capture.Texts(LogLevel.Info));
        Assert.Same(context, capture.Entries[1].Context);
        Assert.Equal("[info] hello\n[warning] careful\n[error] broken\n", text.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_file_sink_appends_and_a_bad_path_is_given_up_quietly()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ridgeline-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "game.log");
        try
        {
            var log = new Log();
            using (var sink = new FileSink(path))
            {
                log.AddSink(sink);
                log.Warning("first");
                log.RemoveSink(sink);
            }
            // Opening the same path again has to keep the first line. The test never creates the
            // folder, so the first sink must have done it.
            using (var again = new FileSink(path))
                again.Write(new LogEntry(LogLevel.Info, "second", null));
            Assert.Equal(["[warning] first", "[info] second"], File.ReadAllLines(path));

            using var bad = new FileSink(folder); // a folder, not a file
            Assert.False(bad.IsOpen);
            bad.Write(new LogEntry(LogLevel.Error, "lost", null));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
