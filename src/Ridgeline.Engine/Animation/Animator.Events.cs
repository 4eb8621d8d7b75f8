using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Most cycles of a looping state whose events one frame replays; a longer stall skips the rest.</summary>
    private const int MaxCyclesPerFrame = 4;

    private void FireEvents(AnimationGraph graph)
    {
        for (var w = 0; w < _eventWindowCount; w++)
        {
            var window = _eventWindows[w];
            var state = graph.Layers[window.Layer].States[window.State];
            var motions = state.Motions;
            if (!state.HasEvents)
                continue;
            var clip = motions[HeaviestChild(state)].Clip;
            if (clip.Events.Length == 0)
                continue;
            if (state.Loop)
                VisitLooped(clip, window, fire: true);
            else
                VisitSpan(clip, Math.Clamp(window.From, 0f, 1f), Math.Clamp(window.To, 0f, 1f), window.IncludeStart, fire: true);
            if (!ReferenceEquals(graph, _runtimeGraph) || !IsActiveAndEnabled)
                return;
        }
        _eventWindowCount = 0;
    }

    /// <summary>Fires (or, without <paramref name="fire"/>, only looks for) the events of each cycle the window crosses, cycle by cycle.</summary>
    /// <returns>Whether any event lay in the window.</returns>
    private bool VisitLooped(AnimationClip clip, EventWindow window, bool fire)
    {
        var from = window.From;
        var to = window.To;
        if (to <= from)
            return false;
        var firstCycle = MathF.Floor(from);
        var lastCycle = MathF.Floor(to);
        if (lastCycle - firstCycle > MaxCyclesPerFrame)
            firstCycle = lastCycle - MaxCyclesPerFrame;
        var includeStart = window.IncludeStart;
        var any = false;
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var a = MathF.Max(from - cycle, 0f);
            var b = MathF.Min(to - cycle, 1f);
            // A later cycle starts at its very beginning, so an event at 0 fires there.
            any |= VisitSpan(clip, a, b, includeStart || cycle > MathF.Floor(from), fire);
            if (any && !fire)
                return true;
            includeStart = false;
        }
        return any;
    }

    /// <summary>
    /// Fires (or, without <paramref name="fire"/>, only looks for) events with normalized times in
    /// (from, to], or [from, to] when the span starts the state.
    /// </summary>
    /// <returns>Whether any event lay in the span.</returns>
    private bool VisitSpan(AnimationClip clip, float from, float to, bool includeStart, bool fire)
    {
        var length = clip.Length;
        var any = false;
        foreach (var e in clip.Events)
        {
            var t = e.Time / length;
            if (t > to)
                break;
            if (t > from || (includeStart && t >= from))
            {
                if (!fire)
                    return true;
                any = true;
                Dispatch(e);
            }
        }
        return any;
    }

    private int HeaviestChild(AnimatorState state)
    {
        if (state.Motions.Length == 1 || state.Blend == BlendType.None)
            return 0;
        Span<float> w = stackalloc float[BlendWeights.MaxChildren];
        BlendWeights.Compute(state, _floats, w);
        var best = 0;
        for (var i = 1; i < state.Motions.Length; i++)
            if (w[i] > w[best])
                best = i;
        return best;
    }

    /// <summary>Calls the event's method on every behaviour of this object that has one.</summary>
    private void Dispatch(AnimationEvent e)
    {
        var components = SceneObject.ComponentList;
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed)
                continue;
            var method = EventMethod.Find(b.GetType(), e.FunctionName, e.Argument);
            if (method == null)
                continue;
            received = true;
            try
            {
                if (!method.Invoke(b, e) && AnimationSystem.Of(World).FirstBadArgument(e.FunctionName))
                    World.Log.Warning($"Animation event \"{e.FunctionName}\" on \"{SceneObject.Name}\": its argument ({e.ObjectReferenceParameter!.GetType().Name}) does not fit the method's parameter.", this);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, b);
            }
        }
        if (!received && AnimationSystem.Of(World).FirstMissingReceiver(e.FunctionName))
            World.Log.Warning($"Animation event \"{e.FunctionName}\" on \"{SceneObject.Name}\" has no receiver: no behaviour of the object has a method \"{e.FunctionName}\".", this);
    }
}
