/*
 * Drives the world through one frame in a fixed order, timing each phase, and tells behaviours
 * when the application quits. Step walks the system array at four hooks and, between them, runs
 * the behaviour lists through RunEach and Call, which log a behaviour's exception and carry on.
 * Destruction is gathered in _pendingDestroy and carried out at the end of the frame, around any
 * scene change. That last phase raises _endingFrame, which the pooling code reads to decide how
 * soon a released copy may be reused.
 */
namespace Ridgeline.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: input, fixed steps, Start, Update, routines and
    /// invocations, animation, LateUpdate, cameras, then end-of-frame destruction and scene loads.
    /// </summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var frameStart = Timestamp();
        Timings.BeginFrame();
        var clamped = Time.BeginFrame(dt);
        if (clamped > 0f)
            DropTime(clamped, "the frame was longer than the longest step the world takes");

        var t = Timestamp();
        foreach (var system in _running)
            system.Timed(SystemHook.PollInput);
        t = Lap(FramePhase.Input, t);

        RunFixedSteps();
        t = Lap(FramePhase.FixedSteps, t);
        RunStarts();
        t = Lap(FramePhase.Start, t);
        RunUpdates();
        t = Lap(FramePhase.Update, t);
        Routines.Resume();
        Invokes.Fire();
        t = Lap(FramePhase.Routines, t);

        foreach (var system in _running)
            system.Timed(SystemHook.AfterUpdate);
        t = Lap(FramePhase.AfterUpdate, t);

        foreach (var system in _running)
            system.Timed(SystemHook.AnimationUpdate);
        t = Lap(FramePhase.Animation, t);

        RunLateUpdates();
        t = Lap(FramePhase.LateUpdate, t);

        foreach (var system in _running)
            system.Timed(SystemHook.AfterLateUpdate);
        t = Lap(FramePhase.Cameras, t);

        EndOfFrame();
        var end = Lap(FramePhase.EndOfFrame, t);
        Timings.EndFrame(end - frameStart, _running);
    }

    /// <summary>
    /// Returns the reading it took, so the next phase starts exactly where this one ended: with
    /// since at 100 and now at 130, the phase is charged 30 ticks and the next counts from 130.
    /// </summary>
    private long Lap(FramePhase phase, long since)
    {
        var now = Timestamp();
        Timings.AddPhase(phase, now - since);
        return now;
    }

    private void DropTime(double seconds, string why)
    {
        // Reported once, like a game loop's running-slowly flag: the count keeps the rest.
        if (Timings.Drop(seconds))
            Log.Warning($"Running slowly: a frame dropped {seconds * 1000.0:0.#} ms of game time ({why}); later drops are counted in the frame timings, not logged.");
    }

    private void RunFixedSteps()
    {
        // A step of zero or less would never use up the accumulator, so it runs no fixed steps at
        // all.
        var step = Time.FixedDeltaTime;
        if (step <= 0f)
            return;
        var steps = 0;
        // What is left below one step carries over: with a step of 0.02 and 0.05 accumulated, two
        // steps run and 0.01 stays for the next frame.
        while (Time.FixedAccumulator >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            steps++;
            Time.EnterFixedStep();
            try
            {
                RunEach(_fixedUpdaters, CallKind.FixedUpdate);
                foreach (var system in _running)
                    system.TimedFixedStep(step);
            }
            finally
            {
                // Only behaviour calls are caught, so a throwing system ends the frame here; the
                // finally still takes the clock out of its fixed step.
                Time.LeaveFixedStep();
            }
        }
        // A frame too slow to catch up drops the rest instead of owing it to the next frame.
        if (steps == Time.MaxFixedStepsPerFrame && Time.FixedAccumulator > step)
        {
            // One whole step is kept. With a step of 0.02, a limit of 5 and 0.15 accumulated, five
            // steps leave 0.05, of which 0.03 is dropped.
            DropTime(Time.FixedAccumulator - step, $"more than {Time.MaxFixedStepsPerFrame} fixed steps were due");
            Time.FixedAccumulator = step;
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Behaviours queued by a Start call lie beyond this count and wait for the next frame, as
        // inactive ones do until they are enabled.
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled)
                continue;
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still gets its updates.
            b.Started = true;
            Call(b, CallKind.Start);
        }
        _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private void RunUpdates() => RunEach(_updaters, CallKind.Update);

    private void RunLateUpdates() => RunEach(_lateUpdaters, CallKind.LateUpdate);

    private void RunEach(List<Behaviour> behaviours, CallKind kind)
    {
        // Behaviours added during the pass wait for the next frame.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            // Fixed steps run ahead of RunStarts, so a behaviour's first FixedUpdate comes in a
            // later frame than its Start.
            if (b.Started && b.IsActiveAndEnabled)
                Call(b, kind);
        }
    }

    private enum CallKind
    {
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private void Call(Behaviour b, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Start:
                    b.CallStart();
                    break;
                case CallKind.Update:
                    b.CallUpdate();
                    break;
                case CallKind.FixedUpdate:
                    b.CallFixedUpdate();
                    break;
                case CallKind.LateUpdate:
                    b.CallLateUpdate();
                    break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
    }

    private void EndOfFrame()
    {
        // While this is set, ReleaseQueued stamps copies -1 instead of the frame number, which
        // lets TakePooled hand them out at once. The finally clears it even on a throw, or copies
        // released mid-frame would be stamped the same way.
        _endingFrame = true;
        try
        {
            EndFrameDestroysAndLoads();
        }
        finally
        {
            _endingFrame = false;
        }
    }

    private void EndFrameDestroysAndLoads()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            // Backwards, so RemoveAt does not shift entries still to be visited; targets due
            // together are therefore queued last-added first.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due, life) = _delayedDestroy[i];
                if (due <= now)
                {
                    // A copy destroyed otherwise meanwhile may be living again from its pool.
                    if (target.Life == life)
                        _pendingDestroy.Add(target);
                    // Removed even when the life did not match, because the request was meant for
                    // a life that is over.
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }
        DrainPendingDestroys();
        if (Scenes.ApplyPending())
        {
            // An object that destroyed itself while the new scene woke (a duplicate single
            // instance) goes now, before it could take its first frame.
            DrainPendingDestroys();
        }
    }

    private void DrainPendingDestroys()
    {
        // Destroying can queue more (OnDestroy destroying others); drain until quiet.
        while (_pendingDestroy.Count > 0)
        {
            // Moved to a second list because DestroyImmediate may add to _pendingDestroy, which
            // must not change while it is enumerated.
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var target in _destroyBatch)
                DestroyImmediate(target);
            _destroyBatch.Clear();
        }
        if (_needsCompaction)
            CompactRegistries();
    }

    /// <summary>Calls OnApplicationQuit on every live behaviour, once; the host calls this as it closes.</summary>
    public void NotifyApplicationQuit()
    {
        if (_quitNotified)
            return;
        // Set before the calls, so a handler that leads back here does not notify everyone twice.
        _quitNotified = true;
        // Handlers may create or destroy behaviours, so a snapshot is walked and each one is
        // checked again just before its call. Disabled behaviours are notified too, provided they
        // have awakened.
        foreach (var b in _allBehaviours.ToArray())
        {
            if (b.IsDestroyed || !b.Awakened)
                continue;
            try
            {
                b.CallApplicationQuit();
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }
    }
}
