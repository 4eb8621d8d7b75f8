using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on a humanoid rig: parameters, layer state machines, the
/// sampled pose written into the bone transforms, the IK pass and animation events. The graph is
/// shared; everything that changes while it runs (parameter values, states, times, weights) lives
/// here, per animator. The world's <see cref="AnimationSystem"/> advances every enabled animator at
/// the frame's animation point.
/// </summary>
/// <remarks>
/// Events fire from every layer's current states (and, during a cross-fade, from the state faded
/// in), whatever the layer's weight: a motion that calls game code, such as drawing a weapon while
/// the weapon layer still weighs nothing, must reach its calls. A trigger used by a transition is
/// cleared once every layer has seen it, so one trigger can start the same motion on several layers.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    [SerializeField] private AnimationGraph? _graph;

    // Designer data: the rig's bone transforms by HumanBone index. A copy's references are
    // redirected to its own bones; an empty table is filled from the bones' names on waking.
    [SerializeField] private Transform?[] _bones = new Transform?[HumanBones.Count];

    private readonly Quaternion[] _restRotation = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _restPosition = new Vector3[HumanBones.Count];
    private bool _restCaptured;
    internal int SystemIndex = -1;

    /// <summary>
    /// The graph this animator runs. Setting another graph keeps the values of parameters both
    /// graphs declare and starts every layer at its default state.
    /// </summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
                return;
            if (_runtimeGraph != null)
                ExitCurrentStates();
            _graph = value;
            if (_runtimeGraph != null || Awakened)
                Rebuild();
        }
    }

    /// <summary>The transform of a humanoid bone, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        var i = (int)bone;
        if ((uint)i >= HumanBones.Count)
            return null;
        var t = _bones[i];
        return t == null ? null : t;
    }

    /// <summary>Assigns a bone's transform (rig builders use this; names are matched on waking otherwise).</summary>
    public void SetBoneTransform(HumanBone bone, Transform? transform)
    {
        _bones[(int)bone] = transform;
        _restCaptured = false;
    }

    /// <summary>Fills every empty bone slot with the descendant named after the bone ("Hips", "LeftHand", ...).</summary>
    public void BindBonesByName()
    {
        if (_bones.Length != HumanBones.Count)
            Array.Resize(ref _bones, HumanBones.Count);
        BindUnder(Transform);
        _restCaptured = false;
    }

    private void BindUnder(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (HumanBones.TryParse(child.SceneObject.Name, out var bone) && _bones[(int)bone] == null)
                _bones[(int)bone] = child;
            BindUnder(child);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var any = false;
        foreach (var b in _bones)
            any |= b != null;
        if (!any)
            BindBonesByName();
        if (!_restCaptured)
            CaptureRestPose();
        if (_runtimeGraph == null)
            Rebuild();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A pose left standing while disabled is stale: the first frame back evaluates it whatever the distance.
        _poseEvaluated = false;
        _restOutsideGraph = false;
        AnimationSystem.Of(World).Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    /// <summary>
    /// A copy of a live, animated character takes over its original's rest pose: its own bones
    /// stand in the animated pose at the moment of copying, which is no rest pose.
    /// </summary>
    internal override void CopyEngineStateFrom(Component source)
    {
        base.CopyEngineStateFrom(source);
        var original = (Animator)source;
        if (!original._restCaptured)
            return;
        Array.Copy(original._restRotation, _restRotation, HumanBones.Count);
        Array.Copy(original._restPosition, _restPosition, HumanBones.Count);
        _restCaptured = true;
        _restOutsideGraph = false;
    }

    /// <summary>Remembers the rig's pose as it stands: clips turn and move bones relative to it.</summary>
    private void CaptureRestPose()
    {
        for (var i = 0; i < HumanBones.Count; i++)
        {
            var t = _bones[i];
            if (t == null)
                continue;
            _restRotation[i] = t.LocalRotation;
            _restPosition[i] = t.LocalPosition;
        }
        _restCaptured = true;
        _restOutsideGraph = false;
    }

    /// <summary>
    /// Advances the graph by <paramref name="deltaTime"/>, writes the pose, runs the IK pass and the
    /// events. Without <paramref name="evaluatePose"/> the pose and the IK pass wait for a later frame,
    /// unless an event is due this frame: its receiver then reads the bones where they belong.
    /// </summary>
    internal void Tick(float deltaTime, PoseScratch scratch, bool evaluatePose = true)
    {
        var graph = _runtimeGraph;
        if (graph == null)
            return;
        if (!_restCaptured)
            CaptureRestPose();
        _eventWindowCount = 0;
        AdvanceLayers(deltaTime);
        if (!ReferenceEquals(graph, _runtimeGraph))
            return; // a hook swapped the graph; the new one starts next frame
        if (evaluatePose || !_poseEvaluated || AnyEventDue(graph))
        {
            _poseEvaluated = true;
            SamplePose(scratch);
            RunIKPass();
        }
        FireEvents(graph);
    }
}
