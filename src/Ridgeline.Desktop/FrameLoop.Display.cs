using Raylib_cs;
using Ridgeline.Engine.Devices;
using Ridgeline.Game.Settings;

namespace Ridgeline.Desktop;

/// <summary>The display the game asks for (window mode, resolution, vertical sync, frame cap) carried into the window.</summary>
internal sealed partial class FrameLoop
{
    /// <summary>
    /// Sizes players commonly pick. The window library does not list a monitor's modes, so the
    /// game offers these up to the monitor's size, and the monitor's own.
    /// </summary>
    private static readonly Resolution[] CommonResolutions =
    [
        new(640, 480), new(800, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(3840, 2160),
    ];

    private int _displayVersion = -1;
    private int _frameCap;

    /// <summary>The resolutions this monitor can show: the common ones that fit on it, and its own.</summary>
    public static Resolution[] MonitorResolutions(Resolution monitor)
    {
        var fitting = CommonResolutions.Where(r => r.Width <= monitor.Width && r.Height <= monitor.Height).ToList();
        if (monitor.Width > 0 && monitor.Height > 0 && !fitting.Contains(monitor))
            fitting.Add(monitor);
        return [.. fitting.OrderBy(r => r.Width * r.Height).ThenBy(r => r.Width)];
    }

    private static Resolution Monitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private void ApplyDisplay()
    {
        var display = world.Display;
        if (display.Version == _displayVersion)
            return;
        _displayVersion = display.Version;
        var monitor = Monitor();
        display.Resolutions = MonitorResolutions(monitor);
        display.Refusal = null;

        if (display.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (display.FrameCap != _frameCap)
        {
            _frameCap = display.FrameCap;
            // The frame-rate target is applied again with the cap over it.
            _targetFps = int.MinValue;
        }

        var wanted = display.Mode;
        if (wanted != WindowMode.FullScreen && Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if ((wanted == WindowMode.Borderless) != borderless)
            Raylib.ToggleBorderlessWindowed();
        if (wanted != WindowMode.Borderless && display.Resolution is { } size)
            Resize(display, size, monitor);
        if (wanted == WindowMode.FullScreen && !Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();

        // A window left as it opened says nothing, so a first run prints what it always printed.
        var asOpened = display.Version <= 1 && wanted == WindowMode.Windowed && display.Resolution == null && !display.VSync && _frameCap == 0;
        if (asOpened)
            return;
        var cap = DisplayPreferences.FrameCapText(_frameCap);
        world.Log.Info($"Display: {DisplayPreferences.ModeText(wanted)} at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, V-Sync {(display.VSync ? "on" : "off")}, frame cap {cap}.");
    }

    private void Resize(Display display, Resolution size, Resolution monitor)
    {
        var before = new Resolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (before == size)
            return;
        // A size the monitor cannot hold would open a window nobody can see the edges of.
        var refused = monitor.Width > 0 && (size.Width > monitor.Width || size.Height > monitor.Height);
        if (!refused)
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            refused = Raylib.GetScreenWidth() != size.Width || Raylib.GetScreenHeight() != size.Height;
            if (refused)
                Raylib.SetWindowSize(before.Width, before.Height);
        }
        if (!refused)
            return;
        display.Refusal = $"The display cannot show {size}; the window stays at {before}.";
        world.Log.Warning(display.Refusal);
        DisplayPreferences.ForgetResolution(world);
    }
}
