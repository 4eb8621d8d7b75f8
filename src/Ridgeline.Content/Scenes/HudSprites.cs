using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Scenes;

/// <summary>The HUD's pictures, drawn in white from simple shapes so a tint colours them; made once and shared.</summary>
public static class HudSprites
{
    private static readonly Lazy<Sprite> VignetteSprite = new(() => Make("Vignette", 64, 36, Vignette));
    private static readonly Lazy<Sprite> ArrowSprite = new(() => Make("EdgeArrow", 32, 32, Arrow));
    private static readonly Lazy<Sprite> ChevronSprite = new(() => Make("BlowMarker", 96, 40, Chevron));
    private static readonly Lazy<Sprite> CrossSprite = new(() => Make("HitMarker", 40, 40, Cross));

    /// <summary>Clear in the middle, growing solid toward the edges: the hit flash and the low-health pulse.</summary>
    public static Sprite Edge => VignetteSprite.Value;

    /// <summary>A solid triangle pointing up.</summary>
    public static Sprite EdgeArrow => ArrowSprite.Value;

    /// <summary>A wide chevron pointing up: the marker toward a blow's source.</summary>
    public static Sprite BlowMarker => ChevronSprite.Value;

    /// <summary>Four short strokes around a gap: the hit and kill markers on the crosshair.</summary>
    public static Sprite HitMarker => CrossSprite.Value;

    private static Sprite Make(string name, int width, int height, Func<float, float, float> coverage)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var a = Math.Clamp(coverage((x + 0.5f) / width, (y + 0.5f) / height), 0f, 1f);
                pixels[y * width + x] = new Color(1f, 1f, 1f, a);
            }
        return new Sprite(name, width, height, pixels);
    }

    private static float Vignette(float u, float v)
    {
        var e = MathF.Max(MathF.Abs(u * 2f - 1f), MathF.Abs(v * 2f - 1f));
        var t = Math.Clamp((e - 0.55f) / 0.45f, 0f, 1f);
        return t * t;
    }

    private static float Arrow(float u, float v)
    {
        // Apex at the top centre, base along the bottom.
        var halfWidth = v * 0.5f;
        return Soft(halfWidth - MathF.Abs(u - 0.5f), 0.03f) * Soft(0.95f - v, 0.03f);
    }

    private static float Chevron(float u, float v)
    {
        var p = new Vector2(u * 96f, v * 40f);
        var d = MathF.Min(ToSegment(p, new Vector2(6f, 34f), new Vector2(48f, 6f)), ToSegment(p, new Vector2(48f, 6f), new Vector2(90f, 34f)));
        return Soft(5f - d, 1.2f);
    }

    private static float Cross(float u, float v)
    {
        var p = new Vector2(u * 40f, v * 40f) - new Vector2(20f, 20f);
        var along = MathF.Abs(p.X + p.Y) > MathF.Abs(p.X - p.Y) ? p.X + p.Y : p.X - p.Y;
        var across = MathF.Abs(p.X + p.Y) > MathF.Abs(p.X - p.Y) ? p.X - p.Y : p.X + p.Y;
        var r = MathF.Abs(along) / MathF.Sqrt(2f);
        return Soft(2.6f - MathF.Abs(across) / MathF.Sqrt(2f), 0.8f) * Soft(r - 7f, 0.8f) * Soft(18f - r, 0.8f);
    }

    private static float Soft(float inside, float width) => Math.Clamp(inside / width + 0.5f, 0f, 1f);

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
