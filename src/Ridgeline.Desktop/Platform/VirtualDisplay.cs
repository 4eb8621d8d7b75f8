using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ridgeline.Desktop.Platform;

/// <summary>
/// A screen to open windows on: the one in DISPLAY, or a private Xvfb server started for the
/// purpose and stopped on dispose. Used by tests and benchmarks on machines without a monitor.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    /// <summary>The DISPLAY value to run windows on.</summary>
    public string Display { get; }

    /// <summary>
    /// Points this process's native environment at the display, so a window opened in-process
    /// finds it (the runtime's own environment copy is not what the windowing library reads).
    /// </summary>
    public void ApplyToProcess()
    {
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (!OperatingSystem.IsWindows())
            _ = setenv("DISPLAY", Display, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Whether this object started the server (and stops it).</summary>
    public bool Started => _server != null;

    private static readonly object AcquireGate = new();
    private static int _acquired;

    /// <summary>Uses DISPLAY when set; otherwise starts Xvfb on a free display number.</summary>
    /// <exception cref="InvalidOperationException">No DISPLAY and Xvfb cannot be started; the message says how to install it.</exception>
    public static VirtualDisplay Acquire(int width = 1920, int height = 1080)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
            return new VirtualDisplay(existing, null);
        // Test classes acquire screens side by side: one at a time, each from its own starting number,
        // so two never start servers on the same display and take each other's for their own.
        lock (AcquireGate)
        {
            var first = 90 + (Environment.ProcessId + 11 * _acquired++) % 50;
            for (var n = first; n < 400; n += 7)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                    continue;
                var started = TryStart(n, width, height);
                if (started != null)
                    return started;
            }
        }
        throw new InvalidOperationException("Xvfb did not start on any free display. Install it (apt-get install -y xvfb) or set DISPLAY.");
    }

    private static VirtualDisplay? TryStart(int n, int width, int height)
    {
        Process? server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("No DISPLAY is set and Xvfb could not be started. Install it (apt-get install -y xvfb) or set DISPLAY.");
        }
        if (server == null)
            return null;
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        // The server is ready once its socket appears, and it is ours only when the display's lock
        // names it: a server another process started on the same number a moment earlier is not.
        for (var i = 0; i < 100 && !server.HasExited; i++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == server.Id)
                return new VirtualDisplay($":{n}", server);
            Thread.Sleep(50);
        }
        if (!server.HasExited)
            server.Kill();
        server.Dispose();
        return null;
    }

    /// <summary>The process id in a display's lock file, or -1.</summary>
    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        if (_server == null)
            return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
