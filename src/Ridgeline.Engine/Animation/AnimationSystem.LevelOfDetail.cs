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
    private float _distanceScale = 1f;
    private int _frame;
    private int _offScreenPoseInterval = 1;
    private bool _hasView;
    private bool _hasLevelOfDetail;
    private Vector3 _viewPosition;
    private Vector3 _viewForward;
    private float _viewCos;

    /// <summary>Widest screen the view test allows for: anything a 2:1 screen could show counts as seen.</summary>
    private const float WidestAspect = 2f;

    /// <summary>Added to the view's half-angle, so a body whose centre is just off the edge, but whose arms are not, counts as seen.</summary>
    private const float ViewMarginDegrees = 12f;

    /// <summary>
    /// Vertical field of view, in degrees, at which <see cref="FullRatePoseDistance"/> holds as
    /// given: through a main camera of another field of view a body's distance is weighed by how
    /// large it shows on screen, so the bands follow the picture (a 2 m figure at 15 m through 60°
    /// is about 12 % of the screen's height; through a 20° zoom it is as large at 49 m).
    /// </summary>
    public const float ReferenceFieldOfView = 60f;

    /// <summary>Closer than this to the camera a body counts as seen, whatever the angle: it may fill the view's edge.</summary>
    public const float AlwaysSeenDistance = 3f;

    /// <summary>
    /// Frames between pose evaluations of an animator the main camera cannot see (behind it or
    /// well off the side of its view, and farther than <see cref="AlwaysSeenDistance"/>), at any
    /// distance; 1 (the default) treats them like seen ones. Events still evaluate the pose first.
    /// </summary>
    public int OffScreenPoseInterval
    {
        get => _offScreenPoseInterval;
        set => _offScreenPoseInterval = Math.Max(1, value);
    }

    /// <summary>
    /// Within this distance (world units) of the <see cref="PoseFocus"/> every animator evaluates its
    /// pose each frame. Beyond it, the pose is evaluated every 2nd frame up to twice the distance,
    /// every 3rd up to three times, and so on up to <see cref="MaxPoseInterval"/>; the animators
    /// sharing an interval take turns, so each frame carries an even share of them. State machines,
    /// parameters, state hooks and animation events still advance every frame, and a frame on which
    /// an animator's event is due evaluates its pose first, so the event's receiver reads bones
    /// where a full-rate pose would have them. A skipped frame also skips the IK pass. Infinity (the
    /// default) keeps every animator at full rate. With a main camera, distances count as seen
    /// through it (see <see cref="ReferenceFieldOfView"/>): a zoomed view keeps far bodies at the
    /// rate of near ones, a wide one lets them go sooner.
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

    /// <summary>Frames between pose evaluations for an animator at <paramref name="distance"/> from the focus, seen through <see cref="ReferenceFieldOfView"/>.</summary>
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

    /// <summary>Finds this frame's focus and view; false when every animator runs at full rate.</summary>
    private bool BeginPoseLevelOfDetail()
    {
        _frame = World.Time.FrameCount;
        _hasView = _offScreenPoseInterval > 1 && BeginViewTest();
        _hasLevelOfDetail = BeginDistanceTest();
        return _hasLevelOfDetail || _hasView;
    }

    private bool BeginDistanceTest()
    {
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
        _distanceScale = DistanceScale(Camera.MainOf(World));
        return float.IsFinite(_focusPosition.X + _focusPosition.Y + _focusPosition.Z);
    }

    /// <summary>
    /// How much farther than through <see cref="ReferenceFieldOfView"/> a body looks through the
    /// camera: the ratio of the half-angles' tangents, which is the inverse ratio of its height on screen.
    /// </summary>
    private static float DistanceScale(Camera? camera)
    {
        if (camera == null)
            return 1f;
        var fov = camera.FieldOfView;
        if (!(fov > 0f && fov < 180f))
            return 1f;
        return MathF.Tan(fov * (MathF.PI / 360f)) / MathF.Tan(ReferenceFieldOfView * (MathF.PI / 360f));
    }

    private bool BeginViewTest()
    {
        var camera = Camera.MainOf(World);
        if (camera == null)
            return false;
        _viewPosition = camera.Transform.Position;
        _viewForward = camera.Transform.Forward;
        var halfWide = MathF.Atan(MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)) * WidestAspect) + ViewMarginDegrees * (MathF.PI / 180f);
        _viewCos = halfWide >= MathF.PI ? -1f : MathF.Cos(halfWide);
        return float.IsFinite(_viewPosition.X + _viewPosition.Y + _viewPosition.Z + _viewCos);
    }

    /// <summary>Whether the main camera cannot see a body standing at <paramref name="position"/>, and how far from the camera it stands.</summary>
    private bool OffScreen(Vector3 position, out float distance)
    {
        var d = position - _viewPosition;
        distance = d.Length();
        return distance > AlwaysSeenDistance && Vector3.Dot(d, _viewForward) < _viewCos * distance;
    }

    /// <summary>Whether the animator evaluates its pose this frame; records the interval it runs at.</summary>
    private bool PoseDue(Animator a)
    {
        if (a.AlwaysFullRatePose)
        {
            a.PoseInterval = 1;
            a.IsOffScreen = false;
            a.ViewDistance = 0f;
            return true;
        }
        var position = a.Transform.Position;
        var interval = _hasLevelOfDetail ? PoseIntervalAt(Vector3.Distance(position, _focusPosition) * _distanceScale) : 1;
        var viewDistance = 0f;
        var offScreen = _hasView && OffScreen(position, out viewDistance);
        a.IsOffScreen = offScreen;
        a.ViewDistance = viewDistance;
        if (offScreen && interval < _offScreenPoseInterval)
            interval = _offScreenPoseInterval;
        a.PoseInterval = interval;
        return interval == 1 || (uint)(_frame + a.PoseSlot) % (uint)interval == 0;
    }
}
