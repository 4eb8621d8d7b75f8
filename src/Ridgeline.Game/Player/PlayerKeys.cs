using Ridgeline.Engine.Inputs;

namespace Halcyra;

/// <summary>
/// Every key, mouse button, axis and virtual button the player's input reads, in one place. The
/// engine's gamepad layout already feeds these keys and axes from the pad.
/// </summary>
public static class PlayerKeys
{
    /// <summary>Mouse button that toggles aiming (right).</summary>
    public const int AimMouseButton = 1;

    /// <summary>Mouse button that fires (left).</summary>
    public const int FireMouseButton = 0;

    /// <summary>Key that jumps.</summary>
    public const KeyCode Jump = KeyCode.Space;

    /// <summary>Key that picks up the touched item.</summary>
    public const KeyCode PickUp = KeyCode.E;

    /// <summary>Key that reloads.</summary>
    public const KeyCode Reload = KeyCode.R;

    /// <summary>Key that asks for the primary weapon.</summary>
    public const KeyCode Switch1 = KeyCode.Alpha1;

    /// <summary>Key that asks for the secondary weapon.</summary>
    public const KeyCode Switch2 = KeyCode.Alpha2;

    /// <summary>Axis of the sideways move input.</summary>
    public const string HorizontalAxis = "Horizontal";

    /// <summary>Axis of the forward move input.</summary>
    public const string VerticalAxis = "Vertical";

    /// <summary>Look axis the cameras name for turning left and right.</summary>
    public const string LookX = "Mouse X";

    /// <summary>Look axis the cameras name for looking up and down.</summary>
    public const string LookY = "Mouse Y";

    /// <summary>The on-screen buttons' virtual button names.</summary>
    public const string AimButton = "Aim";

    /// <inheritdoc cref="AimButton"/>
    public const string FireButton = "Fire";

    /// <inheritdoc cref="AimButton"/>
    public const string JumpButton = "Jump";

    /// <inheritdoc cref="AimButton"/>
    public const string PickupButton = "Pickup";

    /// <inheritdoc cref="AimButton"/>
    public const string ReloadButton = "Reload";

    /// <inheritdoc cref="AimButton"/>
    public const string Switch1Button = "Switch1";

    /// <inheritdoc cref="AimButton"/>
    public const string Switch2Button = "Switch2";
}
