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
    private static readonly Lazy<Sprite> SolidCrossSprite = new(() => Make("KillCross", 40, 40, SolidCross));
    private static readonly Lazy<Sprite> OutlinedArrowSprite = new(() => MakeOutlined("OutlinedArrow", 32, 32, Arrow, OuterArrow));
    private static readonly Lazy<Sprite> OutlinedChevronSprite = new(() => MakeOutlined("OutlinedChevron", 96, 40, Chevron, OuterChevron));

    /// <summary>Clear in the middle, growing solid toward the edges: the hit flash and the low-health pulse.</summary>
    public static Sprite Edge => VignetteSprite.Value;

    /// <summary>A solid triangle pointing up.</summary>
    public static Sprite EdgeArrow => ArrowSprite.Value;

    /// <summary>A wide chevron pointing up: the marker toward a blow's source.</summary>
    public static Sprite BlowMarker => ChevronSprite.Value;

    /// <summary>Four short strokes around a gap: the hit and kill markers on the crosshair.</summary>
    public static Sprite HitMarker => CrossSprite.Value;

    /// <summary>A solid cross through the middle: the kill marker where colour alone must not tell it from a hit.</summary>
    public static Sprite KillCross => SolidCrossSprite.Value;

    /// <summary>The edge arrow inside a dark outline, so its shape holds on any ground whatever its tint.</summary>
    public static Sprite OutlinedArrow => OutlinedArrowSprite.Value;

    /// <summary>The blow's chevron inside a dark outline.</summary>
    public static Sprite OutlinedChevron => OutlinedChevronSprite.Value;

    // White where the tint shows, near black where the outline does: the renderer multiplies by the
    // tint, so the outline stays dark in every palette.
    private static Sprite MakeOutlined(string name, int width, int height, Func<float, float, float> inner, Func<float, float, float> outer)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                var v = (y + 0.5f) / height;
                var a = Math.Clamp(inner(u, v), 0f, 1f);
                var o = Math.Clamp(outer(u, v), 0f, 1f);
                var alpha = MathF.Max(a, o * 0.9f);
                var grey = alpha > 0f ? 0.08f + 0.92f * a / alpha : 0f;
                pixels[y * width + x] = new Color(grey, grey, grey, alpha);
            }
        return new Sprite(name, width, height, pixels);
    }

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

    private static float SolidCross(float u, float v)
    {
        var p = new Vector2(u * 40f, v * 40f) - new Vector2(20f, 20f);
        var a = MathF.Abs(p.X + p.Y) / MathF.Sqrt(2f);
        var b = MathF.Abs(p.X - p.Y) / MathF.Sqrt(2f);
        var across = MathF.Min(a, b);
        var along = MathF.Max(a, b);
        return Soft(4f - across, 0.8f) * Soft(18f - along, 0.8f);
    }

    // The arrow grown by about two pixels of its 32 on every side.
    private static float OuterArrow(float u, float v)
    {
        var halfWidth = v * 0.5f + 0.07f;
        return Soft(halfWidth - MathF.Abs(u - 0.5f), 0.03f) * Soft(0.99f - v, 0.03f) * Soft(v + 0.02f, 0.03f);
    }

    private static float OuterChevron(float u, float v)
    {
        var p = new Vector2(u * 96f, v * 40f);
        var d = MathF.Min(ToSegment(p, new Vector2(6f, 34f), new Vector2(48f, 6f)), ToSegment(p, new Vector2(48f, 6f), new Vector2(90f, 34f)));
        return Soft(7.5f - d, 1.2f);
    }

    private static float Soft(float inside, float width) => Math.Clamp(inside / width + 0.5f, 0f, 1f);

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
