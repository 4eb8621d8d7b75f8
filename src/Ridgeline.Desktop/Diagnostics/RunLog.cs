using System.Text;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>
/// The run's log file. Lines are handed over under a short lock and written by a thread of their
/// own, so a slow disk never holds a frame up; the last <see cref="RecentCapacity"/> lines stay in
/// memory for a crash report. A file that cannot be written is given up with one line on the
/// console: the log must never stop the game.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>Lines a crash report quotes.</summary>
    public const int RecentCapacity = 200;

    /// <summary>Lines that may wait for the writer; a writer that far behind makes the game wait for it.</summary>
    private const int QueueCapacity = 4096;

    private readonly object _gate = new();
    private readonly string[] _queue = new string[QueueCapacity];
    private readonly string[] _recent = new string[RecentCapacity];
    private readonly StreamWriter? _writer;
    private readonly Thread? _thread;
    private int _head;
    private int _count;
    private int _recentNext;
    private int _recentCount;
    private long _handed;
    private long _written;
    private bool _closing;

    private RunLog(string path, StreamWriter? writer)
    {
        Path = path;
        _writer = writer;
        if (writer == null)
            return;
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "Log file" };
        _thread.Start();
    }

    /// <summary>Where the lines go.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened: the lines are kept for a crash report only.</summary>
    public bool IsOpen => _writer != null;

    /// <summary>Why the file could not be opened; null when it was.</summary>
    public string? Problem { get; private init; }

    /// <summary>Creates the file (and its folder) at <paramref name="path"/>, replacing one there.</summary>
    public static RunLog Create(string path)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new RunLog(path, new StreamWriter(stream, new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new RunLog(path, null) { Problem = e.Message };
        }
    }

    /// <summary>Hands one line to the writer; safe from any thread.</summary>
    public void Line(string text)
    {
        lock (_gate)
        {
            _recent[_recentNext] = text;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            _recentCount = Math.Min(_recentCount + 1, RecentCapacity);
            if (_writer == null || _closing)
                return;
            while (_count == QueueCapacity)
                Monitor.Wait(_gate);
            _queue[(_head + _count) % QueueCapacity] = text;
            _count++;
            _handed++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The last lines, oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate)
        {
            var lines = new string[_recentCount];
            var first = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (var i = 0; i < _recentCount; i++)
                lines[i] = _recent[(first + i) % RecentCapacity];
            return lines;
        }
    }

    /// <summary>
    /// Waits until every line handed over so far is in the file, for at most <paramref name="timeout"/>
    /// (a disk that hangs must not hang a game that is quitting). True when it is.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _handed;
            while (_writer != null && _written < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void WriteLoop()
    {
        var batch = new string[256];
        while (true)
        {
            int taken;
            lock (_gate)
            {
                while (_count == 0 && !_closing)
                    Monitor.Wait(_gate);
                if (_count == 0)
                    return;
                taken = Math.Min(_count, batch.Length);
                for (var i = 0; i < taken; i++)
                {
                    batch[i] = _queue[_head];
                    _queue[_head] = null!;
                    _head = (_head + 1) % QueueCapacity;
                }
                _count -= taken;
                Monitor.PulseAll(_gate);
            }

            try
            {
                for (var i = 0; i < taken; i++)
                    _writer!.WriteLine(batch[i]);
                _writer!.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk mid-run: the game goes on, the file stops where it could.
            }

            lock (_gate)
            {
                _written += taken;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes what is left and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing)
                return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        if (_thread != null && !_thread.Join(TimeSpan.FromSeconds(2)))
            return;
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
