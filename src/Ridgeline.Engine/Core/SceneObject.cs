using System.Buffers;

namespace Ridgeline.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// Made by <see cref="World.CreateObject"/>, <see cref="World.CreateTemplate"/> or <c>World.Instantiate</c>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly World _world;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(World world, string name, Scene? scene, bool isTemplate)
    {
        _world = world;
        _ownerWorld = world;
        Name = name;
        Scene = scene;
        IsTemplate = isTemplate;
        if (!isTemplate)
            world.LiveObjectCount++;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = !isTemplate;
    }

    /// <summary>The owning world.</summary>
    public World World => _world;

    internal override World? OwnerWorld => _world;

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer == value)
                return;
            _layer = value;
            _world.NotifyLayerChanged(this);
        }
    }

    /// <summary>The transform, always the first component.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>A template: kept outside scenes, never awakened, only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every ancestor is active too.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>All components, the transform first, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>True when the tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; components below are enabled, awakened or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component of type T; on a live active object it is awakened and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    /// <summary>Adds a new component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddExisting(component);
        return component;
    }

    internal void AddExisting(Component component, bool wake = true)
    {
        component.Attach(this);
        if (IsTemplate)
            _world.TemplateChanged();
        component.CreationOrder = _world.NextCreationOrder();
        _components.Add(component);
        _world.Register(component);
        if (wake && _activeInHierarchy && !_world.IsBuildingScene && !IsTemplate)
            _world.Wake(component);
    }

    /// <summary>First live component that is, or implements, T.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed)
                return match;
        return null;
    }

    /// <summary>Appends every live component that is, or implements, T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
    }

    /// <summary>First T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every T on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object, then its parent, and so on to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var parent = Transform.Parent;
        if (oldParent == null && parent != null)
            Scene?.RemoveRoot(this);
        else if (oldParent != null && parent == null)
            Scene?.AddRoot(this);
        if (parent != null && !ReferenceEquals(parent.SceneObject.Scene, Scene))
            MoveToScene(parent.SceneObject.Scene);
        RefreshActiveInHierarchy();
    }

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
            child.SceneObject.MoveToScene(scene);
    }

    internal int RootIndex() => Scene?.Roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal void RefreshActiveInHierarchy()
    {
        if (IsTemplate)
            return;
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // Callbacks may add or remove components and children, so each list is walked as a snapshot.
        // The snapshots come from a pool: hiding and showing objects (a health bar, a weapon) is a
        // per-frame thing and must not allocate.
        var count = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            if (now)
            {
                if (!_world.IsBuildingScene)
                    for (var i = 0; i < count; i++)
                        if (!components[i].IsDestroyed)
                            _world.Wake(components[i]);
            }
            else
            {
                for (var i = 0; i < count; i++)
                    components[i].InvokeDisable();
                _world.OnDeactivated(this);
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }

        var childList = Transform.ChildList;
        var childCount = childList.Count;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        childList.CopyTo(children);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void InitialiseActiveFlags(bool activeSelf)
    {
        _activeSelf = activeSelf;
        var parent = Transform.Parent;
        _activeInHierarchy = !IsTemplate && activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>The copy this object is the root of, while it may go back to its template's pool.</summary>
    internal PooledCopy? PoolRecord;

    /// <summary>A pooled object starts a new life as the copy of <paramref name="source"/> would: named, tagged and layered like it, not yet active.</summary>
    internal void Revive(SceneObject source, Scene? scene)
    {
        _destroyed = false;
        // Its last life was counted out when it was destroyed; this one counts like a fresh copy.
        _world.LiveObjectCount++;
        Life++;
        Name = source.Name;
        Tag = source.Tag;
        _layer = source._layer;
        _activeSelf = source._activeSelf;
        _activeInHierarchy = false;
        Scene = scene;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
