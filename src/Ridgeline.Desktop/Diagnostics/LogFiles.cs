using System.Globalization;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>Where a run's log goes in the data folder, and how many old ones are kept.</summary>
public static class LogFiles
{
    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = "logs";

    /// <summary>Log files kept, this run's included.</summary>
    public const int Kept = 10;

    private const string Prefix = "ridgeline-";

    /// <summary>
    /// A new file's path in <paramref name="folder"/>, named by the local time the run started;
    /// <c>-2</c>, <c>-3</c>... when two runs start in the same second.
    /// </summary>
    public static string NewPath(string folder, DateTime localNow)
    {
        var stem = Path.Combine(folder, Prefix + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + ".log";
        for (var n = 2; File.Exists(path); n++)
            path = $"{stem}-{n}.log";
        return path;
    }

    /// <summary>
    /// Deletes the oldest of the game's log files in <paramref name="folder"/> beyond <see cref="Kept"/>.
    /// Only files named as the game names them go; one another copy still writes is left alone.
    /// </summary>
    public static void Prune(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, Prefix + "*.log");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // The names sort by the time in them; a same-second run's -2 after its first.
        Array.Sort(files, (a, b) => string.CompareOrdinal(SortKey(a), SortKey(b)));
        for (var i = 0; i < files.Length - Kept; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string SortKey(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        // "ridgeline-20270104-151230" and "ridgeline-20270104-151230-2": the stamp, then the count padded.
        var stampLength = Prefix.Length + 15;
        if (name.Length < stampLength)
            return name;
        var count = name.Length > stampLength + 1 && int.TryParse(name.AsSpan(stampLength + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        return name[..stampLength] + count.ToString("D6", CultureInfo.InvariantCulture);
    }
}
