using System.Diagnostics;

namespace Ridgeline.Tests;

/// <summary>What a player's disk may hold where a file should be: a named pipe, a device, a file far too large.</summary>
public static class SpecialFiles
{
    /// <summary>The kinds, by the name tests use in their tables.</summary>
    public static readonly string[] Kinds = ["pipe", "device", "huge"];

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>, in place of whatever was there.</summary>
    public static void Make(string path, string kind)
    {
        if (File.Exists(path))
            File.Delete(path);
        switch (kind)
        {
            case "pipe":
                using (var p = Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                // Sparse: 17 MB long, next to nothing on the disk.
                using (var f = new FileStream(path, FileMode.CreateNew))
                    f.SetLength(17L * 1024 * 1024);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>The words a refusal of that kind must hold.</summary>
    public static string Reason(string kind) => kind switch
    {
        "pipe" => "named pipe",
        "device" => "device",
        _ => "more than the 16 MB",
    };
}
