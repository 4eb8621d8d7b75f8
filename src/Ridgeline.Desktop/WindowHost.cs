namespace Ridgeline.Desktop;

/// <summary>The game in a native window.</summary>
public static class WindowHost
{
    /// <summary>Runs the game in a window until it closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        Console.Error.WriteLine("The window is not available in this build; use --headless.");
        return 1;
    }
}
