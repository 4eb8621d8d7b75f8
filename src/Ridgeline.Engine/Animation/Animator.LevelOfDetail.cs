namespace Ridgeline.Engine.Animation;

public sealed partial class Animator
{
    private bool _poseEvaluated;

    // Whether the bones the graph never moves have been put at rest since the graph, the rest
    // pose or the enabled state last changed.
    private bool _restOutsideGraph;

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

    /// <summary>
    /// Whether the main camera could not see this character when the <see cref="AnimationSystem"/>
    /// last looked (only while it sets an <see cref="AnimationSystem.OffScreenPoseInterval"/> above 1).
    /// </summary>
    public bool IsOffScreen { get; internal set; }

    /// <summary>How far from the main camera the character stood when <see cref="IsOffScreen"/> was last set (0 when it was not looked at).</summary>
    public float ViewDistance { get; internal set; }

    /// <summary>Fixed for the animator's life: which frames of its <see cref="PoseInterval"/> its pose is evaluated on (those where frame + phase is a multiple of the interval).</summary>
    public int PosePhase => PoseSlot;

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
