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

    /// <summary>Most the spine's aim turns from the hips' heading, either way, degrees.</summary>
    internal const float SpineYawLimit = 60f;

    /// <summary>Most the spine's aim looks up or down, degrees.</summary>
    internal const float SpinePitchLimit = 45f;

    /// <summary>Seconds the spine's aim takes to follow (about two thirds of the way), so a flick of the mouse swings it rather than jumps.</summary>
    internal const float SpineFollowTime = 0.06f;

    /// <summary>Fastest the spine's aim turns on the hips, degrees a second: a target jumping from one side to the other is swung to, not snapped to.</summary>
    internal const float SpineTurnSpeed = 420f;

    private Vector2 _aimAngles;
    private bool _aimDirectionKept;

    /// <summary>
    /// Puts the spine's aim target toward the point under the screen centre (or far ahead along the
    /// view when nothing is there), held within
    /// <see cref="SpineYawLimit"/> of the hips' heading and <see cref="SpinePitchLimit"/> up or down,
    /// and eased toward where it is going.
    /// </summary>
    internal void FollowAimPoint()
    {
        var lookAt = upperBodySettingsIK.LookAt;
        if (!isAimming || lookAt == null)
        {
            _aimDirectionKept = false;
            return;
        }
        var eye = playerCamera.Transform;
        var target = aimPosition != Vector3.Zero ? aimPosition : eye.Position + eye.Forward * OpenAimDistance;
        var spine = upperBodySettingsIK.Spine;
        var from = spine != null ? spine.Position : Transform.Position;
        // The spine faces along the line from the weapon (as the animation holds it, before the
        // spine turns) to the target: the weapon then points at a target at point blank instead of
        // the chest rearing back toward one that stands above the spine but level with the weapon.
        var weapon = currentEquipedWeapon;
        var sight = weapon != null ? weapon.Transform.Position : from;
        var hips = spine != null && spine.Parent != null ? spine.Parent.Forward : Transform.Forward;
        var wanted = Angles(Limited(target - sight, hips), hips);
        var dt = World.Time.DeltaTime;
        // Eased against the hips, which turn with the view at once: what swings smoothly is the
        // upper body's turn on the hips, and the limits hold at every step of it.
        if (!_aimDirectionKept || !(dt > 0f))
        {
            _aimAngles = wanted;
        }
        else
        {
            var step = (wanted - _aimAngles) * (1f - MathF.Exp(-dt / SpineFollowTime));
            var most = SpineTurnSpeed * (MathF.PI / 180f) * dt;
            if (step.LengthSquared() > most * most)
                step *= most / step.Length();
            _aimAngles += step;
        }
        _aimDirectionKept = true;
        var direction = Direction(_aimAngles, hips);
        lookAt.Position = from + direction * Vector3.Distance(from, target);
    }

    /// <summary>A unit direction's turn from a heading and its pitch, in radians.</summary>
    internal static Vector2 Angles(Vector3 direction, Vector3 heading) =>
        new(MathF.IEEERemainder(MathF.Atan2(direction.X, direction.Z) - MathF.Atan2(heading.X, heading.Z), 2f * MathF.PI), MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)));

    /// <summary>The unit direction a turn from a heading and a pitch (radians) give.</summary>
    internal static Vector3 Direction(Vector2 angles, Vector3 heading)
    {
        var yaw = angles.X + MathF.Atan2(heading.X, heading.Z);
        var c = MathF.Cos(angles.Y);
        return new Vector3(MathF.Sin(yaw) * c, MathF.Sin(angles.Y), MathF.Cos(yaw) * c);
    }

    /// <summary>A direction kept within the yaw limit of a heading and the pitch limit of the horizon; unit length.</summary>
    internal static Vector3 Limited(Vector3 direction, Vector3 heading)
    {
        var flat = new Vector3(heading.X, 0f, heading.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var length = direction.Length();
        var d = length > 1e-6f ? direction / length : flat;
        var headingYaw = MathF.Atan2(flat.X, flat.Z);
        var yaw = MathF.Atan2(d.X, d.Z) - headingYaw;
        yaw = MathF.IEEERemainder(yaw, 2f * MathF.PI);
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        const float toRadians = MathF.PI / 180f;
        yaw = Math.Clamp(yaw, -SpineYawLimit * toRadians, SpineYawLimit * toRadians) + headingYaw;
        pitch = Math.Clamp(pitch, -SpinePitchLimit * toRadians, SpinePitchLimit * toRadians);
        var c = MathF.Cos(pitch);
        return new Vector3(MathF.Sin(yaw) * c, MathF.Sin(pitch), MathF.Cos(yaw) * c);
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
