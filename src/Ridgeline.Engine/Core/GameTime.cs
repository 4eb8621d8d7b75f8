namespace Ridgeline.Engine.Core;

/// <summary>The world's clocks. Game time advances by the frame duration times <see cref="TimeScale"/>.</summary>
public sealed class GameTime
{
    private float _frameDelta;
    private bool _inFixedStep;
    private readonly Func<double>? _realClock;
    private double _unscaledTotal;

    internal GameTime(Func<double>? realClock) => _realClock = realClock;

    /// <summary>Duration of the current frame in seconds; during a fixed step, the fixed step.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Unscaled duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the world started (scaled).</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Game time with double precision, for long sessions.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public float RealtimeSinceStartup => (float)(_realClock?.Invoke() ?? _unscaledTotal);

    /// <summary>The fixed physics step, 0.02 s unless changed.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed steps run in one frame; time beyond that is dropped so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Scale from real to game time; 0 pauses the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// While set, game time stands still from the next frame on: frames last no game time, no fixed
    /// steps run, animation and navigation hold, and only behaviours that run while paused get their
    /// per-frame calls, routines and timed calls. Unscaled time goes on, so menus stay alive.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Number of frames begun since the world started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True inside the fixed steps of a frame.</summary>
    public bool InFixedStep => _inFixedStep;

    internal float FixedAccumulator;

    /// <summary>
    /// Longest frame the world steps by; a longer one steps by this and the rest is dropped (and
    /// counted in <see cref="FrameTimings"/>), so a stall is not caught up in a burst. No limit by default.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = float.PositiveInfinity;

    /// <summary>Begins a frame of <paramref name="dt"/> seconds; returns the seconds cut off by <see cref="MaximumDeltaTime"/>.</summary>
    internal float BeginFrame(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            dt = 0f;
        var dropped = 0f;
        if (dt > MaximumDeltaTime)
        {
            dropped = dt - MaximumDeltaTime;
            dt = MaximumDeltaTime;
        }
        UnscaledDeltaTime = dt;
        _unscaledTotal += dt;
        _frameDelta = Paused ? 0f : dt * TimeScale;
        TimeAsDouble += _frameDelta;
        FrameCount++;
        FixedAccumulator += _frameDelta;
        return dropped;
    }

    internal void EnterFixedStep() => _inFixedStep = true;

    internal void LeaveFixedStep() => _inFixedStep = false;
}
