using System.Numerics;
using Halcyra.AIHelper;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;

/// <summary>One melee blow, passed by an attack animation's hit event.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Attacks/MeleeAttack")]
public class MeleeAttack : DataAsset
{
    /// <summary>Which hand strikes; only the two hands produce a hit.</summary>
    public AttackPart AttackPart;

    /// <summary>Radius of the hit sphere around the striking hand, in world units.</summary>
    [ValueRange(0, 100, AboveMin = true)]
    public float AttackRadius;

    /// <summary>Carried for designers; the game does not read it.</summary>
    public bool IsHeavyAttack;

    /// <summary>Carried for designers; the game does not read it.</summary>
    [ValueRange(-10000, 10000)]
    public Vector3 Force;

    /// <summary>Carried for designers; the game does not read it.</summary>
    public bool LeftWeaponAttack;

    /// <summary>Carried for designers; the game does not read it.</summary>
    [Header("Attack Clip")]
    public AudioClip? AttackClip;
}
