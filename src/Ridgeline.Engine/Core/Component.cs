namespace Ridgeline.Engine.Core;

/// <summary>A piece of data or behaviour attached to a <see cref="Core.SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    internal bool Awakened;
    internal int CreationOrder;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of the owning scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world that owns the scene object.</summary>
    public World World => SceneObject.World;

    internal override World? OwnerWorld => _owner?.World;

    internal bool IsAttached => _owner != null;

    /// <summary>Name of the owning scene object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Tag of the owning scene object.</summary>
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        _ownerWorld = owner.World;
    }

    /// <summary>True when the owning object carries the tag.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>First live component of the owning object that is (or implements) T.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>First T on the owning object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>First T on the owning object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component is created on an active object (or its object first becomes active).</summary>
    internal virtual void InvokeAwake() { }

    /// <summary>Called when the component becomes active and enabled.</summary>
    internal virtual void InvokeEnable() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    internal virtual void InvokeDisable() { }

    /// <summary>Called once when the component is destroyed, if it was awakened.</summary>
    internal virtual void InvokeDestroy() { }

    /// <summary>Sets an enable flag; true when it changed on a live component, which the caller then brings in line.</summary>
    private protected bool ChangeFlag(ref bool flag, bool value)
    {
        if (flag == value)
            return false;
        flag = value;
        return Awakened && !IsDestroyed;
    }

    /// <summary>Whether this component counts as enabled; plain components always do.</summary>
    internal virtual bool IsEnabledFlag => true;

    /// <summary>A pooled component starts a new life: not destroyed, not yet awakened.</summary>
    internal virtual void Revive()
    {
        _destroyed = false;
        Awakened = false;
        Life++;
    }

    /// <summary>A destroyed pooled copy will not come back: let go of what was kept for its next life outside the object itself.</summary>
    internal virtual void Abandon() { }

    /// <summary>Copies engine-owned state that the field copier does not see.</summary>
    internal virtual void CopyEngineStateFrom(Component source) { }
}
