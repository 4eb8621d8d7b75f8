namespace Ridgeline.Ads;

/// <summary>Which kinds of ad a house ad can fill.</summary>
[Flags]
public enum AdFormats
{
    /// <summary>None.</summary>
    None = 0,

    /// <summary>A full-screen interstitial.</summary>
    Interstitial = 1,

    /// <summary>A banner strip.</summary>
    Banner = 2,

    /// <summary>Both.</summary>
    Any = Interstitial | Banner,
}

/// <summary>
/// One creative of the local catalogue: drawn by the host as a coloured panel with text, so no
/// picture ever has to be fetched. Colours are packed 0xRRGGBBAA.
/// </summary>
public sealed record HouseAd
{
    /// <summary>The creative's identifier.</summary>
    public required string Id { get; init; }

    /// <summary>Who is advertising.</summary>
    public required string Advertiser { get; init; }

    /// <summary>The big line.</summary>
    public required string Headline { get; init; }

    /// <summary>One or two sentences under the headline.</summary>
    public string Body { get; init; } = "";

    /// <summary>The caption of the action button.</summary>
    public string CallToAction { get; init; } = "Learn more";

    /// <summary>Background colour.</summary>
    public uint Background { get; init; } = 0x203040FF;

    /// <summary>Colour of the action button and the decoration.</summary>
    public uint Accent { get; init; } = 0xF0A030FF;

    /// <summary>Colour of the text.</summary>
    public uint Foreground { get; init; } = 0xFFFFFFFF;

    /// <summary>The kinds of ad this creative can fill.</summary>
    public AdFormats Formats { get; init; } = AdFormats.Any;

    /// <summary>Request keywords this creative suits; empty suits every request.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];

    /// <summary>What one impression earns, in micros of <see cref="CurrencyCode"/>.</summary>
    public long ValueMicros { get; init; } = 10_000;

    /// <summary>The currency of <see cref="ValueMicros"/>.</summary>
    public string CurrencyCode { get; init; } = "USD";
}
