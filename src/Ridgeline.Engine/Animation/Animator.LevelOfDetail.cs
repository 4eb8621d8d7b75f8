namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    private bool _poseEvaluated;

    /// <summary>Fixed at registration with the system; staggers reduced-rate poses so each frame takes an even share.</summary>
    internal int PoseSlot;

    /// <summary>
    /// Keeps this animator's pose at full rate at any distance: a character whose bones game code
    /// reads every frame, or the player's own.
    /// </summary>
    public bool AlwaysFullRatePose { get; set; }

    /// <summary>
    /// Frames between two evaluations of this animator's pose, as the world's
    /// <see cref="AnimationSystem"/> last chose it from the distance (1: every frame).
    /// </summary>
    public int PoseInterval { get; internal set; } = 1;

    /// <summary>Whether an event of this frame's windows is due, without firing it.</summary>
    private bool AnyEventDue(AnimationGraph graph)
    {
        for (var w = 0; w < _eventWindowCount; w++)
        {
            var window = _eventWindows[w];
            var state = graph.Layers[window.Layer].States[window.State];
            if (!state.HasEvents)
                continue;
            var clip = state.Motions[HeaviestChild(state)].Clip;
            if (clip.Events.Length == 0)
                continue;
            var due = state.Loop
                ? VisitLooped(clip, window, fire: false)
                : VisitSpan(clip, Math.Clamp(window.From, 0f, 1f), Math.Clamp(window.To, 0f, 1f), window.IncludeStart, fire: false);
            if (due)
                return true;
        }
        return false;
    }
}
