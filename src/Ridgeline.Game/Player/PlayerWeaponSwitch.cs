namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Asks for a switch by the top-row keys or the switch buttons.</summary>
    internal void SwitchInput()
    {
        if (IsReloading() || isSwitching)
            return;
        // 0 means that nothing was pressed; 1 asks for the primary weapon and 2 for the secondary.
        var index = SwitchPressed();
        if (index != 0)
            OnSwitch(index);
    }

    /// <summary>Starts the switch motion that fits the carried weapons.</summary>
    internal void OnSwitch(int index)
    {
        var trigger = SwitchTrigger(index);
        if (trigger != 0)
            animator.SetTrigger(trigger);
    }

    /// <summary>What pressing the switch key <paramref name="index"/> would do now, for the HUD to say; nothing is started.</summary>
    public WeaponKeyEffect SwitchEffect(int index)
    {
        var trigger = SwitchTrigger(index);
        if (trigger == 0)
            return WeaponKeyEffect.None;
        if (trigger == animIDPrimarySwitch2 || trigger == animIDSecodarySwitch2)
            return WeaponKeyEffect.Swap;
        return CommonFunctions.GetActiveChildTransform(PlayerWeaponSettings.WeaponHolder) != null ? WeaponKeyEffect.Holster : WeaponKeyEffect.Draw;
    }

    /// <summary>The trigger of the motion that a switch to <paramref name="index"/> needs now, or 0 for none.</summary>
    private int SwitchTrigger(int index)
    {
        var settings = PlayerWeaponSettings;
        var inHand = CommonFunctions.GetActiveChildTransform(settings.WeaponHolder);
        var held = inHand != null ? inHand.GetComponent<Weapon>() : null;
        var primaryStowed = CommonFunctions.GetActiveChildTransform(settings.PrimaryWeaponSlots) != null;
        var secondaryStowed = CommonFunctions.GetActiveChildTransform(settings.SecondaryWeaponSlot) != null;
        switch (index)
        {
            // Guard order matters: empty hands are ruled out first, then the other weapon type, so
            // the unguarded case is left with a request for the type already held, which plays
            // that type's own motion.
            case 1 when inHand == null:
                return primaryStowed ? animIDPrimarySwitch : 0;
            case 1 when held != null && held.data.weaponType == WeaponType.SecondaryWeapon:
                // With a secondary in hand and no primary stowed there is nothing to swap to, so
                // request 1 plays the plain secondary motion.
                return primaryStowed ? animIDSecodarySwitch2 : animIDSecodarySwitch;
            case 1:
                return animIDPrimarySwitch;
            case 2 when inHand == null:
                return secondaryStowed ? animIDSecodarySwitch : 0;
            case 2 when held != null && held.data.weaponType == WeaponType.PrimaryWeapon:
                return secondaryStowed ? animIDPrimarySwitch2 : animIDPrimarySwitch;
            case 2:
                return animIDSecodarySwitch;
            default:
                return 0;
        }
    }

    /// <summary>The switch motion's event: moves one weapon between the hands and its stow mount.</summary>
    internal void OnWeaponSwitch(int index)
    {
        var settings = PlayerWeaponSettings;
        var inHand = CommonFunctions.GetActiveChildTransform(settings.WeaponHolder);
        // Full hands are only emptied here, whatever the index; a swap therefore takes two events,
        // the first stowing the held weapon and the second finding the hands empty and drawing.
        if (inHand != null)
        {
            var held = inHand.GetComponent<Weapon>();
            if (held == null)
                return;
            var pose = held.data.WeaponSlotTransform;
            if (held.data.weaponType == WeaponType.PrimaryWeapon)
                EquipWeapon(held, settings.PrimaryWeaponSlots, pose.Position, pose.Rotation);
            else if (held.data.weaponType == WeaponType.SecondaryWeapon)
                EquipWeapon(held, settings.SecondaryWeaponSlot, pose.Position, pose.Rotation);
            return;
        }
        var slot = index switch
        {
            1 => settings.PrimaryWeaponSlots,
            2 => settings.SecondaryWeaponSlot,
            _ => null,
        };
        // An index other than 1 or 2 also gets the secondary type here, but its slot is null, so
        // the method returns before moving anything.
        var type = index == 1 ? WeaponType.PrimaryWeapon : WeaponType.SecondaryWeapon;
        var stowed = slot != null ? CommonFunctions.GetActiveChildTransform(slot) : null;
        var weapon = stowed != null ? stowed.GetComponent<Weapon>() : null;
        // A weapon whose type does not match the requested slot stays where it is.
        if (weapon == null || weapon.data.weaponType != type)
            return;
        var holderPose = weapon.data.WeaponHolderTransform;
        EquipWeapon(weapon, settings.WeaponHolder, holderPose.Position, holderPose.Rotation);
    }

    /// <summary>The switch motion's event: a switch begins.</summary>
    internal void OnSwitchStart() => isSwitching = true;

    /// <summary>The switch motion's event: the switch is over.</summary>
    internal void OnSwitchEnd() => isSwitching = false;
}

/// <summary>What a weapon key would do, as the HUD tells it.</summary>
public enum WeaponKeyEffect
{
    /// <summary>Nothing to move.</summary>
    None,

    /// <summary>Takes a stowed weapon into the empty hands.</summary>
    Draw,

    /// <summary>Stows the weapon in hand, leaving the hands empty.</summary>
    Holster,

    /// <summary>Stows the weapon in hand and draws the other one.</summary>
    Swap,
}
