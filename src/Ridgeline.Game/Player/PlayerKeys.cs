using Ridgeline.Engine.Inputs;

namespace Halcyra;

/// <summary>
/// The axes and virtual buttons the player's input reads, and how each action is read in each mode,
/// in one place. The keys, mouse buttons and pad buttons are the player's bindings, whose table
/// (<see cref="InputBindings"/>) alone says what each action has out of the box.
/// </summary>
public static class PlayerKeys
{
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

    /// <inheritdoc cref="AimButton"/>
    public const string SprintButton = "Sprint";

    /// <inheritdoc cref="AimButton"/>
    public const string DodgeButton = "Dodge";

    /// <inheritdoc cref="AimButton"/>
    public const string ShoveButton = "Shove";

    /// <inheritdoc cref="AimButton"/>
    public const string ShoulderButton = "Shoulder";

    // Keyboard, mouse and gamepad go through the player's bindings; the on-screen buttons keep their names.

    /// <summary>Aim was pressed this frame: the "Aim" button in touch mode, else its binding.</summary>
    public static bool AimPressed(Input input, bool touch) => touch ? input.GetButtonDown(AimButton) : input.Bindings.GetDown(InputBindings.Actions.Aim);

    /// <summary>Fire is held: the "Fire" button in touch mode, else its binding.</summary>
    public static bool FireHeld(Input input, bool touch) => touch ? input.GetButton(FireButton) : input.Bindings.GetHeld(InputBindings.Actions.Fire);

    /// <summary>Fire was pressed this frame.</summary>
    public static bool FirePressed(Input input, bool touch) => touch ? input.GetButtonDown(FireButton) : input.Bindings.GetDown(InputBindings.Actions.Fire);

    /// <summary>Jump was pressed this frame: the "Jump" button in touch mode, else its binding.</summary>
    public static bool JumpPressed(Input input, bool touch) => touch ? input.GetButtonDown(JumpButton) : input.Bindings.GetDown(InputBindings.Actions.Jump);

    /// <summary>Pick up was pressed this frame: the "Pickup" button in touch mode, else its binding.</summary>
    public static bool PickUpPressed(Input input, bool touch) => touch ? input.GetButtonDown(PickupButton) : input.Bindings.GetDown(InputBindings.Actions.Pickup);

    /// <summary>Reload was pressed this frame: the "Reload" button in touch mode, else its binding.</summary>
    public static bool ReloadPressed(Input input, bool touch) => touch ? input.GetButtonDown(ReloadButton) : input.Bindings.GetDown(InputBindings.Actions.Reload);

    /// <summary>The switch asked for this frame: 1, else 2, else 0 ("Switch1"/"Switch2" in touch mode, else their bindings).</summary>
    public static int SwitchPressed(Input input, bool touch)
    {
        if (touch)
            return input.GetButtonDown(Switch1Button) ? 1 : input.GetButtonDown(Switch2Button) ? 2 : 0;
        var bindings = input.Bindings;
        return bindings.GetDown(InputBindings.Actions.Switch1) ? 1 : bindings.GetDown(InputBindings.Actions.Switch2) ? 2 : 0;
    }

    /// <summary>Sprint was pressed this frame: the "Sprint" button in touch mode, else its binding.</summary>
    public static bool SprintPressed(Input input, bool touch) => touch ? input.GetButtonDown(SprintButton) : input.Bindings.GetDown(InputBindings.Actions.Sprint);

    /// <summary>Sprint is held: the "Sprint" button in touch mode, else its binding.</summary>
    public static bool SprintHeld(Input input, bool touch) => touch ? input.GetButton(SprintButton) : input.Bindings.GetHeld(InputBindings.Actions.Sprint);

    /// <summary>Dodge was pressed this frame: the "Dodge" button in touch mode, else its binding.</summary>
    public static bool DodgePressed(Input input, bool touch) => touch ? input.GetButtonDown(DodgeButton) : input.Bindings.GetDown(InputBindings.Actions.Dodge);

    /// <summary>Shove was pressed this frame: the "Shove" button in touch mode, else its binding.</summary>
    public static bool ShovePressed(Input input, bool touch) => touch ? input.GetButtonDown(ShoveButton) : input.Bindings.GetDown(InputBindings.Actions.Shove);

    /// <summary>Shoulder swap was pressed this frame: the "Shoulder" button in touch mode, else its binding.</summary>
    public static bool ShoulderPressed(Input input, bool touch) => touch ? input.GetButtonDown(ShoulderButton) : input.Bindings.GetDown(InputBindings.Actions.ShoulderSwap);

    /// <summary>Aim is held: the "Aim" button in touch mode, else its binding.</summary>
    public static bool AimHeld(Input input, bool touch) => touch ? input.GetButton(AimButton) : input.Bindings.GetHeld(InputBindings.Actions.Aim);
}
