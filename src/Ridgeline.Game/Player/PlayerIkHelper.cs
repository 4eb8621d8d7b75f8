using System.Numerics;
using Halcyra.IKHepler;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Spine aiming.</summary>
    [Header("Player IK")]
    public UpperBodySettingsIK upperBodySettingsIK = new();
    internal Vector3 spineRotation;

    /// <summary>How far ahead of the eye the aim target sits when nothing is under the screen centre.</summary>
    internal const float OpenAimDistance = 100f;

    /// <summary>Puts the spine's aim target on the point under the screen centre, or far ahead along the view when nothing is there.</summary>
    internal void FollowAimPoint()
    {
        var lookAt = upperBodySettingsIK.LookAt;
        if (!isAimming || lookAt == null)
            return;
        if (aimPosition != Vector3.Zero)
        {
            lookAt.Position = aimPosition;
            return;
        }
        var eye = playerCamera.Transform;
        lookAt.Position = eye.Position + eye.Forward * OpenAimDistance;
    }

    /// <summary>Turns the spine toward the aim target while aiming, after the animation has posed it.</summary>
    internal void PositionSpine()
    {
        if (!isAimming)
            return;
        if (spineRotation.LengthSquared() < 1e-10f)
            spineRotation = upperBodySettingsIK.SpineRotation;
        var spine = upperBodySettingsIK.Spine;
        spine.LookAt(upperBodySettingsIK.LookAt.Position, Vector3.UnitY);
        spine.Rotation *= Transform.FromEuler(spineRotation);
    }

    /// <summary>Pulls the left hand onto the weapon's grip, or onto the magazine point during a reload.</summary>
    protected override void OnAnimatorIK(int layerIndex) => PlaceLeftHand();

    /// <summary>The IK pass: the left hand's goal for this frame, or none to leave it to the animation.</summary>
    internal void PlaceLeftHand()
    {
        Transform? target;
        if (IsReloading())
        {
            var weapon = currentEquipedWeapon;
            // A reload with empty hands has no magazine point to reach for.
            if (weapon == null || weapon.currentAmmo == weapon.data.MagSize)
                return;
            target = weapon.magRef;
        }
        else if (currentEquipedWeapon != null && animator != null)
        {
            target = currentEquipedWeapon.leftHandRef;
        }
        else
        {
            return;
        }
        if (target == null)
            return;
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, target.Position);
    }
}
