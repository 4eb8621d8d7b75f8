using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The display settings under store keys of their own: window mode, resolution, vertical sync and
/// the frame cap. A stored value the game never writes (a mode or cap it does not have, a size
/// outside what any window can be) is warned about and put back to its default, so a damaged store
/// never opens a window nobody can see.
/// </summary>
public static class DisplayPreferences
{
    public const string WindowModeKey = "WindowMode";
    public const string ResolutionWidthKey = "ResolutionWidth";
    public const string ResolutionHeightKey = "ResolutionHeight";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";

    /// <summary>The smallest resolution offered: below it the menus do not fit.</summary>
    public static readonly Resolution Smallest = new(640, 480);

    /// <summary>The largest any window can be.</summary>
    public const int LargestSide = 8192;

    /// <summary>The window mode; windowed unless chosen.</summary>
    public static WindowMode Mode(World world)
    {
        var value = world.Store.GetInt(WindowModeKey, 0);
        if (Enum.IsDefined((WindowMode)value))
            return (WindowMode)value;
        Reset(world, WindowModeKey, $"{value}, not a window mode", "windowed");
        return WindowMode.Windowed;
    }

    /// <summary>The chosen resolution, or null when none was chosen (the window keeps the size it opened at).</summary>
    public static Resolution? ChosenResolution(World world)
    {
        var store = world.Store;
        if (!store.HasKey(ResolutionWidthKey) && !store.HasKey(ResolutionHeightKey))
            return null;
        var width = store.GetInt(ResolutionWidthKey, -1);
        var height = store.GetInt(ResolutionHeightKey, -1);
        if (width >= Smallest.Width && height >= Smallest.Height && width <= LargestSide && height <= LargestSide)
            return new Resolution(width, height);
        world.Log.Warning($"Stored setting \"{ResolutionWidthKey}\" x \"{ResolutionHeightKey}\" was {width} x {height}, not {Smallest.Width} x {Smallest.Height} to {LargestSide} x {LargestSide}; it is reset to the window's own size.");
        store.DeleteKey(ResolutionWidthKey);
        store.DeleteKey(ResolutionHeightKey);
        store.Flush();
        return null;
    }

    /// <summary>Whether frames wait for the monitor; off unless chosen.</summary>
    public static bool VSync(World world)
    {
        var value = world.Store.GetInt(VSyncKey, 0);
        if (value is 0 or 1)
            return value == 1;
        Reset(world, VSyncKey, $"{value}, not 0 or 1", "off");
        return false;
    }

    /// <summary>The frame cap, one of <see cref="Display.FrameCaps"/>; 0 ("device") unless chosen.</summary>
    public static int FrameCap(World world)
    {
        var value = world.Store.GetInt(FrameCapKey, 0);
        if (Array.IndexOf(Display.FrameCaps, value) >= 0)
            return value;
        Reset(world, FrameCapKey, $"{value}, not one of {string.Join(", ", Display.FrameCaps)}", "device");
        return 0;
    }

    /// <summary>What a frame cap's button says.</summary>
    public static string FrameCapText(int cap) => cap == 0 ? "Device" : $"{cap} fps";

    /// <summary>What a window mode's button says.</summary>
    public static string ModeText(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "Borderless full screen",
        WindowMode.FullScreen => "Full screen",
        _ => "Windowed",
    };

    /// <summary>Asks the host for the stored display.</summary>
    public static void Apply(World world) =>
        world.Display.Request(Mode(world), ChosenResolution(world), VSync(world), FrameCap(world));

    public static void SetMode(World world, WindowMode mode)
    {
        world.Store.SetInt(WindowModeKey, (int)mode);
        Keep(world);
    }

    public static void SetResolution(World world, Resolution resolution)
    {
        world.Store.SetInt(ResolutionWidthKey, resolution.Width);
        world.Store.SetInt(ResolutionHeightKey, resolution.Height);
        Keep(world);
    }

    public static void SetVSync(World world, bool on)
    {
        world.Store.SetInt(VSyncKey, on ? 1 : 0);
        Keep(world);
    }

    public static void SetFrameCap(World world, int cap)
    {
        world.Store.SetInt(FrameCapKey, Array.IndexOf(Display.FrameCaps, cap) >= 0 ? cap : 0);
        Keep(world);
    }

    /// <summary>
    /// Called by the host when the monitor refused the stored resolution: the setting goes back to
    /// the size the window has, so the next start does not ask again.
    /// </summary>
    public static void ForgetResolution(World world)
    {
        world.Store.DeleteKey(ResolutionWidthKey);
        world.Store.DeleteKey(ResolutionHeightKey);
        world.Store.Flush();
    }

    private static void Keep(World world)
    {
        world.Store.Flush();
        Apply(world);
    }

    private static void Reset(World world, string key, string was, string to)
    {
        world.Log.Warning($"Stored setting \"{key}\" was {was}; it is reset to {to}.");
        world.Store.DeleteKey(key);
        world.Store.Flush();
    }
}
