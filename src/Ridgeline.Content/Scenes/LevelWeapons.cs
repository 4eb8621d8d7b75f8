using Halcyra;
using Ridgeline.Content.Data;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The level's player starts with an automatic rifle in its hands, a full magazine and a reserve,
/// and leaves bullet holes on the scenery.
/// </summary>
public static class LevelWeapons
{
    /// <summary>The weapon in the player's hands when the level opens.</summary>
    public const string StartWeapon = WeaponAssets.Rifle;

    /// <summary>Cartridges in reserve beside the full magazine at the start.</summary>
    public const int StartReserve = 150;

    /// <summary>Arms the player being built; gives the weapon in its hands.</summary>
    public static Weapon Arm(Ridgeline.Engine.Core.World world, PlayerController player)
    {
        player.PlayerWeaponSettings.BulletHole = ShotTemplates.BulletHole(world);
        var weapon = WeaponTemplates.Place(world, StartWeapon, player.PlayerWeaponSettings.WeaponHolder, GameLayers.Equiped, StartReserve);
        player.SceneObject.AddComponent<StartingWeaponRow>().weapon = weapon;
        return weapon;
    }
}

/// <summary>
/// Shows the HUD row of the weapon the player starts with: the controller hides every row when it
/// is created, and the row of a weapon that was never picked up would otherwise stay hidden.
/// </summary>
public sealed class StartingWeaponRow : Behaviour
{
    /// <summary>The weapon in the hands at the start.</summary>
    public Weapon weapon = null!;

    /// <inheritdoc />
    protected override void Start()
    {
        var player = GetComponent<PlayerController>()!;
        var primary = weapon.data.weaponType == WeaponType.PrimaryWeapon;
        var image = primary ? player.primaryWeaponImage : player.secondaryWeaponImage;
        var ammo = primary ? player.primaryWeaponAmmo : player.secondaryWeaponAmmo;
        image.Sprite = weapon.data.WeaponImage;
        image.Enabled = true;
        ammo.Text = weapon.currentAmmo + "/" + weapon.totalAmmo;
        ammo.Enabled = true;
        Enabled = false;
    }
}
