using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Trades looks for frame rate while the game runs. It aims at the target frame rate's budget, or,
/// when the machine cannot hold that, at what it holds: the calmest frame time it has seen at the
/// chosen quality in this scene, with <see cref="HeldMargin"/> to spare (never slower than
/// <see cref="MinimumFps"/>). When frames stay slower than the aim for <see cref="DownAfterSeconds"/>
/// it takes one step down a ladder (thinner vegetation, then no shadows, then a smaller 3D view);
/// when the frames, made dearer by what the step saved as it was taken, would fit the aim for
/// <see cref="UpAfterSeconds"/>, it takes one step back up; never past the floor the player chose.
/// Frame times are smoothed first, so a lone hitch neither steps down nor spoils a climb. Each step
/// is logged once, as it is taken.
/// </summary>
internal sealed class AdaptiveQuality(Log log, int floor = AdaptiveQuality.Deepest)
{
    /// <summary>Seconds of slow frames before a step down.</summary>
    public const float DownAfterSeconds = 2f;

    /// <summary>Seconds of headroom before a step up.</summary>
    public const float UpAfterSeconds = 10f;

    /// <summary>What a step is taken to save until it has been measured: frames this share of the aim count as headroom.</summary>
    public const float HeadroomShare = 0.75f;

    /// <summary>Frames that would fit the step above within this share of the aim count as headroom.</summary>
    public const float ClimbShare = 0.9f;

    /// <summary>How much dearer than its calmest the chosen quality may get before it counts as slow.</summary>
    public const float HeldMargin = 1.25f;

    /// <summary>Frames slower than this rate are slow whatever the machine held.</summary>
    public const int MinimumFps = 30;

    /// <summary>Seconds the frame time is smoothed over.</summary>
    public const float SmoothingSeconds = 0.25f;

    /// <summary>Seconds after a start or a new scene before its frames teach what the machine holds (loading is not a calm).</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Seconds after a step before what it saved is read.</summary>
    public const float MeasureAfterSeconds = 0.5f;

    /// <summary>The share a second by which the calmest frame time seen is let go of, so an old calm does not bind for ever.</summary>
    public const float ForgetPerSecond = 0.0025f;

    /// <summary>The deepest step of the ladder.</summary>
    public const int Deepest = 6;

    private static readonly string[] Names =
    [
        "the chosen quality",
        "vegetation at 60%",
        "vegetation at 30%",
        "vegetation at 30%, no shadows",
        "vegetation at 30%, no shadows, 85% resolution",
        "vegetation at 30%, no shadows, 70% resolution",
        "vegetation at 30%, no shadows, 50% resolution",
    ];

    // The most each step can save: thinner vegetation a little, shadows a pass, a smaller view the
    // pixels it leaves out. A load that eases just as a step is taken must not pass for its saving.
    private static readonly float[] MostSaved = [1f, 1.2f, 1.2f, 1.5f, 1.39f, 1.48f, 1.96f];

    private readonly int _floor = Math.Clamp(floor, 0, Deepest);
    // What each step saved against the one above it, as cost above over cost at the step.
    private readonly float[] _saving = new float[Deepest + 1];
    private readonly bool[] _firstHand = new bool[Deepest + 1];
    private float _smoothed;
    private float _held = float.PositiveInfinity;
    private float _settle;
    private float _slow;
    private float _fast;
    private float _sinceStep;
    private float _costBeforeStep;
    private bool _measuring;
    // Seconds of headroom each step waits for before climbing; doubled after a climb that failed.
    private readonly float[] _upAfter = new float[Deepest + 1];
    private int _climbedFrom = -1;

    /// <summary>Steps taken down from the chosen quality, 0 to the floor.</summary>
    public int Step { get; private set; }

    /// <summary>Whether it adapts at all; off keeps the chosen quality.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>The frame time aimed at by the last frame, in seconds (0 before the first).</summary>
    public float Aim { get; private set; }

    /// <summary>Counts a drawn frame of <paramref name="seconds"/> against the budget of <paramref name="targetFps"/>; true when the step changed.</summary>
    public bool Observe(float seconds, int targetFps)
    {
        if (!Enabled || targetFps <= 0 || !(seconds > 0f) || float.IsInfinity(seconds))
            return false;
        // A lone long frame (a hitch, a collection) weighs as three of the usual at most.
        var sample = _smoothed > 0f ? MathF.Min(seconds, _smoothed * 3f) : seconds;
        _smoothed = _smoothed <= 0f ? seconds : _smoothed + (sample - _smoothed) * MathF.Min(1f, sample / SmoothingSeconds);
        _settle += seconds;
        _sinceStep += seconds;
        if (_settle >= SettleSeconds)
        {
            // Let go of an old calm at every step, so a machine that has since grown busier (other
            // work on it, a hotter chip) is in time aimed at as it is now.
            if (float.IsFinite(_held))
                _held *= 1f + ForgetPerSecond * seconds;
            if (Step == 0)
                _held = MathF.Min(_held, _smoothed);
        }
        if (_measuring && _sinceStep >= MeasureAfterSeconds)
        {
            if (_climbedFrom > Step)
            {
                // A climb measures the step it left at first hand, under the same load: what it
                // found stands, however much that is.
                _saving[_climbedFrom] = MathF.Max(1f, _smoothed / _costBeforeStep);
                _firstHand[_climbedFrom] = true;
            }
            else if (!_firstHand[Step])
                _saving[Step] = Math.Clamp(_costBeforeStep / _smoothed, 1f, MostSaved[Step]);
            _measuring = false;
        }

        var budget = 1f / targetFps;
        var aim = MathF.Max(budget, MathF.Min(_held * HeldMargin, 1f / MinimumFps));
        Aim = aim;
        if (_smoothed > aim)
        {
            _slow += seconds;
            _fast = 0f;
        }
        else
        {
            _slow = 0f;
            var saving = Step > 0 && _saving[Step] > 0f ? _saving[Step] : 1f / HeadroomShare;
            if (Step > 0 && !_measuring && _smoothed * saving < aim * ClimbShare)
                _fast += seconds;
            else
                _fast = 0f;
        }
        if (_slow >= DownAfterSeconds && Step < _floor)
            return Take(Step + 1, "down");
        if (_fast >= UpAfter(Step) && Step > 0)
            return Take(Step - 1, "up");
        return false;
    }

    /// <summary>A new scene: back to the chosen quality, and what the machine holds is learned afresh.</summary>
    public bool Restart()
    {
        var changed = Step != 0;
        if (changed)
            log.Info($"Adaptive quality: new scene, back to {Names[0]}.");
        Step = 0;
        Array.Clear(_saving);
        Array.Clear(_firstHand);
        Array.Clear(_upAfter);
        _climbedFrom = -1;
        _held = float.PositiveInfinity;
        _smoothed = 0f;
        _settle = 0f;
        _slow = 0f;
        _fast = 0f;
        _measuring = false;
        return changed;
    }

    private float UpAfter(int step) => _upAfter[step] > 0f ? _upAfter[step] : UpAfterSeconds;

    private bool Take(int step, string way)
    {
        // A climb undone before it has lasted as long as it waited was a mistake: wait twice as
        // long before trying it again.
        if (step > Step && _climbedFrom == step && _sinceStep < UpAfter(step))
            _upAfter[step] = MathF.Min(UpAfter(step) * 2f, 60f);
        // What a step saves is read once its frames have come through.
        _costBeforeStep = _smoothed;
        _measuring = true;
        _climbedFrom = step < Step ? Step : -1;
        Step = step;
        _slow = 0f;
        _fast = 0f;
        _sinceStep = 0f;
        log.Info(FormattableString.Invariant($"Adaptive quality: step {way} to {step}, {Names[step]} (frames {_smoothed * 1000f:F1} ms, aiming at {Aim * 1000f:F1} ms)."));
        return true;
    }

    /// <summary>The chosen level's profile with the steps taken so far.</summary>
    public QualityProfile Apply(QualityProfile chosen)
    {
        var p = chosen;
        if (Step >= 1)
            p = p with { DetailDensity = MathF.Min(p.DetailDensity, 0.6f) };
        if (Step >= 2)
            p = p with { DetailDensity = MathF.Min(p.DetailDensity, 0.3f) };
        if (Step >= 3)
            p = p with { Shadows = false };
        if (Step >= 4)
            p = p with { ResolutionScale = MathF.Min(p.ResolutionScale, Step switch { 4 => 0.85f, 5 => 0.7f, _ => 0.5f }) };
        return p;
    }
}
