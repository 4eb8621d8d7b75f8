using System.Runtime.InteropServices;

namespace Ridgeline.Engine.Storage;

/// <summary>What stands at the store's path, asked of the operating system without opening it.</summary>
internal static partial class StorePath
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularFile = 0x8000;

    /// <summary>
    /// Null when nothing or a regular file (or a link to one) is at <paramref name="path"/>;
    /// otherwise what is there. Opening a named pipe to look inside would wait for a writer
    /// forever, and a device or socket is nothing a store can live in.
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

    // statx's layout is the same on every Linux architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
