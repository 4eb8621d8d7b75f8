namespace Ridgeline.Ads;

/// <summary>What a load asks for. Keywords steer which house ads may fill it.</summary>
public sealed class AdRequest
{
    /// <summary>Words that describe the app's content; matched without regard to case.</summary>
    public HashSet<string> Keywords { get; } = new(StringComparer.OrdinalIgnoreCase);
}
