namespace Halcyra;

public partial class PlayerController
{
    internal int priorityBoostAmount = 10;

    /// <summary>Whether aim lasts only while its button is held; by default each press toggles it.</summary>
    public bool aimHold;

    /// <summary>Each aim press toggles aiming (or, held, aiming lasts while the button is); aiming ends once the hands are empty.</summary>
    internal void AimInput()
    {
        if (currentEquipedWeapon == null)
        {
            if (isAimming)
                Aim(false);
            return;
        }
        // A held aim let go ends even mid-reload or mid-switch: the hand has left the button.
        if (aimHold && isAimming && !AimHeld())
        {
            Aim(false);
            return;
        }
        if (IsReloading() || isSwitching)
            return;
        if (aimHold)
        {
            if (!isAimming && AimPressed())
                Aim(true);
            return;
        }
        if (AimPressed())
            Aim(!isAimming);
    }

    /// <summary>Enters (true) or leaves (false) the aim mode and its camera.</summary>
    public void Aim(bool state)
    {
        isAimming = state;
        animator.SetBool(animIDAim, state);
        var layer = animator.GetLayerIndex("WeaponAim");
        if (state)
        {
            animator.SetLayerWeight(layer, 1f);
            aimCamera.Priority += priorityBoostAmount;
        }
        else
        {
            animator.SetLayerWeight(layer, 0f);
            aimCamera.Priority -= priorityBoostAmount;
        }
    }
}
