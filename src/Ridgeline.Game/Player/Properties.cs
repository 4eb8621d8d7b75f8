using System.Numerics;
using Ridgeline.Engine.Core;

namespace Halcyra
{
    /// <summary>Where the player's feet are tested against the ground.</summary>
    [Serializable]
    public class GroundCheckerSettings
    {
        /// <summary>The centre of the ground check sphere, at the feet.</summary>
        public Transform GroundcheckerTransform = null!;
    }

    /// <summary>The crosshair variants and the bounds of their size.</summary>
    [Serializable]
    public class CrossHairSettings
    {
        /// <summary>The parent of the crosshair variants; its first active child is the one shown.</summary>
        public Transform CrossHairTransform = null!;

        /// <summary>The current size in UI units, kept between the bounds every frame.</summary>
        [HideInInspector] public float CrossHairSpread;

        /// <summary>Smallest size.</summary>
        public float MinSpread;

        /// <summary>Largest size.</summary>
        public float MaxSpread;
    }

    /// <summary>The weapon mounts, the shot's masks and the bullet hole template.</summary>
    [Serializable]
    public class PlayerWeaponSettings
    {
        /// <summary>The mount in the hands; its first active child is the weapon in use.</summary>
        public Transform WeaponHolder = null!;

        /// <summary>The hand mount that carries a magazine during a reload.</summary>
        public Transform MagHolder = null!;

        /// <summary>The stow mount of primary weapons.</summary>
        public Transform PrimaryWeaponSlots = null!;

        /// <summary>The stow mount of secondary weapons.</summary>
        public Transform SecondaryWeaponSlot = null!;

        /// <summary>Layers a shot ray can strike.</summary>
        public int DamageLayer;

        /// <summary>Copied where a shot strikes a surface on a layer of <see cref="BulletHoleLayer"/>.</summary>
        public SceneObject? BulletHole;

        /// <summary>Layers that take bullet holes.</summary>
        public int BulletHoleLayer;
    }

    /// <summary>A local pose relative to a mount.</summary>
    [Serializable]
    public class WeaponPositionData
    {
        /// <summary>Local position.</summary>
        [ValueRange(-10, 10)]
        public Vector3 Position;

        /// <summary>Local rotation, Euler degrees.</summary>
        [ValueRange(-360, 360)]
        public Vector3 Rotation;
    }
}

namespace Halcyra.IKHepler
{
    /// <summary>What the spine faces while aiming, and the turn added after facing it.</summary>
    [Serializable]
    public class UpperBodySettingsIK
    {
        /// <summary>The target the spine faces while aiming.</summary>
        public Transform LookAt = null!;

        /// <summary>The spine bone.</summary>
        public Transform Spine = null!;

        /// <summary>Extra rotation after facing, Euler degrees.</summary>
        public Vector3 SpineRotation;
    }
}
