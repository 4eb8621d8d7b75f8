using System.Buffers;
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Core;

public sealed partial class World
{
    private readonly List<Behaviour> _allBehaviours = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<EngineObject> _destroyBatch = [];
    private readonly List<(EngineObject Target, double Due, int Life)> _delayedDestroy = [];
    private readonly ObjectCloner _cloner = new();
    private readonly List<Component> _componentScratch = [];
    private int _creationCounter;
    private int _buildDepth;
    private bool _needsCompaction;
    private bool _quitNotified;

    internal bool IsBuildingScene => _buildDepth > 0;

    internal int NextCreationOrder() => ++_creationCounter;

    /// <summary>Makes an empty object in the parent's scene, or at the top of the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent != null && parent.SceneObject.IsTemplate)
        {
            var child = new SceneObject(this, name, null, isTemplate: true);
            child.Transform.SetParent(parent, worldPositionStays: false);
            return child;
        }
        var scene = parent != null ? parent.SceneObject.Scene ?? Scenes.ActiveScene : Scenes.ActiveScene;
        var o = new SceneObject(this, name, scene, isTemplate: false);
        if (parent != null)
            parent.AttachChildRaw(o.Transform);
        else
            scene.AddRoot(o);
        o.InitialiseActiveFlags(true);
        return o;
    }

    /// <summary>Makes a template: an object outside every scene that is only ever copied.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, isTemplate: true);

    /// <summary>Copies an object tree (a template or a live object) into the active scene at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent != null ? parent.SceneObject.Scene ?? Scenes.ActiveScene : Scenes.ActiveScene;
        var copy = original.IsTemplate ? TakePooled(original, scene) : null;
        if (copy == null)
        {
            copy = _cloner.Clone(this, original, scene, out var record);
            if (original.IsTemplate)
                CopiesMade++;
            if (record != null)
            {
                PoolOf(original);
                copy.PoolRecord = record;
            }
        }
        if (parent != null)
            parent.AttachChildRaw(copy.Transform);
        else
            scene.AddRoot(copy);
        copy.Transform.SetPositionAndRotation(position, rotation);
        InitialiseActiveTree(copy);
        if (!IsBuildingScene)
            WakeTree(copy);
        return copy;
    }

    /// <summary>Copies an object tree at the original's own pose.</summary>
    public SceneObject Instantiate(SceneObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    private static void InitialiseActiveTree(SceneObject o)
    {
        o.InitialiseActiveFlags(o.ActiveSelf);
        foreach (var child in o.Transform.ChildList)
            InitialiseActiveTree(child.SceneObject);
    }

    /// <summary>Keeps a top-level object (and its children) when scenes are replaced.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.IsTemplate || ReferenceEquals(root.Scene, Scenes.Persistent))
            return;
        root.Scene?.RemoveRoot(root);
        SetSceneTree(root, Scenes.Persistent);
        Scenes.Persistent.AddRoot(root);
    }

    private static void SetSceneTree(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (var child in o.Transform.ChildList)
            SetSceneTree(child.SceneObject, scene);
    }

    internal void Register(Component c)
    {
        if (c.SceneObject.IsTemplate || c is not Behaviour b)
            return;
        _allBehaviours.Add(b);
        if (b.Callbacks.Update)
            _updaters.Add(b);
        if (b.Callbacks.FixedUpdate)
            _fixedUpdaters.Add(b);
        if (b.Callbacks.LateUpdate)
            _lateUpdaters.Add(b);
    }

    /// <summary>Awake (once) and OnEnable for a component whose object is active.</summary>
    internal void Wake(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awakened)
        {
            c.Awakened = true;
            if (c is Behaviour b)
                _pendingStart.Add(b);
            try
            {
                c.InvokeAwake();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                return;
        }
        try
        {
            c.InvokeEnable();
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
    }

    private void WakeTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        WalkSnapshot(o, _wakeComponent ??= Wake, _wakeChild ??= WakeTree);
    }

    // The delegates of the two tree walks, made once.
    private Action<Component>? _wakeComponent;
    private Action<SceneObject>? _wakeChild;
    private Action<Component>? _endComponent;
    private Action<SceneObject>? _destroyChild;

    /// <summary>
    /// Calls <paramref name="onComponent"/> for each component of <paramref name="o"/>, then
    /// <paramref name="onChild"/> for each child. The callbacks (Awake, OnDestroy) may add or remove
    /// components and children, so each list is walked as a snapshot, rented: spawning and dying are
    /// per-frame things and must not allocate.
    /// </summary>
    private static void WalkSnapshot(SceneObject o, Action<Component> onComponent, Action<SceneObject> onChild)
    {
        var list = o.ComponentList;
        var count = list.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
                onComponent(components[i]);
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
        var childList = o.Transform.ChildList;
        var childCount = childList.Count;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        childList.CopyTo(children);
        try
        {
            for (var i = 0; i < childCount; i++)
                onChild(children[i].SceneObject);
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void OnDeactivated(SceneObject o)
    {
        Routines.StopAllOn(o);
        Invokes.CancelAllOn(o);
    }

    internal void BuildScene(Scene scene, Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
        finally
        {
            _buildDepth--;
        }
        foreach (var root in scene.Roots.ToArray())
            WakeTree(root);
    }

    internal void CloseScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            DestroyImmediate(root);
        scene.Roots.Clear();
        if (_needsCompaction)
            CompactRegistries();
    }

    /// <summary>Destroys an object or component at the end of this frame, or once <paramref name="delay"/> seconds have passed.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!target)
            return;
        if (delay > 0f)
            _delayedDestroy.Add((target!, Time.TimeAsDouble + delay, target!.Life));
        else
            _pendingDestroy.Add(target!);
    }

    /// <summary>Destroys an object or component now: OnDisable and OnDestroy run inside this call.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        if (o.IsTemplate)
            TemplateChanged();
        var parent = o.Transform.Parent;
        if (parent != null)
            o.Transform.DetachFromParentRaw();
        else
            o.Scene?.RemoveRoot(o);
        DestroyTree(o);
        if (_releaseQueue.Count > 0)
            ReleaseQueued();
    }

    /// <summary>
    /// Scene objects made and not yet destroyed, children included: what a long run watches to see
    /// that copies which come and go (cases, holes, enemies) do not pile up.
    /// </summary>
    public int LiveObjectCount { get; internal set; }

    private void DestroyTree(SceneObject o)
    {
        if (!o.IsTemplate)
            LiveObjectCount--;
        o.MarkDestroyed();
        Routines.StopAllOn(o);
        Invokes.CancelAllOn(o);
        WalkSnapshot(o, _endComponent ??= EndComponent, _destroyChild ??= DestroyTree);
        _needsCompaction = true;
        QueueRelease(o);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
        }
        EndComponent(c);
        if (c.SceneObject.IsTemplate)
            TemplateChanged();
        c.SceneObject.ComponentList.Remove(c);
        _needsCompaction = true;
    }

    private void EndComponent(Component c)
    {
        var wasAwake = c.Awakened;
        if (wasAwake)
        {
            try
            {
                c.InvokeDisable();
                c.InvokeDestroy();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }
        c.MarkDestroyed();
        foreach (var system in _running)
            system.CallComponentDestroyed(c);
    }

    private void CompactRegistries()
    {
        _needsCompaction = false;
        _allBehaviours.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
    }
}
