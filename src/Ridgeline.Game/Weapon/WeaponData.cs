using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Halcyra;

/// <summary>The tuning of one kind of weapon, shared by every weapon object of that kind.</summary>
[CreateAssetMenu(MenuName = "Halcyra/WeaponData", FileName = "WeaponData")]
public class WeaponData : DataAsset
{
    /// <summary>HUD and prompt picture.</summary>
    [Header("Weapon UI")]
    public Sprite? WeaponImage;

    /// <summary>Prompt name.</summary>
    public string? WeaponName;

    /// <summary>Pose in the hands mount.</summary>
    [Header("Weapon Equip")]
    public WeaponPositionData WeaponHolderTransform = new();

    /// <summary>Pose in the stow mount of its type.</summary>
    public WeaponPositionData WeaponSlotTransform = new();

    /// <summary>Pose of the magazine back in the weapon after a reload.</summary>
    public WeaponPositionData MagTransform = new();

    /// <summary>Hit points taken per hit.</summary>
    [Header("Weapon Data")]
    [ValueRange(0, 100000)]
    public float Damage;

    /// <summary>Least time between two shots, seconds.</summary>
    [ValueRange(0, 60)]
    public float FireRate;

    /// <summary>Magazine capacity.</summary>
    [ValueRange(1, 10000)]
    public int MagSize;

    /// <summary>Length of the aim ray and of the shot ray.</summary>
    [ValueRange(0, 10000, AboveMin = true)]
    public float Range;

    /// <summary>Value of the animation parameter "weaponIndex" while in hand.</summary>
    [ValueRange(0, 100)]
    public int WeaponIndex;

    /// <summary>Spent case ejected per shot.</summary>
    public SceneObject? BulletCase;

    /// <summary>Ejection speed of the case, units per second.</summary>
    [ValueRange(0, 100)]
    public float BulletEjectingSpeed = 5f;

    /// <summary>Decides the stow mount and the HUD row.</summary>
    public WeaponType weaponType = WeaponType.PrimaryWeapon;

    /// <summary>Hold-to-fire or press-per-shot.</summary>
    public FireMode fireMode = FireMode.Auto;

    /// <summary>Recoil time after each shot, seconds.</summary>
    [Header("Weapon Recoil")]
    [ValueRange(0, 10)]
    public float Duration;

    /// <summary>Bound of the random sideways camera kick, degrees per frame.</summary>
    [ValueRange(0, 90)]
    public float HorizontalRecoil;

    /// <summary>Upward camera kick, degrees per frame.</summary>
    [ValueRange(0, 90)]
    public float VerticalRecoil;

    /// <summary>Crosshair growth per shot, UI units.</summary>
    [ValueRange(0, 1000)]
    public float CrossHairSpread;

    /// <summary>Bound of the random scatter added to the shot direction, world units.</summary>
    [ValueRange(0, 10)]
    public float WeaponSpread;

    /// <summary>Bolt action during a reload.</summary>
    [Header("Weapon Sounds")]
    public AudioClip? BoltSound;

    /// <summary>Trigger pulled on an empty magazine.</summary>
    public AudioClip? EmptySound;

    /// <summary>Shot.</summary>
    public AudioClip? FireSound;

    /// <summary>Magazine inserted.</summary>
    public AudioClip? MagInSound;

    /// <summary>Magazine removed.</summary>
    public AudioClip? MagOutSound;

    /// <summary>The weapon drawn into the hands (or put away); none for data that names none.</summary>
    public AudioClip? SwitchSound;

    /// <summary>
    /// A copy of this data for one weapon of its own to change (an upgraded weapon's): the shared
    /// data of a kind is never written. The poses, sounds and pictures stay shared.
    /// </summary>
    public WeaponData CopyOf() => (WeaponData)MemberwiseClone();
}
