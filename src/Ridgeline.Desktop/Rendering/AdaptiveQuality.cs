using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Trades looks for frame rate while the game runs: when frames stay slower than the target frame
/// rate's budget for <see cref="DownAfterSeconds"/>, it takes one step down a ladder (thinner
/// vegetation, then no shadows, then a smaller 3D view), and after <see cref="UpAfterSeconds"/> of
/// headroom it takes one step back up; never past the floor the player chose. Each step is logged
/// once, as it is taken.
/// </summary>
internal sealed class AdaptiveQuality(Log log, int floor = AdaptiveQuality.Deepest)
{
    /// <summary>Seconds of slow frames before a step down.</summary>
    public const float DownAfterSeconds = 2f;

    /// <summary>Seconds of headroom before a step up.</summary>
    public const float UpAfterSeconds = 10f;

    /// <summary>Frames faster than this share of the budget count as headroom.</summary>
    public const float HeadroomShare = 0.75f;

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

    private readonly int _floor = Math.Clamp(floor, 0, Deepest);
    private float _slow;
    private float _fast;

    /// <summary>Steps taken down from the chosen quality, 0 to the floor.</summary>
    public int Step { get; private set; }

    /// <summary>Whether it adapts at all; off keeps the chosen quality.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Counts a drawn frame of <paramref name="seconds"/> against the budget of <paramref name="targetFps"/>; true when the step changed.</summary>
    public bool Observe(float seconds, int targetFps)
    {
        if (!Enabled || targetFps <= 0 || !(seconds > 0f))
            return false;
        var budget = 1f / targetFps;
        if (seconds > budget)
        {
            _slow += seconds;
            _fast = 0f;
        }
        else if (seconds < budget * HeadroomShare)
        {
            _fast += seconds;
            _slow = 0f;
        }
        else
        {
            // Near the budget: neither slow nor with room to spare.
            _slow = 0f;
            _fast = 0f;
        }
        if (_slow >= DownAfterSeconds && Step < _floor)
            return Take(Step + 1, "down");
        if (_fast >= UpAfterSeconds && Step > 0)
            return Take(Step - 1, "up");
        return false;
    }

    private bool Take(int step, string way)
    {
        Step = step;
        _slow = 0f;
        _fast = 0f;
        log.Info($"Adaptive quality: step {way} to {step}, {Names[step]}.");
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
