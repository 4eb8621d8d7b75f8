using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ridgeline.Desktop.Diagnostics;

/// <summary>
/// What a crash leaves behind: a report in the data folder's <c>crashes</c> folder, and a note that
/// the next start has not told the player about it yet.
/// </summary>
public static class CrashReport
{
    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = "crashes";

    /// <summary>The note naming the report the player has not been told about.</summary>
    public const string UnseenName = "unseen.txt";

    /// <summary>
    /// Writes the report and the note; returns the report's path, or null when the folder takes no
    /// writes (a crash report must never raise a second crash).
    /// </summary>
    public static string? Write(string dataFolder, Exception crash, string thread, IReadOnlyList<string> args, IReadOnlyList<string> recentLines, DateTime localNow)
    {
        try
        {
            var folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            var stem = Path.Combine(folder, "crash-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            var path = stem + ".txt";
            for (var n = 2; File.Exists(path); n++)
                path = $"{stem}-{n}.txt";
            File.WriteAllText(path, Text(crash, thread, args, recentLines, localNow), new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(folder, UnseenName), Path.GetFullPath(path), new UTF8Encoding(false));
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The report's words.</summary>
    public static string Text(Exception crash, string thread, IReadOnlyList<string> args, IReadOnlyList<string> recentLines, DateTime localNow)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Ridgeline {Content.GameVersion.Text} closed unexpectedly at {localNow.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}.");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Options: {(args.Count == 0 ? "(none)" : string.Join(' ', args.Select(Engine.Core.DataValues.Echo)))}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        text.AppendLine();
        text.AppendLine(crash.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The last {recentLines.Count} log lines:");
        foreach (var line in recentLines)
            text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>
    /// The report the player has not been told about, taken: the note goes, so the next start is
    /// told once. Null when there is none, or its report is gone.
    /// </summary>
    public static string? TakeUnseen(string dataFolder)
    {
        var note = Path.Combine(dataFolder, FolderName, UnseenName);
        try
        {
            if (!File.Exists(note))
                return null;
            var info = new FileInfo(note);
            // The note holds one path; anything larger was not written by the game.
            var path = info.Length <= 4096 ? File.ReadAllText(note).Trim() : "";
            File.Delete(note);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
