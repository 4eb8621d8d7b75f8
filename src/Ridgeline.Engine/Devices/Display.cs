using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Devices;

/// <summary>How the game's window sits on the monitor.</summary>
public enum WindowMode
{
    /// <summary>A window with its frame, at the chosen resolution.</summary>
    Windowed,

    /// <summary>A frameless window covering the monitor at the monitor's own resolution.</summary>
    Borderless,

    /// <summary>The monitor switched to the chosen resolution, the game alone on it.</summary>
    FullScreen,
}

/// <summary>A width and height in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    /// <inheritdoc />
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>
/// The display the game asks the host for: window mode, resolution, vertical sync and a cap on
/// presented frames. The host applies a request between frames, tells which resolutions the
/// monitor offers, and says when the monitor refused one.
/// </summary>
public sealed class Display : WorldSystem
{
    /// <summary>The world's display, added on first use.</summary>
    public static Display Of(World world) => world.GetSystem<Display>() ?? world.AddSystem(new Display());

    /// <summary>The frame caps a player can choose; 0 is "device", the frame-rate target the game sets.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 90, 120, 144];

    /// <summary>The requested window mode.</summary>
    public WindowMode Mode { get; private set; }

    /// <summary>The requested resolution of a windowed or full-screen game; null keeps the window's own.</summary>
    public Resolution? Resolution { get; private set; }

    /// <summary>Whether frames wait for the monitor's refresh.</summary>
    public bool VSync { get; private set; }

    /// <summary>Presented frames a second at most; 0 leaves the device's frame-rate target alone.</summary>
    public int FrameCap { get; private set; }

    /// <summary>Bumped by every request, so the host applies it.</summary>
    public int Version { get; private set; }

    /// <summary>The resolutions the monitor offers, smallest first, as the host found them; empty without a window.</summary>
    public IReadOnlyList<Resolution> Resolutions { get; set; } = [];

    /// <summary>What the host said when it could not apply the last request (in words for the player), or null.</summary>
    public string? Refusal { get; set; }

    /// <summary>Asks for a display; the host applies it before the next frame.</summary>
    public void Request(WindowMode mode, Resolution? resolution, bool vsync, int frameCap)
    {
        Mode = mode;
        Resolution = resolution;
        VSync = vsync;
        FrameCap = frameCap;
        Version++;
    }
}
