namespace Halcyra;

public partial class PlayerController
{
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
    }
}
