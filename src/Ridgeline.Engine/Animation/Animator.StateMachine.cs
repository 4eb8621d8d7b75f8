/*
 * Runs each layer of the graph as a state machine with one current state and, during a cross-fade,
 * a next state on its own clock. Rebuild fits the per-animator buffers to a graph; AdvanceLayers
 * then moves the clocks on each tick, records the time played as event windows, and finishes or
 * starts transitions. Pose sampling afterwards reads the states, times and fades left in LayerRun.
 * Hooks run in the middle of this and may set another graph, so the advancing code compares its
 * graph with _runtimeGraph after them and stops when they differ.
 */
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Where one layer's state machine stands.</summary>
    private sealed class LayerRun
    {
        public int State;
        /// <summary>
        /// Normalized and never wrapped by the advance: 2.25 is a quarter into the third cycle.
        /// Sampling takes the fraction for a loop and clamps otherwise.
        /// </summary>
        public float Time;
        public float PrevTime;
        /// <summary>
        /// Whether the starting state has had its enter hooks. States reached by a transition get
        /// theirs in StartTransition.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// True until the state's first window is recorded, so that only this window includes its
        /// starting point.
        /// </summary>
        public bool FreshState = true;
        /// <summary>
        /// Index into the layer's states, or -1 while no transition runs.
        /// </summary>
        public int Next = -1;
        public float NextTime;
        public float NextPrevTime;
        public bool FreshNext;
        /// <summary>
        /// In seconds, unlike the normalized times above.
        /// </summary>
        public float FadeElapsed;
        public float FadeDuration;

        /// <summary>Back to where a new run stands, at <paramref name="state"/>.</summary>
        public void Restart(int state)
        {
            State = state;
            Time = PrevTime = 0f;
            Entered = false;
            FreshState = true;
            Next = -1;
            NextTime = NextPrevTime = 0f;
            FreshNext = false;
            FadeElapsed = FadeDuration = 0f;
        }
    }

    /// <summary>A stretch of a state's normalized time played this frame, whose events are due.</summary>
    private struct EventWindow
    {
        public int Layer;
        public int State;
        /// <summary>
        /// Unwrapped like the state's time, so a window can span several cycles, and To lies below
        /// From at negative speed.
        /// </summary>
        public float From;
        public float To;
        public bool IncludeStart;
    }

    [KeptAcrossLives]
    private LayerRun[] _layers = [];
    [KeptAcrossLives]
    private bool[] _usedTriggers = [];
    private bool _anyTriggerUsed;
    [KeptAcrossLives]
    private EventWindow[] _eventWindows = [];
    /// <summary>
    /// Tick sets this to zero before each advance; entries past it are leftovers.
    /// </summary>
    private int _eventWindowCount;

    private AnimationGraph? EnsureRuntime()
    {
        // A graph assigned before waking is only stored, so the first state query builds the
        // runtime here.
        if (_runtimeGraph == null && _graph != null)
            Rebuild();
        return _runtimeGraph;
    }

    /// <summary>Sets up per-animator state for <see cref="_graph"/>, carrying over parameter values by id.</summary>
    private void Rebuild()
    {
        var g = _graph;
        var old = _runtimeGraph;
        if (g == null)
        {
            _runtimeGraph = null;
            return;
        }
        var n = g.Parameters.Length;
        // Without a graph to carry values over from (a new animator, or a pooled one starting a new
        // life), the buffers it already has are rewritten in place when they fit.
        var fresh = old == null;
        // With an old graph the arrays must be new: the loop reads old values at j while writing
        // at i, and in place it could overwrite a value not yet read.
        var floats = fresh && _floats.Length == n ? _floats : new float[n];
        var bools = fresh && _bools.Length == n ? _bools : new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = g.Parameters[i];
            floats[i] = p.DefaultFloat;
            // A trigger starts unset even when its DefaultBool is true.
            bools[i] = p.DefaultBool && p.Type == AnimatorParameterType.Bool;
            var j = old?.ParameterIndex(p.Id) ?? -1;
            // A parameter whose type differs between the graphs keeps the new default.
            if (j >= 0 && old!.Parameters[j].Type == p.Type)
            {
                floats[i] = _floats[j];
                // A trigger already used this frame but not yet cleared is dropped here, or it
                // would start another transition in the new graph.
                bools[i] = _bools[j] && !(j < _usedTriggers.Length && _usedTriggers[j]);
            }
        }
        _floats = floats;
        _bools = bools;
        _dampVelocity = Zeroed(_dampVelocity, n);
        _usedTriggers = Zeroed(_usedTriggers, n);
        _anyTriggerUsed = false;
        var layers = g.Layers.Length;
        _layerWeights = _layerWeights.Length == layers ? _layerWeights : new float[layers];
        if (_layers.Length != layers)
            _layers = new LayerRun[layers];
        for (var l = 0; l < layers; l++)
        {
            // Weights set on the old layers are not carried over, and the first layer starts at
            // full weight whatever its default.
            _layerWeights[l] = l == 0 ? 1f : g.Layers[l].DefaultWeight;
            if (_layers[l] == null)
                _layers[l] = new LayerRun { State = g.Layers[l].DefaultState };
            else
                _layers[l].Restart(g.Layers[l].DefaultState);
        }
        // Two per layer: a tick adds one window for the current state and one for the state faded
        // in.
        _eventWindows = Zeroed(_eventWindows, layers * 2);
        _eventWindowCount = 0;
        // The new graph may leave alone bones the old one moved, so the next pose must visit them
        // all.
        _restOutsideGraph = false;
        _runtimeGraph = g;
    }

    private static T[] Zeroed<T>(T[] buffer, int length)
    {
        if (buffer.Length != length)
            return new T[length];
        Array.Clear(buffer);
        return buffer;
    }

    /// <summary>Tells the hooks of every entered state that it is left (the graph is being replaced).</summary>
    private void ExitCurrentStates()
    {
        // Must run before Rebuild, while _runtimeGraph and _layers still belong to the graph being
        // left.
        var g = _runtimeGraph!;
        for (var l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            // The next state was entered when its fade began, so in mid-fade both states get an
            // exit call.
            if (run.Next >= 0)
                CallHooks(g, l, run.Next, run.NextTime, enter: false);
            if (run.Entered)
                CallHooks(g, l, run.State, run.Time, enter: false);
        }
    }

    /// <summary>The layer's current state: the one being left while a transition runs.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        var g = _runtimeGraph ?? EnsureRuntime();
        // The uint cast turns a negative index into a huge one, so one comparison checks both
        // ends.
        if (g == null || (uint)layerIndex >= (uint)_layers.Length)
            return default;
        var run = _layers[layerIndex];
        return StateInfo(g, layerIndex, run.State, run.Time);
    }

    /// <summary>The state a running transition leads to; an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        var g = _runtimeGraph ?? EnsureRuntime();
        if (g == null || (uint)layerIndex >= (uint)_layers.Length || _layers[layerIndex].Next < 0)
            return default;
        var run = _layers[layerIndex];
        return StateInfo(g, layerIndex, run.Next, run.NextTime);
    }

    /// <summary>Whether the layer is cross-fading from one state to another.</summary>
    public bool IsInTransition(int layerIndex) =>
        (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next >= 0;

    private AnimatorStateInfo StateInfo(AnimationGraph g, int layer, int stateIndex, float time)
    {
        var state = g.Layers[layer].States[stateIndex];
        var length = MotionLength(state);
        var speed = MathF.Abs(SpeedOf(state));
        // Seconds at the present speed: a 2 s motion at speed -2 gives 1 s. At speed 0 the
        // unscaled length stands, which avoids dividing by zero.
        return new AnimatorStateInfo(state.Name, speed > 0f ? length / speed : length, time, state.Loop, SpeedOf(state));
    }

    private void AdvanceLayers(float dt)
    {
        var g = _runtimeGraph!;
        for (var l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            var states = g.Layers[l].States;
            if (states.Length == 0)
                continue;
            if (!run.Entered)
            {
                // Set before the hooks run, so that if one swaps the graph, ExitCurrentStates
                // still sends this state its exit call.
                run.Entered = true;
                CallHooks(g, l, run.State, run.Time, enter: true);
                if (!ReferenceEquals(g, _runtimeGraph))
                    return;
            }

            run.PrevTime = run.Time;
            run.Time += dt * Rate(states[run.State]);
            // Recorded before any transition is handled, so a state left this frame still has its
            // last stretch in the windows.
            AddWindow(l, run.State, run.PrevTime, run.Time, ref run.FreshState);

            if (run.Next >= 0)
            {
                run.NextPrevTime = run.NextTime;
                run.NextTime += dt * Rate(states[run.Next]);
                AddWindow(l, run.Next, run.NextPrevTime, run.NextTime, ref run.FreshNext);
                run.FadeElapsed += dt;
                if (run.FadeElapsed >= run.FadeDuration)
                    FinishTransition(g, l, run);
            }
            else
            {
                // Looked for only while no fade runs, so conditions cannot interrupt one, and a
                // layer starts at most one transition per tick.
                var t = FindTransition(g, l, run);
                if (t != null)
                    StartTransition(g, l, run, t);
            }
            if (!ReferenceEquals(g, _runtimeGraph))
                return;
        }
        ClearUsedTriggers();
    }

    /// <summary>
    /// Clears the triggers transitions used this frame, once every layer has seen them: one
    /// "reload" starts the reload state on each layer that has a transition for it.
    /// </summary>
    private void ClearUsedTriggers()
    {
        if (!_anyTriggerUsed)
            return;
        _anyTriggerUsed = false;
        for (var i = 0; i < _usedTriggers.Length; i++)
        {
            if (!_usedTriggers[i])
                continue;
            _usedTriggers[i] = false;
            _bools[i] = false;
        }
    }

    /// <summary>Normalized time gained per second.</summary>
    private float Rate(AnimatorState state)
    {
        var length = MotionLength(state);
        // A 2 s motion at speed 1.5 gains 0.75 per second; one without length stands still. A
        // blend's length follows its parameters, so the rate can change from tick to tick.
        return length > 0f ? SpeedOf(state) / length : 0f;
    }

    /// <summary>The state's speed with its multiplier parameter's present value, when it names one.</summary>
    private float SpeedOf(AnimatorState state)
    {
        var p = state.SpeedParameter;
        // An index outside the parameters, such as -1, means no multiplier.
        return (uint)p < (uint)_floats.Length ? state.Speed * _floats[p] : state.Speed;
    }

    private void AddWindow(int layer, int state, float from, float to, ref bool fresh)
    {
        if (_eventWindowCount < _eventWindows.Length)
            _eventWindows[_eventWindowCount++] = new EventWindow { Layer = layer, State = state, From = from, To = to, IncludeStart = fresh };
        fresh = false;
    }

    private AnimatorTransition? FindTransition(AnimationGraph g, int layer, LayerRun run)
    {
        var def = g.Layers[layer];
        // Any-state transitions come before the state's own, and the first to pass wins. Without
        // the self check, a condition that stays true would restart the state again and again.
        foreach (var t in def.AnyStateTransitions)
            if ((t.CanTransitionToSelf || t.Destination != run.State) && Passes(t, def.States[run.State], run))
                return t;
        foreach (var t in def.States[run.State].Transitions)
            if (Passes(t, def.States[run.State], run))
                return t;
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState source, LayerRun run)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, run.PrevTime, run.Time, source.Loop))
            return false;
        // All conditions must hold; with none and no exit time, the transition passes at once.
        foreach (var c in t.Conditions)
        {
            var i = c.ParameterIndex;
            // Triggers are read from _bools too, and one used by an earlier layer this tick is
            // still set.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                AnimatorConditionMode.Equals => _floats[i] == c.Threshold,
                _ => _floats[i] != c.Threshold,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the exit point was reached: once for a one-shot state; in every cycle of a looping
    /// state when the exit time lies inside a cycle.
    /// </summary>
    private static bool ExitReached(float exitTime, float prev, float now, bool loop)
    {
        if (now < exitTime)
            return false;
        // From here on the exit stays reached, so conditions may come true at any later tick. An
        // exit time of 2.5 in a loop means the middle of the third cycle.
        if (!loop || exitTime >= 1f)
            return true;
        // True only in the tick that crosses the point, so conditions must hold then or wait a
        // cycle. With exit time 0.75, going from 1.70 to 1.80 changes the floor from 0 to 1; going
        // from 1.80 to 1.90 leaves it at 1.
        return MathF.Floor(now - exitTime) != MathF.Floor(prev - exitTime) || prev < exitTime;
    }

    private void StartTransition(AnimationGraph g, int layer, LayerRun run, AnimatorTransition t)
    {
        // The transition uses up the triggers it tested (cleared once all layers have looked).
        foreach (var c in t.Conditions)
        {
            if (g.Parameters[c.ParameterIndex].Type != AnimatorParameterType.Trigger)
                continue;
            _usedTriggers[c.ParameterIndex] = true;
            _anyTriggerUsed = true;
        }
        // The run is filled in before the enter hooks, so they see the transition running and a
        // graph swap exits the new state too.
        run.Next = t.Destination;
        run.NextTime = 0f;
        run.NextPrevTime = 0f;
        run.FreshNext = true;
        run.FadeElapsed = 0f;
        run.FadeDuration = t.Duration;
        CallHooks(g, layer, t.Destination, 0f, enter: true);
        if (!ReferenceEquals(g, _runtimeGraph))
            return;
        // An instant transition ends here, with enter hooks called before exit hooks. Next is read
        // again because hooks ran in between, and finishing with -1 would make -1 the current
        // state.
        if (t.Duration <= 0f && run.Next >= 0)
            FinishTransition(g, layer, run);
    }

    private void FinishTransition(AnimationGraph g, int layer, LayerRun run)
    {
        // Kept aside because the exit hooks need the old state after the run has moved on.
        var left = run.State;
        var leftTime = run.Time;
        run.State = run.Next;
        run.Time = run.NextTime;
        run.PrevTime = run.NextPrevTime;
        // After an instant transition this is still true, so the state's first window, on the next
        // tick, includes its start.
        run.FreshState = run.FreshNext;
        run.Next = -1;
        CallHooks(g, layer, left, leftTime, enter: false);
    }

    private void CallHooks(AnimationGraph g, int layer, int stateIndex, float time, bool enter)
    {
        var hooks = g.Layers[layer].States[stateIndex].Hooks;
        // Returns before StateInfo, which may have to compute blend weights.
        if (hooks.Length == 0)
            return;
        var info = StateInfo(g, layer, stateIndex, time);
        foreach (var hook in hooks)
        {
            try
            {
                if (enter)
                    hook.OnStateEnter(this, info, layer);
                else
                    hook.OnStateExit(this, info, layer);
            }
            catch (Exception e)
            {
                // A hook that throws is reported and the remaining hooks still run.
                World.ReportException(e, this);
            }
            // Once the graph is swapped, the old state's remaining hooks are not called.
            if (!ReferenceEquals(g, _runtimeGraph))
                return;
        }
    }
}
