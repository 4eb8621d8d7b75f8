using System.Numerics;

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
    // Room ahead for the timed destroys of a fight's leftovers (cases, holes, magazines, the dead).
    private readonly List<(EngineObject Target, double Due, int Life)> _delayedDestroy = new(512);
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
        if (copy.PoolRecord != null)
        {
            // The copy's objects in order, each after its parent: the tree without the walk.
            var objects = copy.PoolRecord.Objects;
            for (var i = 0; i < objects.Length; i++)
                objects[i].InitialiseActiveFlags(objects[i].ActiveSelf);
        }
        else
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
        if (c is Transform)
        {
            // A transform has no callbacks: waking it only marks it awake (every object has one).
            c.Awakened = true;
            return;
        }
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

    // The snapshots of the tree walks below (waking a copy, destroying a tree).
    private readonly SnapshotStack<Component> _walkComponents = new();
    private readonly SnapshotStack<Transform> _walkChildren = new();

    /// <summary>
    /// Awake and OnEnable through a tree: each object's components, then each child. The callbacks
    /// may add or remove components and children, so each list is walked as it stood when its turn
    /// came.
    /// </summary>
    private void WakeTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        WalkComponents(o, waking: true);
        WalkChildren(o, waking: true);
    }

    /// <summary>Wakes (or ends) each component of <paramref name="o"/> in the list as it stands now.</summary>
    private void WalkComponents(SceneObject o, bool waking)
    {
        // A list of one needs no copy: its one entry is read before anything can change it. Most
        // objects of a figure (its bones) hold one component and one child.
        var list = o.ComponentList;
        if (list.Count == 1)
        {
            Visit(list[0], waking);
            return;
        }
        var start = _walkComponents.Push(list);
        var end = _walkComponents.Count;
        try
        {
            for (var i = start; i < end; i++)
                Visit(_walkComponents[i], waking);
        }
        finally
        {
            _walkComponents.PopTo(start);
        }
    }

    private void Visit(Component c, bool waking)
    {
        if (waking)
            Wake(c);
        else
            EndComponent(c);
    }

    /// <summary>Wakes (or destroys) the tree of each child of <paramref name="o"/> in the list as it stands now.</summary>
    private void WalkChildren(SceneObject o, bool waking)
    {
        var children = o.Transform.ChildList;
        if (children.Count == 0)
            return;
        if (children.Count == 1)
        {
            Visit(children[0].SceneObject, waking);
            return;
        }
        var start = _walkChildren.Push(children);
        var end = _walkChildren.Count;
        try
        {
            for (var i = start; i < end; i++)
                Visit(_walkChildren[i].SceneObject, waking);
        }
        finally
        {
            _walkChildren.PopTo(start);
        }
    }

    private void Visit(SceneObject child, bool waking)
    {
        if (waking)
            WakeTree(child);
        else
            DestroyTree(child);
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

    /// <summary>Timed destroys waiting for their time.</summary>
    internal int DelayedDestroys => _delayedDestroy.Count;

    /// <summary>Destroys an object or component at the end of this frame, or once <paramref name="delay"/> seconds have passed.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!target)
            return;
        if (delay > 0f)
        {
            // Already leaving at this frame's end: a timed destroy would find a later life or
            // nothing, and would only hold its place in the list for its delay (a killed enemy
            // whose dying sequence starts the frame it is removed, many at once in a crowd).
            if (target!.QueuedLife == target.Life)
                return;
            _delayedDestroy.Add((target, Time.TimeAsDouble + delay, target.Life));
        }
        else
        {
            target!.QueuedLife = target.Life;
            _pendingDestroy.Add(target);
        }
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
        WalkComponents(o, waking: false);
        WalkChildren(o, waking: false);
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
