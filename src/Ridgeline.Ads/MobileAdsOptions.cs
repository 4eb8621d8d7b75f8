namespace Ridgeline.Ads;

/// <summary>What the stand-in's latency is counted in.</summary>
public enum AdClock
{
    /// <summary>Wall-clock time: answers come from a worker thread once the latency has passed.</summary>
    RealTime,

    /// <summary>
    /// Game time: answers are due once the host has advanced the clock by the latency, and are taken
    /// in, in the order they were asked for, when it does.
    /// </summary>
    GameTime,
}

/// <summary>How the stand-in behaves: how long requests take and how often they fail.</summary>
public sealed record MobileAdsOptions
{
    /// <summary>How long initialisation and each load take, on a worker thread.</summary>
    public TimeSpan Latency { get; init; } = TimeSpan.FromMilliseconds(600);

    /// <summary>Share of requests, from 0 to 1, that reach the server and get an ad; the rest get "no fill".</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of requests, from 0 to 1, that fail before reaching the server with a network error.</summary>
    public double LoadFailureRate { get; init; } = 0.05;

    /// <summary>Share of shows, from 0 to 1, that fail to open full-screen content.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Seconds a full-screen ad stays up before it can be closed (headless, before it closes itself).</summary>
    public float CloseCountdownSeconds { get; init; } = 3f;

    /// <summary>
    /// What the latency is counted in: real time on a worker thread, or the game's time as the host
    /// advances it (<see cref="MobileAds.AdvanceClock"/>), for hosts that run at a fixed step and must
    /// give the same answers in the same frames on every run.
    /// </summary>
    public AdClock Clock { get; init; } = AdClock.RealTime;

    /// <summary>Seed of the stand-in's own random source, so a run can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The creatives served; an empty catalogue answers every request with "no fill".</summary>
    public IReadOnlyList<HouseAd> Catalogue { get; init; } = HouseAdCatalogue.Default;

    /// <summary>A request is answered at once (still on a worker thread) and always filled; for tests.</summary>
    public static MobileAdsOptions Immediate { get; } = new()
    {
        Latency = TimeSpan.Zero,
        FillRate = 1,
        LoadFailureRate = 0,
        ShowFailureRate = 0,
    };

    internal static double Rate(double value) => double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);

    internal TimeSpan SafeLatency => Latency < TimeSpan.Zero ? TimeSpan.Zero : Latency > TimeSpan.FromMinutes(1) ? TimeSpan.FromMinutes(1) : Latency;

    internal float SafeCountdown => float.IsFinite(CloseCountdownSeconds) ? Math.Clamp(CloseCountdownSeconds, 0f, 60f) : 3f;
}
