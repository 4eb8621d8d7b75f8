using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

// Pose level of detail: a crowd far from the eye gives up pose evaluations it would not be seen to
// need, while everything game code depends on (state machines, parameters, hooks, events) keeps the
// full rate.
public sealed partial class AnimationSystem
{
    private int _nextPoseSlot;
    private float _fullRatePoseDistance = float.PositiveInfinity;
    private int _maxPoseInterval = 4;
    private Vector3 _focusPosition;
    private int _frame;

    /// <summary>
    /// Within this distance (world units) of the <see cref="PoseFocus"/> every animator evaluates its
    /// pose each frame. Beyond it, the pose is evaluated every 2nd frame up to twice the distance,
    /// every 3rd up to three times, and so on up to <see cref="MaxPoseInterval"/>; the animators
    /// sharing an interval take turns, so each frame carries an even share of them. State machines,
    /// parameters, state hooks and animation events still advance every frame, and a frame on which
    /// an animator's event is due evaluates its pose first, so the event's receiver reads bones
    /// where a full-rate pose would have them. A skipped frame also skips the IK pass. Infinity (the
    /// default) keeps every animator at full rate.
    /// </summary>
    public float FullRatePoseDistance
    {
        get => _fullRatePoseDistance;
        set => _fullRatePoseDistance = float.IsNaN(value) || value < 0f ? float.PositiveInfinity : value;
    }

    /// <summary>Most frames between two pose evaluations of a far animator (at least 1; default 4).</summary>
    public int MaxPoseInterval
    {
        get => _maxPoseInterval;
        set => _maxPoseInterval = Math.Max(1, value);
    }

    /// <summary>
    /// Where pose distances are measured from. When unset (or destroyed), the main camera; with
    /// neither, every animator runs at full rate.
    /// </summary>
    public Transform? PoseFocus { get; set; }

    /// <summary>Frames between pose evaluations for an animator at <paramref name="distance"/> from the focus.</summary>
    public int PoseIntervalAt(float distance)
    {
        var near = _fullRatePoseDistance;
        if (!(distance > near) || float.IsPositiveInfinity(near))
            return 1;
        if (near <= 0f)
            return _maxPoseInterval;
        var bands = distance / near;
        return bands >= _maxPoseInterval ? _maxPoseInterval : Math.Min(_maxPoseInterval, 1 + (int)bands);
    }

    /// <summary>Finds this frame's focus; false when every animator runs at full rate.</summary>
    private bool BeginPoseLevelOfDetail()
    {
        _frame = World.Time.FrameCount;
        if (float.IsPositiveInfinity(_fullRatePoseDistance) || _maxPoseInterval <= 1)
            return false;
        var focus = PoseFocus;
        if (focus == null)
        {
            var camera = Camera.MainOf(World);
            if (camera == null)
                return false;
            focus = camera.Transform;
        }
        _focusPosition = focus.Position;
        return float.IsFinite(_focusPosition.X + _focusPosition.Y + _focusPosition.Z);
    }

    /// <summary>Whether the animator evaluates its pose this frame; records the interval it runs at.</summary>
    private bool PoseDue(Animator a)
    {
        if (a.AlwaysFullRatePose)
        {
            a.PoseInterval = 1;
            return true;
        }
        var interval = PoseIntervalAt(Vector3.Distance(a.Transform.Position, _focusPosition));
        a.PoseInterval = interval;
        return interval == 1 || (uint)(_frame + a.PoseSlot) % (uint)interval == 0;
    }
}
