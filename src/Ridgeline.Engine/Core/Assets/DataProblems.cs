namespace Ridgeline.Engine.Core;

/// <summary>
/// The problems found while reading data files, one line each, naming the file, the entry and,
/// where there is one, the field. Readers add to it and go on, so one start lists everything a
/// designer has to mend.
/// </summary>
public sealed class DataProblems
{
    private readonly List<string> _lines = [];

    /// <summary>Every problem, in the order found.</summary>
    public IReadOnlyList<string> All => _lines;

    /// <summary>How many problems have been found.</summary>
    public int Count => _lines.Count;

    /// <summary>Adds a problem: <c>file: entry: what</c>, or <c>file: entry, field "f": what</c>.</summary>
    public void Add(string file, string entry, string? field, string what) =>
        Add(field == null ? $"{file}: {entry}: {what}" : $"{file}: {entry}, field \"{field}\": {what}");

    /// <summary>Adds a problem already written out with its file and entry.</summary>
    /// <remarks>Whatever a reader let through unescaped, no control character of a file reaches the terminal.</remarks>
    public void Add(string line) => _lines.Add(DataValues.Escape(line));

    /// <summary>Throws one <see cref="DataAssetException"/> listing every problem, when there are any.</summary>
    public void ThrowIfAny()
    {
        if (_lines.Count > 0)
            throw new DataAssetException(_lines.ToArray());
    }
}
