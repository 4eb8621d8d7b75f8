namespace Ridgeline.Ads;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>The top edge, centred across it.</summary>
    Top,

    /// <summary>The bottom edge, centred across it.</summary>
    Bottom,

    /// <summary>The top-left corner.</summary>
    TopLeft,

    /// <summary>The top-right corner.</summary>
    TopRight,

    /// <summary>The bottom-left corner.</summary>
    BottomLeft,

    /// <summary>The bottom-right corner.</summary>
    BottomRight,

    /// <summary>The middle of the screen.</summary>
    Center,
}
