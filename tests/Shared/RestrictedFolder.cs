using System.Diagnostics;

namespace Ridgeline.Tests;

/// <summary>
/// A scratch folder on a small file system of its own that can be made read-only or filled up, as a
/// player's disk can be. Root ignores file permissions, so under root it is a tmpfs mount; other
/// users get a read-only folder by its permissions, and no full disk. Shared by the engine's and
/// the game's tests.
/// </summary>
public sealed class RestrictedFolder : IDisposable
{
    private readonly bool _mounted;

    public RestrictedFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "ridgeline-restricted", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _mounted = Environment.UserName == "root" && Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", Root);
    }

    /// <summary>The folder.</summary>
    public string Root { get; }

    /// <summary>Whether the disk can be filled (a tmpfs mount could be made).</summary>
    public bool CanFill => _mounted;

    /// <summary>
    /// Makes the folder refuse (or take again) new files and writes. False when that cannot be done
    /// here (root, where no file system can be mounted), so the caller has nothing to test.
    /// </summary>
    public bool MakeReadOnly(bool readOnly)
    {
        if (_mounted)
            Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Root), "remount failed");
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Root, readOnly
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return !readOnly || !CanWrite();
    }

    private bool CanWrite()
    {
        var probe = Path.Combine(Root, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Takes every free byte of the file system; removing the filler frees it again.</summary>
    public void Fill(bool full)
    {
        var filler = Path.Combine(Root, "filler");
        if (!full)
        {
            File.Delete(filler);
            return;
        }
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        if (_mounted)
            Run("umount", "-l", Root);
        else
            MakeReadOnly(false);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A lazily unmounted file system may still be letting go; the temp cleaner gets it later.
        }
    }

    private static bool Run(string command, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
