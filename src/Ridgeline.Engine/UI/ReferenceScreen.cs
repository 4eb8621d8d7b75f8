using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// The 1280×720 reference screen that widgets are placed on, scaled evenly to fit the real screen
/// and centred on it.
/// </summary>
public static class ReferenceScreen
{
    /// <summary>Reference width in pixels.</summary>
    public const float Width = 1280f;

    /// <summary>Reference height in pixels.</summary>
    public const float Height = 720f;

    /// <summary>Real pixels per reference pixel on a screen of this size.</summary>
    public static float Scale(Vector2 screenSize) => MathF.Max(1e-3f, MathF.Min(screenSize.X / Width, screenSize.Y / Height));

    /// <summary>Where the reference screen's top-left corner lands on the real screen.</summary>
    public static Vector2 Offset(Vector2 screenSize) => (screenSize - new Vector2(Width, Height) * Scale(screenSize)) * 0.5f;

    /// <summary>A reference point on the real screen.</summary>
    public static Vector2 ToScreen(Vector2 reference, Vector2 screenSize) => Offset(screenSize) + reference * Scale(screenSize);

    /// <summary>A real screen point in reference pixels.</summary>
    public static Vector2 ToReference(Vector2 screen, Vector2 screenSize) => (screen - Offset(screenSize)) / Scale(screenSize);

    /// <summary>
    /// The part of the reference plane the real screen shows, in reference pixels: the reference
    /// screen itself on a 16:9 screen, taller on a squarer one (800×600 shows 1280×960 from y −120),
    /// wider on a wider one. Widgets hang from this, so what is anchored to an edge stays on it.
    /// </summary>
    public static UiRect Visible(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f) || !float.IsFinite(screenSize.X) || !float.IsFinite(screenSize.Y))
            return new UiRect(Vector2.Zero, new Vector2(Width, Height));
        var scale = Scale(screenSize);
        return new UiRect(-Offset(screenSize) / scale, screenSize / scale);
    }
}
