using Ridgeline.Engine.Core;

namespace Halcyra;

public partial class PlayerController
{
    // What a person at the screen can tell about their own character (the weapon in the hands and
    // its counts on the HUD, the zoomed aim view, a reload or switch under way, the stowed weapons
    // on the back), for a player that is not a person and must read it from here.

    /// <summary>The weapon in the hands, or null when they are empty.</summary>
    public Weapon? WeaponInHands => currentEquipedWeapon;

    /// <summary>Whether the aim view is up.</summary>
    public bool IsAiming => isAimming;

    /// <summary>Whether a reload or a switch is under way, during which aim, reload and switch input go unheard.</summary>
    public bool IsBusy => IsReloading() || isSwitching;

    /// <summary>Whether the player runs at the sprint's speed (the stamina bar on the HUD drains).</summary>
    public bool IsSprinting => isSprinting;

    /// <summary>Whether sprint lasts only while its button is held (the Controls page's mode button says so).</summary>
    public bool SprintByHolding => sprintHold;

    /// <summary>Whether a dodge roll is under way.</summary>
    public bool IsRolling => IsDodging;

    /// <summary>Whether a roll pressed now would start: on the ground and past the cool-down (a person feels the rhythm).</summary>
    public bool CanRoll => !IsDodging && isGrounded && dodgeCooldownLeft <= 0f && !IsBusy;

    /// <summary>Whether a shove pressed now would start.</summary>
    public bool CanShove => !IsDodging && isGrounded && shoveCooldownLeft <= 0f && !isSwitching;

    /// <summary>The item the pick-up prompt names (the one "Pickup" would take), or null when none is touched.</summary>
    public SceneObject? ItemInReach => currentPickUpItem;

    /// <summary>The weapon stowed on the primary (1) or secondary (2) mount, or null.</summary>
    public Weapon? StowedWeapon(int slot)
    {
        var mount = slot == 1 ? PlayerWeaponSettings.PrimaryWeaponSlots : PlayerWeaponSettings.SecondaryWeaponSlot;
        if (mount == null)
            return null;
        var count = mount.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var weapon = mount.GetChild(i).GetComponent<Weapon>();
            if (weapon != null)
                return weapon;
        }
        return null;
    }
}
