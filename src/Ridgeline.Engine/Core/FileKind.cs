using System.Runtime.InteropServices;

namespace Ridgeline.Engine.Core;

/// <summary>
/// What stands at a path, asked of the operating system without opening it, and the reading of a
/// file the game was handed (a data file, a clip, a script) only when it is an ordinary file of a
/// sane size. Opening a named pipe to look inside waits for a writer forever, a device such as
/// /dev/zero never ends, and a file of gigabytes would be read whole before anything said no.
/// </summary>
public static partial class FileKind
{
    /// <summary>The largest file the game reads as text: far beyond any data file or script it ships.</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularFile = 0x8000;

    /// <summary>
    /// Null when nothing or a regular file (or a link to one) is at <paramref name="path"/>;
    /// otherwise what is there, in words.
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path))
            return "a folder is in its place";
        if (!OperatingSystem.IsLinux())
            return null;
        Span<byte> buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
            return null; // Missing, or not ours to look at: opening it will say why.
        var type = (ushort)(BitConverter.ToUInt16(buffer[ModeOffset..]) & TypeMask);
        return type switch
        {
            RegularFile => null,
            0x1000 => "it is a named pipe, not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>
    /// Reads a whole text file when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise false with the reason (missing, a folder, a pipe or device, too large, unreadable).
    /// </summary>
    public static bool TryReadText(string path, out string text, out string reason, long maxBytes = MaxTextBytes)
    {
        text = "";
        reason = "";
        try
        {
            if (NotARegularFile(path) is { } what)
            {
                reason = what;
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // A file may grow between the look and the read: the limit holds on what is read, too.
            if (stream.Length > maxBytes)
            {
                reason = $"it is {Size(stream.Length)}, more than the {Size(maxBytes)} a game file may be";
                return false;
            }
            using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[Math.Min(maxBytes + 1, Math.Max(stream.Length, 4096))];
            var sb = new System.Text.StringBuilder();
            int read;
            while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                sb.Append(buffer, 0, read);
                if (sb.Length > maxBytes)
                {
                    reason = $"it holds more than the {Size(maxBytes)} a game file may be";
                    return false;
                }
            }
            text = sb.ToString();
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "it is missing";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = DataValues.Echo(e.Message);
            return false;
        }
    }

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    // statx's layout is the same on every Linux architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
