using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>Passes on the lines at <paramref name="least"/> and above (<c>--log-level</c>).</summary>
public sealed class LevelFilterSink(ILogSink inner, LogLevel least) : ILogSink
{
    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= least)
            inner.Write(entry);
    }

    /// <summary>The level a <c>--log-level</c> value names (info, warning, error; any case), or null.</summary>
    public static LogLevel? Parse(string? name) => name?.ToLowerInvariant() switch
    {
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };
}
