using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    private AnimationGraph? _runtimeGraph;
    // Kept by a pooled copy: set up again from the graph before anything reads them.
    [KeptAcrossLives]
    private float[] _floats = [];
    [KeptAcrossLives]
    private bool[] _bools = [];
    [KeptAcrossLives]
    private float[] _dampVelocity = [];
    [KeptAcrossLives]
    private float[] _layerWeights = [];

    /// <summary>The id of a parameter name; compute it once and address the parameter by id afterwards.</summary>
    public static int ParameterId(string name) => ParameterIds.Of(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Index(id, AnimatorParameterType.Bool);
        if (i >= 0)
            _bools[i] = value;
    }

    /// <summary>Sets a bool parameter by name.</summary>
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>A bool parameter's value; false when the graph has no such bool.</summary>
    public bool GetBool(int id)
    {
        var i = Index(id, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>A bool parameter's value by name.</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>Sets a float parameter at once. A value that is not a finite number is refused with a warning.</summary>
    public void SetFloat(int id, float value)
    {
        var i = Index(id, AnimatorParameterType.Float);
        if (i < 0 || !Finite(i, value))
            return;
        _floats[i] = value;
        _dampVelocity[i] = 0f;
    }

    /// <summary>Sets a float parameter by name.</summary>
    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    /// <summary>
    /// Moves a float parameter toward <paramref name="value"/>, reaching most of the way in about
    /// <paramref name="dampTime"/> seconds without overshooting; call once per frame with the frame's duration.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var i = Index(id, AnimatorParameterType.Float);
        if (i < 0 || !Finite(i, value) || !Finite(i, dampTime) || !Finite(i, deltaTime))
            return;
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (deltaTime > 0f || dampTime <= 0f)
            {
                _floats[i] = value;
                _dampVelocity[i] = 0f;
            }
            return;
        }
        _floats[i] = SmoothDamp(_floats[i], value, ref _dampVelocity[i], dampTime, deltaTime);
    }

    /// <summary>Damped set of a float parameter by name.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(ParameterId(name), value, dampTime, deltaTime);

    /// <summary>A float parameter's value; 0 when the graph has no such float.</summary>
    public float GetFloat(int id)
    {
        var i = Index(id, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>A float parameter's value by name.</summary>
    public float GetFloat(string name) => GetFloat(ParameterId(name));

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0)
            _bools[i] = true;
    }

    /// <summary>Sets a trigger by name.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0)
            _bools[i] = false;
    }

    /// <summary>Clears a trigger by name.</summary>
    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    /// <summary>Whether a trigger is set (waiting for a transition to use it).</summary>
    public bool IsTriggerSet(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>Whether the graph declares a parameter with that id.</summary>
    public bool HasParameter(int id) => _runtimeGraph != null && _runtimeGraph.ParameterIndex(id) >= 0;

    private int Index(int id, AnimatorParameterType type)
    {
        var graph = _runtimeGraph ?? EnsureRuntime();
        if (graph == null)
            return -1;
        var i = graph.ParameterIndex(id);
        if (i >= 0 && graph.Parameters[i].Type == type)
            return i;
        if (graph.FirstMiss(id))
        {
            var name = ParameterIds.NameOf(id);
            var text = i < 0
                ? $"Animator on \"{SceneObjectName}\": graph \"{graph.name}\" has no parameter \"{name}\"."
                : $"Animator on \"{SceneObjectName}\": parameter \"{name}\" of graph \"{graph.name}\" is a {graph.Parameters[i].Type}, not a {type}.";
            WorldLog?.Warning(text, this);
        }
        return -1;
    }

    /// <summary>
    /// False for NaN and infinities, which would spread through the blend into every bone; the
    /// parameter keeps its value and the first such value per parameter is reported.
    /// </summary>
    private bool Finite(int index, float value)
    {
        if (float.IsFinite(value))
            return true;
        var graph = _runtimeGraph!;
        // Negative ids keep these reports apart from the missing-name ones.
        if (graph.FirstMiss(-1 - index))
            WorldLog?.Warning($"Animator on \"{SceneObjectName}\": {value} is not a usable value for \"{graph.Parameters[index].Name}\"; it keeps {_floats[index]}.", this);
        return false;
    }

    private string SceneObjectName => IsAttached ? SceneObject.Name : "?";

    private Core.Log? WorldLog => IsAttached ? World.Log : null;

    /// <summary>Critically damped spring toward the target (Game Programming Gems 4, 1.10).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never pass the target: a damped value glides in, it does not swing.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>The layer's index by name, or -1.</summary>
    public int GetLayerIndex(string layerName) => (_runtimeGraph ?? EnsureRuntime())?.LayerIndex(layerName) ?? -1;

    /// <summary>The layer's name, or "" for a bad index.</summary>
    public string GetLayerName(int layerIndex)
    {
        var g = _runtimeGraph ?? EnsureRuntime();
        return g != null && (uint)layerIndex < (uint)g.Layers.Length ? g.Layers[layerIndex].Name : "";
    }

    /// <summary>Number of layers of the running graph.</summary>
    public int LayerCount => (_runtimeGraph ?? EnsureRuntime())?.Layers.Length ?? 0;

    /// <summary>Sets a layer's weight, limited to 0 to 1 (NaN is ignored). The base layer always counts fully.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureRuntime();
        if ((uint)layerIndex < (uint)_layerWeights.Length && !float.IsNaN(weight))
            _layerWeights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>A layer's weight; 0 for a bad index.</summary>
    public float GetLayerWeight(int layerIndex)
    {
        EnsureRuntime();
        return (uint)layerIndex < (uint)_layerWeights.Length ? _layerWeights[layerIndex] : 0f;
    }
}
