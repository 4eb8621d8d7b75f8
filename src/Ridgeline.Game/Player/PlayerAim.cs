namespace Halcyra;

public partial class PlayerController
{
    internal int priorityBoostAmount = 10;

    /// <summary>Each aim press toggles aiming; aiming ends once the hands are empty.</summary>
    internal void AimInput()
    {
        if (currentEquipedWeapon == null)
        {
            if (isAimming)
                Aim(false);
            return;
        }
        if (IsReloading() || isSwitching)
            return;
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
