using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ridgeline.Engine.Core;

/// <summary>
/// A component with an enable flag and the engine's callbacks. Override only what the class needs:
/// the world calls Update, FixedUpdate and LateUpdate only on classes that declare them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _enableNotified;
    internal bool Started;
    internal readonly CallbackSet Callbacks;

    /// <summary>Creates the behaviour; the world looks up which callbacks the class declares.</summary>
    protected Behaviour() => Callbacks = CallbackSet.For(GetType());

    /// <summary>The enable flag. A disabled behaviour gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (ChangeFlag(ref _enabled, value))
                SyncEnabled();
        }
    }

    /// <summary>Enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override bool IsEnabledFlag => _enabled;

    /// <summary>The world's clocks.</summary>
    protected GameTime Time => World.Time;

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>The world's random source.</summary>
    protected GameRandom Random => World.Random;

    /// <summary>Created: the first callback, once.</summary>
    protected virtual void Awake() { }

    /// <summary>Became active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Before the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every fixed physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame, after all per-frame steps and the animation update.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Stopped being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Destroyed: the last callback, once.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The application is quitting.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// The IK pass of the object's animator, once per layer that has the pass enabled, after the
    /// pose is sampled: set IK goals here.
    /// </summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallApplicationQuit() => OnApplicationQuit();

    internal void CallAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);

    internal override void InvokeAwake() => Awake();

    internal override void InvokeEnable() => SyncEnabled();

    internal override void InvokeDisable()
    {
        if (_enableNotified)
        {
            _enableNotified = false;
            OnDisable();
        }
    }

    internal override void InvokeDestroy() => OnDestroy();

    /// <summary>Brings OnEnable/OnDisable in line with whether the behaviour is now active and enabled.</summary>
    internal void SyncEnabled()
    {
        var shouldBe = IsActiveAndEnabled;
        if (shouldBe == _enableNotified)
            return;
        _enableNotified = shouldBe;
        if (shouldBe)
            OnEnable();
        else
            OnDisable();
    }

    internal override void CopyEngineStateFrom(Component source) => _enabled = ((Behaviour)source)._enabled;

    internal override void Revive()
    {
        base.Revive();
        Started = false;
        _enableNotified = false;
        _enabled = true;
    }

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
            World.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string name, Action action, float delay) => World.Invokes.Add(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float interval) =>
        World.Invokes.Add(this, name, action, delay, interval);

    /// <summary>Cancels this behaviour's timed invocations of that name.</summary>
    public void CancelInvoke(string name) => World.Invokes.Cancel(this, name);

    /// <summary>Cancels all of this behaviour's timed invocations.</summary>
    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    /// <summary>True while an invocation of that name is scheduled.</summary>
    public bool IsInvoking(string name) => World.Invokes.IsScheduled(this, name);

    /// <summary>Destroys an object or component at the end of this frame, or after a delay.</summary>
    protected void Destroy(EngineObject target, float delay = 0f) => World.Destroy(target, delay);

    /// <summary>Copies a template at a pose into the active scene.</summary>
    protected SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        World.Instantiate(template, position, rotation);
}

/// <summary>Which per-frame callbacks a behaviour class declares, found once per class.</summary>
internal sealed class CallbackSet
{
    private static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool AnimatorIK { get; private init; }

    public static CallbackSet For(Type type) => Cache.GetOrAdd(type, static t => new CallbackSet
    {
        Update = Overrides(t, "Update", Type.EmptyTypes),
        FixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes),
        LateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes),
        AnimatorIK = Overrides(t, "OnAnimatorIK", IntArgument),
    });

    private static readonly Type[] IntArgument = [typeof(int)];

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
