/*
 * Answers what the player asked for, choosing between on-screen controls and keyboard or mouse by
 * reading TouchMode at each call. The action queries return their answer directly, while
 * ReadMoveInput leaves its result in horizontal and vertical for MovementInput to use.
 */
using Ridgeline.Engine.Inputs;

namespace Halcyra;

public partial class PlayerController
{
    private Input _input = null!;

    /// <summary>Whether the on-screen touch controls drive the player, read afresh every frame.</summary>
    private static bool TouchMode => GameManager.instace != null && GameManager.instace.mobileControl;

    private bool AimPressed() => TouchMode ? _input.GetButtonDown(PlayerKeys.AimButton) : _input.GetMouseButtonDown(PlayerKeys.AimMouseButton);

    private bool FireHeld() => TouchMode ? _input.GetButton(PlayerKeys.FireButton) : _input.GetMouseButton(PlayerKeys.FireMouseButton);

    private bool FirePressed() => TouchMode ? _input.GetButtonDown(PlayerKeys.FireButton) : _input.GetMouseButtonDown(PlayerKeys.FireMouseButton);

    /// <summary>
    /// JumpInput asks only while grounded, so a press in mid-air is dropped, not queued.
    /// </summary>
    private bool JumpPressed() => TouchMode ? _input.GetButtonDown(PlayerKeys.JumpButton) : _input.GetKeyDown(PlayerKeys.Jump);

    private bool PickUpPressed() => TouchMode ? _input.GetButtonDown(PlayerKeys.PickupButton) : _input.GetKeyDown(PlayerKeys.PickUp);

    private bool ReloadPressed() => TouchMode ? _input.GetButtonDown(PlayerKeys.ReloadButton) : _input.GetKeyDown(PlayerKeys.Reload);

    /// <summary>The switch asked for this frame: 1, else 2, else 0.</summary>
    private int SwitchPressed()
    {
        // If both switches go down in the same frame, 1 wins.
        if (TouchMode)
            return _input.GetButtonDown(PlayerKeys.Switch1Button) ? 1 : _input.GetButtonDown(PlayerKeys.Switch2Button) ? 2 : 0;
        return _input.GetKeyDown(PlayerKeys.Switch1) ? 1 : _input.GetKeyDown(PlayerKeys.Switch2) ? 2 : 0;
    }

    private void ReadMoveInput()
    {
        // Touch mode without a joystick falls back to the axes instead of dereferencing null.
        if (TouchMode && joystick != null)
        {
            horizontal = joystick.Horizontal;
            vertical = joystick.Vertical;
        }
        else
        {
            // Stored unnormalised: 1 and 1 give a length of about 1.41, which Movement scales back
            // to 1.
            horizontal = _input.GetAxis(PlayerKeys.HorizontalAxis);
            vertical = _input.GetAxis(PlayerKeys.VerticalAxis);
        }
    }
}
