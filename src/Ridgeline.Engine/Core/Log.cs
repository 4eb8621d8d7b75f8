namespace Ridgeline.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine log.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Text">The message, exactly as written.</param>
/// <param name="Context">The object the line is about, if any.</param>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);

/// <summary>Receives every line written to a <see cref="Log"/>.</summary>
public interface ILogSink
{
    /// <summary>Called once per line, on the thread that wrote it.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Lines go to every attached sink in the order they were written.
/// Writing is safe from any thread; sinks see lines one at a time.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    /// <summary>Attaches a sink; it receives lines written from now on.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    /// <summary>Detaches a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    /// <summary>Writes an error line.</summary>
    public void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string text, object? context = null)
    {
        var entry = new LogEntry(level, text, context);
        lock (_gate)
        {
            foreach (var sink in _sinks)
                sink.Write(entry);
        }
    }
}

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Lines captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    /// <summary>Texts of the captured lines at the given level.</summary>
    public List<string> Texts(LogLevel level)
    {
        var result = new List<string>();
        foreach (var e in Entries)
            if (e.Level == level)
                result.Add(e.Text);
        return result;
    }

    /// <summary>Forgets every captured line.</summary>
    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}

/// <summary>Writes lines to a text writer as <c>[info] text</c>, <c>[warning] text</c>, <c>[error] text</c>.</summary>
public sealed class TextWriterSink(TextWriter writer) : ILogSink
{
    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        writer.Write(Prefix(entry.Level));
        writer.WriteLine(entry.Text);
    }

    /// <summary>The bracketed prefix of a level, with its trailing space.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

/// <summary>
/// Appends lines to a text file, one per line with its level, flushed as written so a crash keeps
/// everything up to its last line. A file that cannot be written is given up silently: the log must
/// never stop the game.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    /// <summary>Opens (or creates) the file for appending.</summary>
    public FileSink(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    /// <summary>True when the file could be opened.</summary>
    public bool IsOpen => _writer != null;

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (_writer == null)
            return;
        try
        {
            _writer.Write(TextWriterSink.Prefix(entry.Level));
            _writer.WriteLine(entry.Text);
        }
        catch (IOException)
        {
            _writer = null;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
