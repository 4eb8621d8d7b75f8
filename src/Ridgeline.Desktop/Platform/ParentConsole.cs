using System.Runtime.InteropServices;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, which opens no console of its own; started from a
/// command prompt with options (--version, --headless, --help) it writes to that prompt instead.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void AttachWhenStartedFromOne()
    {
        if (!OperatingSystem.IsWindows())
            return;
        // Output already going somewhere (a pipe, a file) stays there.
        var current = GetStdHandle(StdOutputHandle);
        if (current != 0 && current != -1)
            return;
        _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
