using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop.Ui;

/// <summary>A rectangle in screen pixels.</summary>
internal readonly record struct AdRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Centre => Min + Size * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X < Min.X + Size.X && p.Y < Min.Y + Size.Y;
}

/// <summary>
/// Where the ad overlay puts things on a screen of a given size; shared by drawing and by the pointer
/// so a click lands on what is drawn.
/// </summary>
internal static class AdLayout
{
    /// <summary>Screen pixels per density-independent pixel on the 1280×720 reference screen.</summary>
    public const float BannerDensity = 1.5f;

    /// <summary>Size scale of the reference screen's widgets on this screen.</summary>
    public static float Scale(Vector2 screen) => ReferenceScreen.Scale(screen);

    /// <summary>A banner view's rectangle: its standard size scaled to the screen, placed by its position.</summary>
    public static AdRect Banner(BannerView view, Vector2 screen)
    {
        var (min, size) = BannerPlacement.Place(view.Position, view.Size, screen, Scale(screen) * BannerDensity);
        return new AdRect(min, size);
    }

    /// <summary>The full-screen ad's close button (and, before it appears, its countdown), top right.</summary>
    public static AdRect Close(Vector2 screen)
    {
        var s = Scale(screen);
        var size = new Vector2(64f, 64f) * s;
        return new AdRect(new Vector2(screen.X - size.X - 28f * s, 28f * s), size);
    }

    /// <summary>The full-screen ad's call-to-action button, centred below the text.</summary>
    public static AdRect CallToAction(Vector2 screen)
    {
        var s = Scale(screen);
        var size = new Vector2(380f, 84f) * s;
        return new AdRect(new Vector2((screen.X - size.X) * 0.5f, screen.Y * 0.7f), size);
    }

    /// <summary>The topmost banner under a point that shows an ad, or null.</summary>
    public static BannerView? BannerAt(AdScreen ads, Vector2 point, Vector2 screen)
    {
        var banners = ads.Banners;
        for (var i = banners.Length - 1; i >= 0; i--)
        {
            var view = banners[i];
            if (view.Creative != null && !view.IsDestroyed && Banner(view, screen).Contains(point))
                return view;
        }
        return null;
    }
}
