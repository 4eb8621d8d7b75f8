using System.Text;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>
/// The console as the run sees it: everything written goes to the real console unchanged and,
/// line by line, to the run's log file, so the file holds every line the console had.
/// </summary>
public sealed class ConsoleTee(TextWriter console, RunLog log) : TextWriter
{
    private readonly StringBuilder _partial = new();

    /// <inheritdoc />
    public override Encoding Encoding => console.Encoding;

    /// <inheritdoc />
    public override void Write(char value)
    {
        lock (_partial)
        {
            console.Write(value);
            Take(value);
        }
    }

    /// <inheritdoc />
    public override void Write(string? value)
    {
        if (value == null)
            return;
        lock (_partial)
        {
            console.Write(value);
            foreach (var c in value)
                Take(c);
        }
    }

    /// <inheritdoc />
    public override void Write(char[] buffer, int index, int count)
    {
        lock (_partial)
        {
            console.Write(buffer, index, count);
            for (var i = index; i < index + count; i++)
                Take(buffer[i]);
        }
    }

    /// <inheritdoc />
    public override void WriteLine(string? value)
    {
        lock (_partial)
        {
            console.WriteLine(value);
            _partial.Append(value);
            EndLine();
        }
    }

    /// <inheritdoc />
    public override void Flush()
    {
        lock (_partial)
            console.Flush();
    }

    private void Take(char c)
    {
        if (c == '\n')
            EndLine();
        else if (c != '\r')
            _partial.Append(c);
    }

    private void EndLine()
    {
        log.Line(_partial.ToString());
        _partial.Clear();
    }
}
