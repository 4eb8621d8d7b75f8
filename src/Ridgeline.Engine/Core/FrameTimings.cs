using System.Diagnostics;

namespace Ridgeline.Engine.Core;

/// <summary>The parts of a frame of <see cref="World.Step"/>, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input is polled, pointer events routed, main-thread work of outside components run.</summary>
    Input,

    /// <summary>The fixed steps: FixedUpdate, the physics step and its trigger contacts.</summary>
    FixedSteps,

    /// <summary>Start of components that have not started.</summary>
    Start,

    /// <summary>Update of every enabled behaviour.</summary>
    Update,

    /// <summary>Routines resumed and timed invocations fired.</summary>
    Routines,

    /// <summary>What game code steered moves: navigation agents.</summary>
    AfterUpdate,

    /// <summary>Graphs, poses, IK and animation events.</summary>
    Animation,

    /// <summary>LateUpdate of every enabled behaviour.</summary>
    LateUpdate,

    /// <summary>The main camera is placed.</summary>
    Cameras,

    /// <summary>Destroyed objects leave and pending scene loads happen.</summary>
    EndOfFrame,
}

/// <summary>
/// What each phase of the world's frames cost, and each system within them: the last frame's, and
/// the totals since <see cref="Reset"/>. Frames that dropped game time (more fixed steps due than a
/// frame may run, or a frame longer than <see cref="GameTime.MaximumDeltaTime"/>) are counted, and the
/// first is logged once. Recording reads the timestamp counter only; it allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Number of phases in <see cref="FramePhase"/>.</summary>
    public const int PhaseCount = (int)FramePhase.EndOfFrame + 1;

    private static readonly double MillisecondsPerTick = 1000.0 / Stopwatch.Frequency;
    private readonly long[] _last = new long[PhaseCount];
    private readonly long[] _total = new long[PhaseCount];
    private long _lastFrame;
    private long _totalFrame;

    /// <summary>Frames recorded since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames that dropped game time since the world started.</summary>
    public int DroppedFrames { get; private set; }

    /// <summary>Seconds of game time dropped since the world started.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Whether the last frame dropped game time: the machine is not keeping up.</summary>
    public bool IsRunningSlowly { get; private set; }

    /// <summary>Milliseconds the last frame spent in a phase.</summary>
    public double LastMilliseconds(FramePhase phase) => _last[(int)phase] * MillisecondsPerTick;

    /// <summary>Milliseconds spent in a phase over all frames since the last <see cref="Reset"/>.</summary>
    public double TotalMilliseconds(FramePhase phase) => _total[(int)phase] * MillisecondsPerTick;

    /// <summary>Mean milliseconds a frame spent in a phase since the last <see cref="Reset"/>; 0 before any frame.</summary>
    public double MeanMilliseconds(FramePhase phase) => Frames > 0 ? TotalMilliseconds(phase) / Frames : 0.0;

    /// <summary>Milliseconds the whole last frame took inside <see cref="World.Step"/>.</summary>
    public double LastFrameMilliseconds => _lastFrame * MillisecondsPerTick;

    /// <summary>Milliseconds of all frames since the last <see cref="Reset"/>.</summary>
    public double TotalFrameMilliseconds => _totalFrame * MillisecondsPerTick;

    /// <summary>Milliseconds a system took over the last frame, all its phases together.</summary>
    public double LastMilliseconds(WorldSystem system) => system.LastTicks * MillisecondsPerTick;

    /// <summary>Milliseconds a system took over all frames since the last <see cref="Reset"/>.</summary>
    public double TotalMilliseconds(WorldSystem system) => system.TotalTicks * MillisecondsPerTick;

    /// <summary>Mean milliseconds a frame spent in a system since the last <see cref="Reset"/>.</summary>
    public double MeanMilliseconds(WorldSystem system) => Frames > 0 ? TotalMilliseconds(system) / Frames : 0.0;

    /// <summary>Starts the totals again (a bench does before its measured frames); the dropped-time counts stay.</summary>
    public void Reset(IReadOnlyList<WorldSystem> systems)
    {
        Array.Clear(_total);
        _totalFrame = 0;
        Frames = 0;
        for (var i = 0; i < systems.Count; i++)
            systems[i].TotalTicks = 0;
    }

    internal void BeginFrame()
    {
        Array.Clear(_last);
        IsRunningSlowly = false;
    }

    internal void AddPhase(FramePhase phase, long ticks)
    {
        _last[(int)phase] += ticks;
        _total[(int)phase] += ticks;
    }

    internal void EndFrame(long ticks, WorldSystem[] systems)
    {
        _lastFrame = ticks;
        _totalFrame += ticks;
        Frames++;
        foreach (var s in systems)
        {
            s.LastTicks = s.FrameTicks;
            s.TotalTicks += s.FrameTicks;
            s.FrameTicks = 0;
        }
    }

    /// <summary>Counts time a frame dropped; true the first time, when the caller reports it.</summary>
    internal bool Drop(double seconds)
    {
        IsRunningSlowly = true;
        DroppedSeconds += seconds;
        return ++DroppedFrames == 1;
    }
}
