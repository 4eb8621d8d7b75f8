using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>The kinds of animation parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A float.</summary>
    Float,
    /// <summary>A bool.</summary>
    Bool,
    /// <summary>A bool that a transition clears when it uses it.</summary>
    Trigger,
}

/// <summary>A named parameter with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, bool defaultBool)
    {
        Name = name;
        Id = Animator.ParameterId(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>Its id (<see cref="Animator.ParameterId"/>).</summary>
    public int Id { get; }

    /// <summary>Its kind.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Default of a float.</summary>
    public float DefaultFloat { get; }

    /// <summary>Default of a bool (triggers start cleared).</summary>
    public bool DefaultBool { get; }
}

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool is clear.</summary>
    IfNot,
    /// <summary>The float is greater than the threshold.</summary>
    Greater,
    /// <summary>The float is less than the threshold.</summary>
    Less,
    /// <summary>The float equals the threshold.</summary>
    Equals,
    /// <summary>The float differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition.</summary>
public readonly record struct AnimatorCondition(int ParameterIndex, AnimatorConditionMode Mode, float Threshold);

/// <summary>A way from one state (or any state) to another.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int destination, AnimatorCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool canTransitionToSelf)
    {
        Destination = destination;
        Conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Destination { get; }

    /// <summary>All must hold.</summary>
    public AnimatorCondition[] Conditions { get; }

    /// <summary>Whether the source state must reach <see cref="ExitTime"/> first.</summary>
    public bool HasExitTime { get; }

    /// <summary>Normalized time of the source state from which the transition may start.</summary>
    public float ExitTime { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>For transitions from any state: whether one may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>One clip of a blend, placed by threshold (1D) or by position (2D).</summary>
public readonly record struct BlendChild(AnimationClip Clip, float Threshold, float X, float Y);

/// <summary>How a state blends its clips.</summary>
public enum BlendType
{
    /// <summary>A single clip.</summary>
    None,
    /// <summary>By one float parameter, between thresholds.</summary>
    Simple1D,
    /// <summary>By two float parameters, between points of a plane.</summary>
    Freeform2D,
}

/// <summary>A state: its motion, speed, hooks and the transitions leaving it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float speed, bool loop, BlendType blend, int parameterX, int parameterY, BlendChild[] motions,
        StateHook[] hooks, int speedParameter = -1)
    {
        Name = name;
        Speed = speed;
        SpeedParameter = speedParameter;
        Loop = loop;
        Blend = blend;
        BlendParameterX = parameterX;
        BlendParameterY = parameterY;
        Motions = motions;
        Hooks = hooks;
        foreach (var m in motions)
            HasEvents |= m.Clip.Events.Length > 0;
        Bones = StateBones.For(motions);
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; }

    /// <summary>Index of the float parameter the speed is multiplied by, or -1 for none.</summary>
    public int SpeedParameter { get; }

    /// <summary>Whether the state repeats its motion.</summary>
    public bool Loop { get; }

    /// <summary>How <see cref="Motions"/> are blended.</summary>
    public BlendType Blend { get; }

    /// <summary>Parameter index of the (first) blend axis, or -1.</summary>
    public int BlendParameterX { get; }

    /// <summary>Parameter index of the second blend axis, or -1.</summary>
    public int BlendParameterY { get; }

    /// <summary>The clips: one, or the blend's children.</summary>
    public BlendChild[] Motions { get; }

    /// <summary>Hooks told when the state is entered and left.</summary>
    public StateHook[] Hooks { get; }

    /// <summary>Whether any of the state's clips carries events (a state without skips the event pass).</summary>
    internal bool HasEvents { get; }

    /// <summary>The bones the state moves and their tracks, for sampling it bone by bone; null when only the general sampling applies.</summary>
    internal StateBones? Bones { get; }

    /// <summary>Transitions leaving the state, in order of priority.</summary>
    public AnimatorTransition[] Transitions { get; internal set; } = [];
}

/// <summary>A layer: its weight, its IK pass flag and its state machine.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, float defaultWeight, bool ikPass, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Name = name;
        DefaultWeight = defaultWeight;
        IKPass = ikPass;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyState;
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>Weight at start (the first layer always counts fully).</summary>
    public float DefaultWeight { get; }

    /// <summary>Whether the IK pass runs for this layer.</summary>
    public bool IKPass { get; }

    /// <summary>The states.</summary>
    public AnimatorState[] States { get; }

    /// <summary>Index of the state entered first.</summary>
    public int DefaultState { get; }

    /// <summary>Transitions that may start from whatever state is current; checked before the state's own.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Index of the state of that name, or -1.</summary>
    public int FindState(string name)
    {
        for (var i = 0; i < States.Length; i++)
            if (string.Equals(States[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}

/// <summary>
/// A shared, read-only animation graph: parameters with defaults, layers, and per layer a state
/// machine of clips, blends and transitions. Loaded from JSON (<see cref="Load(string, IAnimationAssetResolver?, Log?)"/>) or built in code.
/// </summary>
public sealed partial class AnimationGraph : DataAsset
{
    private readonly Dictionary<int, int> _parameterById = [];
    private readonly HashSet<int> _warnedIds = [];

    /// <summary>Makes a graph from its parts (the loader and tests use this).</summary>
    public AnimationGraph(string graphName, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        name = graphName;
        Parameters = parameters;
        Layers = layers;
        _parameterIds = new int[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!_parameterById.TryAdd(parameters[i].Id, i))
                throw new ArgumentException($"Graph \"{graphName}\": parameter \"{parameters[i].Name}\" is declared twice.");
            _parameterIds[i] = parameters[i].Id;
        }
        MovedBones = BonesMoved(layers);
    }

    /// <summary>
    /// One bit per <see cref="HumanBone"/>: the bones some state of some layer moves, and the
    /// limbs an IK pass may bend. The rest of a rig stays where its rest pose put it whatever the
    /// graph plays, so a pose need not visit those bones again.
    /// </summary>
    internal uint MovedBones { get; }

    private static uint BonesMoved(AnimatorLayer[] layers)
    {
        var moved = 0u;
        foreach (var layer in layers)
        {
            foreach (var state in layer.States)
                foreach (var motion in state.Motions)
                    foreach (var track in motion.Clip.Tracks)
                        if ((uint)track.Bone < HumanBones.Count)
                            moved |= 1u << (int)track.Bone;
            if (!layer.IKPass)
                continue;
            for (var goal = 0; goal < HumanBones.GoalCount; goal++)
            {
                var (upper, lower, _) = HumanBones.Chain((AvatarIKGoal)goal);
                moved |= (1u << (int)upper) | (1u << (int)lower);
            }
        }
        return moved;
    }

    // Graphs have a handful of parameters, read several times per character per frame: a walk along
    // the ids beats hashing up to this many.
    private const int ScanLimit = 16;
    private readonly int[] _parameterIds;

    /// <summary>The parameters, in declaration order.</summary>
    public AnimatorParameter[] Parameters { get; }

    /// <summary>The layers; the first is the base layer.</summary>
    public AnimatorLayer[] Layers { get; }

    /// <summary>Index of the parameter with that id, or -1.</summary>
    public int ParameterIndex(int id)
    {
        var ids = _parameterIds;
        if (ids.Length > ScanLimit)
            return _parameterById.TryGetValue(id, out var found) ? found : -1;
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] == id)
                return i;
        return -1;
    }

    /// <summary>Index of the layer of that name, or -1.</summary>
    public int LayerIndex(string layerName)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (string.Equals(Layers[i].Name, layerName, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>True the first time a missing parameter id is reported for this graph, so each is warned about once.</summary>
    internal bool FirstMiss(int id)
    {
        lock (_warnedIds)
            return _warnedIds.Add(id);
    }
}
