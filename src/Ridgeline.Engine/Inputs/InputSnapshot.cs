using System.Numerics;

namespace Ridgeline.Engine.Inputs;

/// <summary>
/// Everything a backend reports for one frame. The input system clears it and hands it to the
/// backend at the start of every frame; the arrays are reused.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Length of <see cref="Keys"/>: one past the highest <see cref="KeyCode"/>.</summary>
    public const int KeySlots = 512;

    /// <summary>Most touches reported at once.</summary>
    public const int MaxTouches = 10;

    /// <summary>Keys held, by <see cref="KeyCode"/> value (mouse buttons included at Mouse0–Mouse2).</summary>
    public readonly bool[] Keys = new bool[KeySlots];

    /// <summary>Mouse buttons held: left, right, middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Mouse buttons as the mouse itself holds them, before the gamepad's stand-ins are added.</summary>
    internal readonly bool[] PointerButtons = new bool[3];

    /// <summary>Pointer position in screen pixels from the top left.</summary>
    public Vector2 MousePosition;

    /// <summary>Mouse movement since the last frame in pixels, y down (also while the cursor is locked).</summary>
    public Vector2 MouseDelta;

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float MouseWheel;

    /// <summary>Size of the screen (the window's drawing area) in pixels.</summary>
    public Vector2 ScreenSize = new(1280f, 720f);

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected;

    /// <summary>Gamepad axes, by <see cref="GamepadAxis"/>.</summary>
    public readonly float[] GamepadAxes = new float[6];

    /// <summary>Gamepad buttons held, by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] GamepadButtons = new bool[16];

    /// <summary>Number of real touches in <see cref="TouchIds"/> and <see cref="TouchPositions"/>.</summary>
    public int TouchCount;

    /// <summary>Finger ids of the touches.</summary>
    public readonly int[] TouchIds = new int[MaxTouches];

    /// <summary>Positions of the touches in screen pixels.</summary>
    public readonly Vector2[] TouchPositions = new Vector2[MaxTouches];

    /// <summary>Resets everything but the screen size and the pointer position.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(PointerButtons);
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        GamepadConnected = false;
        TouchCount = 0;
    }

    internal void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, KeySlots);
        Array.Copy(MouseButtons, other.MouseButtons, 3);
        Array.Copy(PointerButtons, other.PointerButtons, 3);
        Array.Copy(GamepadAxes, other.GamepadAxes, 6);
        Array.Copy(GamepadButtons, other.GamepadButtons, 16);
        Array.Copy(TouchIds, other.TouchIds, MaxTouches);
        Array.Copy(TouchPositions, other.TouchPositions, MaxTouches);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.MouseWheel = MouseWheel;
        other.ScreenSize = ScreenSize;
        other.GamepadConnected = GamepadConnected;
        other.TouchCount = TouchCount;
    }
}

/// <summary>Where input comes from: the desktop host's devices, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with this frame's devices.</summary>
    void Poll(InputSnapshot state);
}
