namespace Ridgeline.Ads;

/// <summary>What kind of content covers the screen.</summary>
public enum FullScreenAdKind
{
    /// <summary>An interstitial ad.</summary>
    Interstitial,

    /// <summary>The advertiser's page, opened by a click on a banner.</summary>
    BannerLanding,
}

/// <summary>Content that covers the whole screen until it is closed.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(HouseAd creative, FullScreenAdKind kind, InterstitialAd? interstitial, BannerView? banner, float countdown)
    {
        Creative = creative;
        Kind = kind;
        Interstitial = interstitial;
        Banner = banner;
        Countdown = countdown;
        Remaining = countdown;
    }

    /// <summary>The house ad shown.</summary>
    public HouseAd Creative { get; }

    /// <summary>An interstitial, or a banner's landing page.</summary>
    public FullScreenAdKind Kind { get; }

    /// <summary>Seconds it stays up before it can be closed.</summary>
    public float Countdown { get; }

    /// <summary>Seconds left before the close button appears; 0 once it has.</summary>
    public float Remaining { get; internal set; }

    /// <summary>Seconds it has been on the screen.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True once the countdown has run out and the close button is offered.</summary>
    public bool CanClose => Remaining <= 0f;

    /// <summary>The whole seconds left, for the countdown the host draws (3, 2, 1).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Remaining);

    internal InterstitialAd? Interstitial { get; }

    internal BannerView? Banner { get; }
}
