using Ridgeline.Engine.Inputs;

namespace Halcyra;

/// <summary>
/// Every key, mouse button, axis and virtual button the player's input reads, and how each action
/// is read in each mode, in one place. The engine's gamepad layout already feeds these keys, mouse
/// buttons and axes from the pad.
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

    // Keyboard, mouse and gamepad go through the player's bindings (out of the box the constants
    // above); the on-screen buttons keep their names.

    /// <summary>Aim was pressed this frame: the "Aim" button in touch mode, else its binding (right mouse button).</summary>
    public static bool AimPressed(Input input, bool touch) => touch ? input.GetButtonDown(AimButton) : input.Bindings.GetDown(InputBindings.Actions.Aim);

    /// <summary>Fire is held: the "Fire" button in touch mode, else the left mouse button.</summary>
    public static bool FireHeld(Input input, bool touch) => touch ? input.GetButton(FireButton) : input.Bindings.GetHeld(InputBindings.Actions.Fire);

    /// <summary>Fire was pressed this frame.</summary>
    public static bool FirePressed(Input input, bool touch) => touch ? input.GetButtonDown(FireButton) : input.Bindings.GetDown(InputBindings.Actions.Fire);

    /// <summary>Jump was pressed this frame: the "Jump" button in touch mode, else Space.</summary>
    public static bool JumpPressed(Input input, bool touch) => touch ? input.GetButtonDown(JumpButton) : input.Bindings.GetDown(InputBindings.Actions.Jump);

    /// <summary>Pick up was pressed this frame: the "Pickup" button in touch mode, else E.</summary>
    public static bool PickUpPressed(Input input, bool touch) => touch ? input.GetButtonDown(PickupButton) : input.Bindings.GetDown(InputBindings.Actions.Pickup);

    /// <summary>Reload was pressed this frame: the "Reload" button in touch mode, else R.</summary>
    public static bool ReloadPressed(Input input, bool touch) => touch ? input.GetButtonDown(ReloadButton) : input.Bindings.GetDown(InputBindings.Actions.Reload);

    /// <summary>The switch asked for this frame: 1, else 2, else 0 ("Switch1"/"Switch2" in touch mode, else the top-row 1 and 2).</summary>
    public static int SwitchPressed(Input input, bool touch)
    {
        if (touch)
            return input.GetButtonDown(Switch1Button) ? 1 : input.GetButtonDown(Switch2Button) ? 2 : 0;
        var bindings = input.Bindings;
        return bindings.GetDown(InputBindings.Actions.Switch1) ? 1 : bindings.GetDown(InputBindings.Actions.Switch2) ? 2 : 0;
    }
}
