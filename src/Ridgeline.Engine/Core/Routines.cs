using System.Collections;

namespace Ridgeline.Engine.Core;

/// <summary>
/// Yielded from a routine to resume once that many seconds of game time have passed.
/// Immutable, so a routine may keep one and yield it again without allocating.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds of game time.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Body;
    /// <summary>
    /// Negative infinity means no timed wait, so the routine is ready at the next pass in a later
    /// frame.
    /// </summary>
    internal double WakeTime = double.NegativeInfinity;
    internal Routine? WaitingOn;
    internal int LastStepFrame = -1;

    /// <summary>True once the routine ran to its end, was stopped, or ended with its object.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// The game time the routine's present wait for seconds ends at; negative infinity while it
    /// waits for the next frame or for another routine, or has not yet waited.
    /// </summary>
    public double ResumesAt => WaitingOn == null ? WakeTime : double.NegativeInfinity;
}

/// <summary>
/// Runs routines: iterators that yield <c>null</c> (resume next frame), a <see cref="WaitForSeconds"/>
/// (resume after game time) or another <see cref="Routine"/> (resume when it ends).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines waiting to resume.</summary>
    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // A refused start still returns a routine, already done, so another routine that yields it
        // doesn't wait forever.
        if (!owner || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: \"{(owner ? owner.Name : "destroyed object")}\" is inactive or destroyed.", owner);
            routine.IsDone = true;
            return routine;
        }
        // Runs the body up to its first yield before returning; a body that ends there is never
        // listed.
        Advance(routine);
        if (!routine.IsDone)
            _running.Add(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (ReferenceEquals(r.Owner, owner))
                r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
            if (ReferenceEquals(r.Owner.SceneObject, obj))
                r.IsDone = true;
    }

    internal void Resume()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        // Routines started during this pass land beyond this count; Start has already given them
        // their step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // Game time still counts while the owner isn't running, so a wait that ran out
            // meanwhile ends on the first pass after it runs again.
            if (r.IsDone || r.LastStepFrame == frame || !r.Owner.RunsNow)
                continue;
            if (r.WaitingOn != null)
            {
                // If the awaited routine ended earlier in this same pass, the waiter continues in
                // this frame; otherwise it waits for a later pass.
                if (!r.WaitingOn.IsDone)
                    continue;
                r.WaitingOn = null;
            }
            else if (now < r.WakeTime)
                continue;
            Advance(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.ReportException(e, r.Owner);
            more = false;
        }
        // The body may have stopped its own routine during the step, in which case its yielded
        // value is ignored.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitForSeconds wait:
                // Counted from the current frame's time: a 0.5 second wait yielded at 10.0 is
                // skipped at 10.49 and resumes at 10.51.
                r.WakeTime = _world.Time.TimeAsDouble + wait.Seconds;
                break;
            case Routine other:
                r.WaitingOn = other;
                break;
            default:
                r.WakeTime = double.NegativeInfinity;
                break;
        }
    }
}

/// <summary>Timed invocations by name: once after a delay, or repeating at an interval.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Negative means fire once; zero or more means repeat.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = [];

    internal InvokeScheduler(World world) => _world = world;

    internal void Add(Behaviour owner, string name, Action action, float delay, float interval) =>
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _world.Time.TimeAsDouble + Math.Max(0f, delay),
            Interval = interval,
        });

    internal void Cancel(Behaviour owner, string? name)
    {
        // A null name cancels all of the owner's entries.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name))
                e.Cancelled = true;
    }

    internal void CancelAllOn(SceneObject obj)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner.SceneObject, obj))
                e.Cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name)
                return true;
        return false;
    }

    internal void Fire()
    {
        var now = _world.Time.TimeAsDouble;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // An entry whose live owner isn't running is kept and fires late; one with a destroyed
            // owner falls through to be cancelled.
            if (e.Cancelled || now < e.Due || e.Owner && !e.Owner.RunsNow)
                continue;
            if (!e.Owner)
            {
                e.Cancelled = true;
                continue;
            }
            // Settled before the action runs, so an action that cancels its own entry has the last
            // word, and a one-shot no longer counts as scheduled inside its action.
            if (e.Interval < 0f)
                e.Cancelled = true;
            else
                e.Due = Math.Max(e.Due + e.Interval, e.Interval > 0f ? e.Due : now + 1e-9);
            // Steps from the due time, not from now, so lateness doesn't add up: due 1.0, interval
            // 0.5, fired at 1.2 gives 1.5. A zero interval lands just past now, ready again once
            // time advances.
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, e.Owner);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
