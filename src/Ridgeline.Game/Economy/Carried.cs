using Halcyra;

namespace Ridgeline.Game.Economy;

/// <summary>The weapons the player carries, in the hands or on the body.</summary>
public static class Carried
{
    /// <summary>The carried weapon of a type: the one in the hands when it is of that type, else the one stowed for it.</summary>
    public static Weapon? Of(PlayerController player, WeaponType type)
    {
        var held = player.WeaponInHands;
        if (held != null && held.data.weaponType == type)
            return held;
        return player.StowedWeapon(type == WeaponType.PrimaryWeapon ? 1 : 2);
    }

    /// <summary>Whether any weapon carried has a round in it or its reserve.</summary>
    public static bool AnyRounds(PlayerController player)
    {
        var primary = Of(player, WeaponType.PrimaryWeapon);
        var secondary = Of(player, WeaponType.SecondaryWeapon);
        return primary != null && primary.currentAmmo + primary.totalAmmo > 0
            || secondary != null && secondary.currentAmmo + secondary.totalAmmo > 0;
    }
}
