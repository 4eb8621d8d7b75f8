using System.Diagnostics;

namespace Ridgeline.Engine.Core;

/// <summary>Options for a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Real-time clock in seconds; null counts the frame durations given to <see cref="World.Step"/>.</summary>
    public Func<double>? RealClock { get; init; }

    /// <summary>The log; null gives a new one without sinks.</summary>
    public Log? Log { get; init; }

    /// <summary>
    /// The counter frame costs are read from, in <see cref="Stopwatch.Frequency"/> ticks a second;
    /// null reads the machine's. Tests give one they advance themselves.
    /// </summary>
    public Func<long>? Timestamp { get; init; }
}

/// <summary>
/// The engine's world: scenes, objects, components, the frame loop and the services they use.
/// Everything runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<WorldSystem> _systems = [];

    // What the phases walk: a copy made when a system joins, so one that joins mid-phase (added on
    // first use by a system already running) first takes part in the next phase, and none runs twice.
    private WorldSystem[] _running = [];
    private readonly Func<long>? _timestamp;

    internal long Timestamp() => _timestamp != null ? _timestamp() : Stopwatch.GetTimestamp();

    internal void NotifyLayerChanged(SceneObject o)
    {
        foreach (var system in _running)
            system.CallLayerChanged(o);
    }

    /// <summary>Makes a world with the given options.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        _timestamp = options.Timestamp;
        Time = new GameTime(options.RealClock);
        Random = new GameRandom(options.Seed);
        Seed = options.Seed;
        Layers = new Layers();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>The seed the world was made with, for what must follow it without drawing from <see cref="Random"/>.</summary>
    public int Seed { get; }

    /// <summary>What each phase of the frame and each system cost, and the time frames dropped.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>The clocks.</summary>
    public GameTime Time { get; }

    /// <summary>The one random source.</summary>
    public GameRandom Random { get; }

    /// <summary>The named physics layers.</summary>
    public Layers Layers { get; }

    /// <summary>The running routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The timed invocations.</summary>
    public InvokeScheduler Invokes { get; }

    /// <summary>The scene list and the open scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>True once the world has been disposed; its objects then count as destroyed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Set when something asked the application to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Adds an engine system (physics, animation, input, cameras) that runs at its points of the
    /// frame, in the place its <see cref="WorldSystem.Slot"/> gives it; systems of one slot run in
    /// the order they were added.
    /// </summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.IsAttached)
            throw new InvalidOperationException($"{system.GetType().Name} already belongs to a world.");
        system.Attach(this);
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Slot > system.Slot)
            at--;
        _systems.Insert(at, system);
        _running = [.. _systems];
        return system;
    }

    /// <summary>The systems, in the order they run within each phase.</summary>
    public IReadOnlyList<WorldSystem> Systems => _systems;

    /// <summary>The first system of type T, or null.</summary>
    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T match)
                return match;
        return null;
    }

    /// <summary>Logs an exception thrown by game code as an error and carries on.</summary>
    internal void ReportException(Exception e, object? context) =>
        Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);

    /// <inheritdoc />
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        foreach (var s in _systems)
            s.Dispose();
    }
}

/// <summary>The points of the frame a system can take part in, each at its phase.</summary>
internal enum SystemHook
{
    PollInput,
    AfterUpdate,
    AnimationUpdate,
    AfterLateUpdate,
}

/// <summary>
/// An engine area that takes part in the frame (physics, animation, input, cameras).
/// Override the points it needs; the order of the frame is fixed by <see cref="World.Step"/>.
/// </summary>
public abstract class WorldSystem : IDisposable
{
    /// <summary>The world this system runs in.</summary>
    protected World World { get; private set; } = null!;

    /// <summary>Where the system runs within each phase of the frame; see <see cref="SystemSlot"/>.</summary>
    public virtual SystemSlot Slot => SystemSlot.Game;

    internal bool IsAttached => World != null;

    internal void Attach(World world) => World = world;

    // This frame's cost so far, the last frame's, and the total since the timings were reset.
    internal long FrameTicks;
    internal long LastTicks;
    internal long TotalTicks;

    internal void Timed(SystemHook hook)
    {
        var start = World.Timestamp();
        switch (hook)
        {
            case SystemHook.PollInput:
                PollInput();
                break;
            case SystemHook.AfterUpdate:
                AfterUpdate();
                break;
            case SystemHook.AnimationUpdate:
                AnimationUpdate();
                break;
            case SystemHook.AfterLateUpdate:
                AfterLateUpdate();
                break;
        }
        FrameTicks += World.Timestamp() - start;
    }

    internal void CallFixedStep(float dt) => FixedStep(dt);

    internal void TimedFixedStep(float dt)
    {
        var start = World.Timestamp();
        FixedStep(dt);
        FrameTicks += World.Timestamp() - start;
    }

    internal void CallComponentDestroyed(Component component) => OnComponentDestroyed(component);

    internal void CallLayerChanged(SceneObject o) => OnLayerChanged(o);

    /// <summary>Frame start: poll input and route pointer events.</summary>
    protected virtual void PollInput() { }

    /// <summary>After FixedUpdate of a fixed step: advance the simulation by <paramref name="dt"/>.</summary>
    protected virtual void FixedStep(float dt) { }

    /// <summary>After Update, routines and invocations, before the animation update: move what game code steered (navigation agents).</summary>
    protected virtual void AfterUpdate() { }

    /// <summary>After Update, routines and invocations: advance animation, IK and animation events.</summary>
    protected virtual void AnimationUpdate() { }

    /// <summary>After LateUpdate: place cameras.</summary>
    protected virtual void AfterLateUpdate() { }

    /// <summary>An object is about to be destroyed.</summary>
    protected virtual void OnComponentDestroyed(Component component) { }

    /// <summary>An object's physics layer changed.</summary>
    protected virtual void OnLayerChanged(SceneObject o) { }

    /// <inheritdoc />
    public virtual void Dispose() { }
}
