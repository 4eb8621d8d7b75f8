using System.Numerics;

namespace Ridgeline.Ads;

/// <summary>Where a banner view lands on a screen of a given size.</summary>
public static class BannerPlacement
{
    /// <summary>
    /// The banner's rectangle (top-left corner and size, in screen pixels): its size times
    /// <paramref name="scale"/>, shrunk to fit when the screen is narrower, placed by its position.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 Size) Place(AdPosition position, AdSize size, Vector2 screen, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
            scale = 1f;
        var s = new Vector2(size.Width, size.Height) * scale;
        if (s.X > screen.X && s.X > 0f)
            s *= screen.X / s.X;
        var centreX = (screen.X - s.X) * 0.5f;
        var right = screen.X - s.X;
        var bottom = screen.Y - s.Y;
        var at = position switch
        {
            AdPosition.Top => new Vector2(centreX, 0f),
            AdPosition.Bottom => new Vector2(centreX, bottom),
            AdPosition.TopLeft => Vector2.Zero,
            AdPosition.TopRight => new Vector2(right, 0f),
            AdPosition.BottomLeft => new Vector2(0f, bottom),
            AdPosition.BottomRight => new Vector2(right, bottom),
            _ => new Vector2(centreX, (screen.Y - s.Y) * 0.5f),
        };
        return (at, s);
    }
}
