namespace Ridgeline.Engine.Animation;

/// <summary>
/// Code attached to animation states: told when a state is entered (when the transition into it
/// starts) and left (when the transition out of it ends). One instance serves every animator that
/// runs the graph, so a hook keeps no per-object state; it acts on the animator it is given.
/// </summary>
public abstract class StateHook
{
    /// <summary>The state was entered.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state was left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Resolves the names a graph file uses for hooks and for object arguments of events.</summary>
public interface IAnimationAssetResolver
{
    /// <summary>The hook of that name, or null when there is none (the graph then skips it).</summary>
    StateHook? ResolveHook(string name);

    /// <summary>The object of that name (a data asset, say), or null when there is none.</summary>
    object? ResolveObject(string name);

    /// <summary>
    /// Whether every name the files use must resolve: then a name this resolver does not know is a
    /// problem of the load, like a wrong value, rather than a warning and a state or event without it.
    /// </summary>
    bool NamesRequired => false;
}

/// <summary>A snapshot of a layer's state: name, length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    internal AnimatorStateInfo(string name, float length, float normalizedTime, bool loop, float speed)
    {
        _name = name;
        Length = length;
        NormalizedTime = normalizedTime;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>The state's name ("" when the layer has no state).</summary>
    public string Name => _name ?? "";

    /// <summary>Length of one cycle in seconds, at the state's speed.</summary>
    public float Length { get; }

    /// <summary>Completed cycles plus the fraction of the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Whether the state repeats.</summary>
    public bool Loop { get; }

    /// <summary>The state's playback speed.</summary>
    public float Speed { get; }

    /// <summary>True when the state has that name.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
