using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Dynamics;

namespace Halcyra;

public partial class PlayerController
{
    /// <summary>The animation layer of the aimed weapon.</summary>
    internal const string WeaponAimLayer = "WeaponAim";

    /// <summary>The animation layer of the weapon held in the hands.</summary>
    internal const string WeaponHolderLayer = "WeaponHolder";

    /// <summary>The reload motion's state on the weapon layers.</summary>
    internal const string ReloadState = "Reload";

    /// <summary>Finds the weapon in hand: the first active child of the hands mount.</summary>
    internal void CheckForEquipedWeapon()
    {
        var held = CommonFunctions.GetActiveChildTransform(PlayerWeaponSettings.WeaponHolder);
        var layer = animator.GetLayerIndex(WeaponHolderLayer);
        if (held != null)
        {
            currentEquipedWeapon = held.GetComponent<Weapon>();
            weaponAudioSource = held.GetComponent<AudioSource>();
            animator.SetLayerWeight(layer, 1f);
            if (currentEquipedWeapon != null)
            {
                animator.SetFloat(animIDWeaponIndex, currentEquipedWeapon.data.WeaponIndex);
                var graph = currentEquipedWeapon.animator ?? defaultAnimator;
                // Setting the graph it already runs would start it over every frame.
                if (graph != null && !ReferenceEquals(animator.Graph, graph))
                    animator.Graph = graph;
            }
            return;
        }
        currentEquipedWeapon = null;
        weaponAudioSource = null;
        animator.SetLayerWeight(layer, 0f);
        animator.SetFloat(animIDWeaponIndex, 0f);
    }

    /// <summary>The point under the screen centre while aiming with a weapon in hand.</summary>
    internal void AimPosition()
    {
    }

    /// <summary>Fires while aiming with a weapon in hand, held or pressed by its fire mode.</summary>
    internal void FireInput()
    {
        if (currentEquipedWeapon == null || !isAimming)
            return;
        var mode = currentEquipedWeapon.data.fireMode;
        if (mode == FireMode.Auto ? FireHeld() : mode == FireMode.Single && FirePressed())
            OnFire();
    }

    /// <summary>One shot, limited by the fire rate and the magazine.</summary>
    internal void OnFire()
    {
    }

    /// <summary>What a shot ray struck: damage, and a bullet hole on the right layers.</summary>
    internal void OnTargetHit(RaycastHit hit)
    {
    }

    /// <summary>Starts the recoil of a shot.</summary>
    internal void GenerateRecoil()
    {
    }

    /// <summary>The direction with a random scatter of up to <paramref name="inaccuracy"/> on each axis.</summary>
    internal Vector3 CalculatelateSpread(float inaccuracy, Vector3 direction) => direction;

    /// <summary>Kicks the aim camera while recoil time is left (the last step of the frame).</summary>
    internal void Recoil()
    {
    }

    /// <summary>Writes a weapon's ammunition text into the HUD row of its type.</summary>
    internal void RefreshAmmoText(Weapon weapon)
    {
    }

    /// <summary>Asks for a reload with a weapon in hand and no switch motion running.</summary>
    internal void ReloadInput()
    {
        if (currentEquipedWeapon == null || isSwitching)
            return;
        if (ReloadPressed())
            OnReload();
    }

    /// <summary>Starts the reload motion when a reload makes sense.</summary>
    internal void OnReload()
    {
    }

    /// <summary>Whether a reload motion plays on either weapon layer.</summary>
    internal bool IsReloading() =>
        AnimationHelper.AnimationHelper.AnimatorIsPlaying(animator, ReloadState, animator.GetLayerIndex(WeaponAimLayer))
        || AnimationHelper.AnimationHelper.AnimatorIsPlaying(animator, ReloadState, animator.GetLayerIndex(WeaponHolderLayer));

    /// <summary>The reload motion's refill event.</summary>
    internal void UpdateBulletOnReload()
    {
    }

    /// <summary>The reload motion's event: the magazine leaves the weapon for the hand.</summary>
    internal void OnMagOut()
    {
    }

    /// <summary>Seats the magazine back in the weapon.</summary>
    internal void OnMagIn()
    {
    }

    /// <summary>The reload motion's event: the spent magazine falls to the ground.</summary>
    internal void DropMag()
    {
    }

    /// <summary>The reload motion's event: the fresh magazine shows in the hand.</summary>
    internal void PickNewMag()
    {
    }

    /// <summary>The reload motion's event: the bolt sound.</summary>
    internal void OnBolt()
    {
    }
}
