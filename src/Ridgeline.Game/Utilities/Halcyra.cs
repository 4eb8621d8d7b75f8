using System.Numerics;
using Ridgeline.Engine.Rendering;

namespace Halcyra
{
    /// <summary>Something that takes damage: the player, or an enemy.</summary>
    public interface IDamageable
    {
        /// <summary>Receives <paramref name="damage"/> hit points struck at <paramref name="damagePoint"/> (world space).</summary>
        void ApplyDamage(float damage, Vector3 damagePoint);
    }

    /// <summary>An item that has a picture.</summary>
    public interface IItemImage
    {
        /// <summary>The item's picture, possibly none.</summary>
        Sprite? GetItemImage();
    }

    /// <summary>An item that has a display name.</summary>
    public interface IItemName
    {
        /// <summary>The item's display name, possibly none.</summary>
        string? GetItemName();
    }

    /// <summary>Where a weapon is carried.</summary>
    public enum WeaponType
    {
        PrimaryWeapon = 0,
        SecondaryWeapon = 1,
    }

    /// <summary>How a weapon fires while the trigger is held.</summary>
    public enum FireMode
    {
        Single = 0,
        Auto = 1,
    }

    /// <summary>Kinds of enemy.</summary>
    public enum AIType
    {
        Melee = 0,
        Range = 1,
    }

    /// <summary>What an enemy is doing.</summary>
    public enum AIState
    {
        Idel = 0,
        Attacking = 1,
        Retreating = 2,
        Circulating = 3,
        Chasing = 4,
        Wonder = 5,
        None = 6,
    }

    /// <summary>Parts of a body.</summary>
    public enum BodyPart
    {
        None = 0,
        Head = 1,
        Chest = 2,
        LeftHand = 3,
        RightHand = 4,
        LeftFoot = 5,
        RighFoot = 6,
    }

    /// <summary>A range of two floats.</summary>
    [Serializable]
    public class Range
    {
        public float Min;
        public float Max;
    }
}

namespace Halcyra.AIHelper
{
    /// <summary>The body part an enemy strikes with.</summary>
    public enum AttackPart
    {
        None = 0,
        Head = 1,
        Chest = 2,
        LeftHand = 3,
        RightHand = 4,
        LeftFoot = 5,
        RighFoot = 6,
    }
}
