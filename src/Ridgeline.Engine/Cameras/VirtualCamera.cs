using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// A candidate point of view. Every frame, at the camera point after LateUpdate, the
/// <see cref="CameraDirector"/> updates the live virtual cameras and the main camera takes the view
/// of the one with the highest <see cref="Priority"/> (the most recently enabled among equals),
/// blending over a short time when that changes. A <see cref="ThirdPersonFollow"/> on the same
/// object places it; a <see cref="PanTilt"/> turns it from look input; otherwise it keeps its own
/// pose, facing <see cref="LookAt"/> when that is set.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    internal long EnableSequence;
    private CameraState _state;
    private bool _hasState;

    /// <summary>Higher wins the view; raise it to take over, lower it to hand back.</summary>
    [field: SerializeField] public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees given to the main camera.</summary>
    [field: SerializeField] public float FieldOfView { get; set; } = 60f;

    /// <summary>What the follow body follows, or null.</summary>
    [field: SerializeField] public Transform? Follow { get; set; }

    /// <summary>What the camera faces when it has no pan/tilt, or null.</summary>
    [field: SerializeField] public Transform? LookAt { get; set; }

    /// <summary>Seconds the view takes to blend to this camera when it goes live; negative uses the director's default.</summary>
    [field: SerializeField] public float BlendInTime { get; set; } = -1f;

    /// <summary>Whether it is updated while another camera has the view, so it is ready when it takes over.</summary>
    [field: SerializeField] public bool UpdateWhileStandingBy { get; set; } = true;

    /// <summary>The point of view of its last update (its own pose before the first).</summary>
    public CameraState State => _hasState ? _state : new CameraState(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Whether it takes part: enabled on an active object.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <inheritdoc />
    protected override void OnEnable() => CameraDirector.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!World.IsDisposed)
            CameraDirector.Of(World).Remove(this);
    }

    /// <summary>Works out this frame's point of view and moves its own object there.</summary>
    internal void UpdateState(float dt, CameraDirector director)
    {
        var aim = GetComponent<PanTilt>();
        var body = GetComponent<ThirdPersonFollow>();
        var hasAim = aim != null && aim.Enabled;
        var rotation = Transform.Rotation;
        if (hasAim)
        {
            // A paused game does not turn: the look input then belongs to the menus.
            if (!World.Time.Paused)
                aim!.ReadInput(dt, director);
            rotation = aim!.Rotation;
        }
        var position = body != null && body.Enabled && Follow != null
            ? body.Place(Follow.Position, rotation, dt, director, !_hasState)
            : Transform.Position;
        if (!hasAim && LookAt != null)
        {
            var towards = LookAt.Position - position;
            if (towards.LengthSquared() > 1e-8f)
                rotation = Transform.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
        }
        _state = new CameraState(position, rotation, FieldOfView);
        _hasState = true;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Forgets damping history, so the next update snaps into place (after a teleport).</summary>
    public void Snap()
    {
        _hasState = false;
        GetComponent<ThirdPersonFollow>()?.Reset();
    }
}
