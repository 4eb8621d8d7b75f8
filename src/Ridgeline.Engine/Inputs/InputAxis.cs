namespace Ridgeline.Engine.Inputs;

/// <summary>Where a named axis reads its value from besides keys and sticks.</summary>
public enum AxisPointerSource
{
    /// <summary>No pointer movement.</summary>
    None,

    /// <summary>Horizontal mouse movement, right positive.</summary>
    MouseX,

    /// <summary>Vertical mouse movement, up positive.</summary>
    MouseY,

    /// <summary>The wheel.</summary>
    Wheel,
}

/// <summary>
/// A named axis from −1 to 1: keys (eased toward their target by <see cref="Sensitivity"/> and back by
/// <see cref="Gravity"/>), a gamepad stick, mouse movement and an on-screen source, whichever is
/// largest this frame.
/// </summary>
public sealed class InputAxis(string name)
{
    /// <summary>The axis's name.</summary>
    public string Name { get; } = name;

    /// <summary>Key that pushes the axis up.</summary>
    public KeyCode Positive { get; set; }

    /// <summary>Key that pushes the axis down.</summary>
    public KeyCode Negative { get; set; }

    /// <summary>Second key that pushes the axis up.</summary>
    public KeyCode AltPositive { get; init; }

    /// <summary>Second key that pushes the axis down.</summary>
    public KeyCode AltNegative { get; init; }

    /// <summary>Units per second the value moves toward a held key's target.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second the value falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Jump to 0 when the opposite key is pressed.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>The gamepad stick axis that feeds it, if any.</summary>
    public GamepadAxis? Stick { get; init; }

    /// <summary>Stick tilt below which it reads 0.</summary>
    public float StickDeadZone { get; init; } = 0.19f;

    /// <summary>Pointer movement that feeds it.</summary>
    public AxisPointerSource Pointer { get; init; }

    /// <summary>Axis units per pixel of pointer movement.</summary>
    public float PointerSensitivity { get; init; } = 0.1f;

    internal float KeyValue;
    internal bool FromPointer;
    internal float Value;
    internal float Raw;
    internal float Virtual;
}

/// <summary>A named button: any of its keys or its gamepad button, or an on-screen button of the same name.</summary>
public sealed class InputButton(string name)
{
    /// <summary>The button's name.</summary>
    public string Name { get; } = name;

    /// <summary>Keys that hold it.</summary>
    public KeyCode[] Keys { get; init; } = [];

    /// <summary>The gamepad button that holds it, if any.</summary>
    public GamepadButton? Gamepad { get; set; }

    internal bool Held;
    internal bool WasHeld;
    internal bool DeviceHeld;
    internal bool VirtualHeld;
}
