using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// The over-the-shoulder body of a virtual camera: from the followed target it goes out to the
/// shoulder (turned with the camera's pan), up the arm and back by the camera distance along the
/// view, then pulls in along the arm when the director's obstacles (the ground, walls) are in the
/// way. The followed point is damped; the rotation is not.
/// </summary>
public sealed class ThirdPersonFollow : Behaviour
{
    private Vector3 _tracked;
    private bool _hasTracked;
    private float _reach = float.PositiveInfinity;

    /// <summary>From the target to the shoulder, in the target's turned frame (x right, y up, z forward), for the right shoulder.</summary>
    [field: SerializeField] public Vector3 ShoulderOffset { get; set; } = new(0.6f, 1.55f, 0f);

    /// <summary>Height of the arm above the shoulder, along the view's up.</summary>
    [field: SerializeField] public float VerticalArmLength { get; set; } = 0.25f;

    /// <summary>0 looks over the left shoulder, 1 over the right, 0.5 from straight behind.</summary>
    [field: SerializeField] public float CameraSide { get; set; } = 1f;

    /// <summary>Distance back from the arm's end along the view.</summary>
    [field: SerializeField] public float CameraDistance { get; set; } = 3.5f;

    /// <summary>Seconds the followed point takes to catch up with the target (about two thirds of the way); 0 follows exactly.</summary>
    [field: SerializeField] public float Damping { get; set; } = 0.08f;

    /// <summary>How far the camera keeps from obstacles.</summary>
    [field: SerializeField] public float CameraRadius { get; set; } = 0.25f;

    /// <summary>
    /// Seconds the camera takes to ease back out (about two thirds of the way) once an obstacle no
    /// longer holds it in. 0 springs straight back.
    /// </summary>
    [field: SerializeField] public float ReturnDamping { get; set; } = 0.2f;

    /// <summary>
    /// How much wider than <see cref="CameraRadius"/> the sphere is that eases the camera in before
    /// an obstacle reaches the lens; 0 eases only toward where the lens itself would touch.
    /// </summary>
    [field: SerializeField] public float Anticipation { get; set; } = 0.3f;

    /// <summary>
    /// Seconds the camera takes to ease in (about two thirds of the way) toward where the wider
    /// sphere is stopped; however short, the lens itself is never let inside anything.
    /// </summary>
    [field: SerializeField] public float PullInDamping { get; set; } = 0.05f;

    /// <summary>Whether obstacles pull the camera in.</summary>
    [field: SerializeField] public bool AvoidObstacles { get; set; } = true;

    /// <summary>Where the camera goes this frame for a target at <paramref name="target"/> and a view of <paramref name="rotation"/>.</summary>
    internal Vector3 Place(Vector3 target, Quaternion rotation, float dt, CameraDirector director, bool snap)
    {
        if (snap || !_hasTracked || Damping <= 0f || dt <= 0f)
            _tracked = target;
        else
            _tracked = Vector3.Lerp(_tracked, target, 1f - MathF.Exp(-dt / Damping));
        _hasTracked = true;

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var yaw = flat.LengthSquared() > 1e-8f ? Transform.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
        var side = Math.Clamp(CameraSide, 0f, 1f) * 2f - 1f;
        var offset = new Vector3(ShoulderOffset.X * side, ShoulderOffset.Y, ShoulderOffset.Z);
        var shoulder = _tracked + Vector3.Transform(offset, yaw);
        var hand = shoulder + Vector3.Transform(new Vector3(0f, VerticalArmLength, 0f), rotation);
        var camera = hand - forward * CameraDistance;
        if (!AvoidObstacles)
            return camera;

        // Pull in along the arm from the shoulder: the target itself stands on the ground, so the
        // stretch up from its feet is not checked.
        var obstacles = director.Obstacles;
        hand = Clear(obstacles, shoulder, hand);
        var arm = camera - hand;
        var length = arm.Length();
        if (length < 1e-5f)
            return camera;
        var direction = arm / length;
        // The hard limit keeps the lens sphere out of everything; a wider sphere along the same
        // arm sees an obstacle coming and eases the camera in ahead of it, so it seldom has to jump.
        // Where both meet a flat face square across the arm, the wide sphere stops short by just
        // the widening, so the camera settles where the lens touches.
        var free = length;
        var soft = length;
        var widen = MathF.Max(0f, Anticipation);
        if (obstacles.Cast(hand, direction, CameraRadius + widen, length, out var early))
        {
            free = obstacles.Cast(hand, direction, CameraRadius, length, out var hit) ? MathF.Max(0f, hit) : length;
            soft = MathF.Min(free, MathF.Max(0f, early) + widen);
        }
        if (snap || !float.IsFinite(_reach) || dt <= 0f)
            _reach = soft;
        else if (soft < _reach)
            _reach += (soft - _reach) * (PullInDamping > 0f ? 1f - MathF.Exp(-dt / PullInDamping) : 1f);
        else if (ReturnDamping > 0f)
            _reach += (soft - _reach) * (1f - MathF.Exp(-dt / ReturnDamping));
        else
            _reach = soft;
        _reach = MathF.Min(_reach, free);
        return hand + direction * _reach;
    }

    private Vector3 Clear(ICameraObstacles obstacles, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-5f)
            return to;
        var direction = d / length;
        return obstacles.Cast(from, direction, CameraRadius, length, out var hit) ? from + direction * MathF.Max(0f, hit) : to;
    }

    internal void Reset()
    {
        _hasTracked = false;
        _reach = float.PositiveInfinity;
    }
}
