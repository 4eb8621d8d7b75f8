using System.Numerics;

namespace Ridgeline.Desktop.Branding;

/// <summary>
/// The game's icon, drawn from shapes at any size: a round badge of sky and sea with the ridge's
/// island in it and a crosshair over it. Nothing is loaded, so the window, the desktop entry and
/// the published folder always carry the same picture.
/// </summary>
public static class IconArt
{
    /// <summary>The size shipped as the desktop icon.</summary>
    public const int DesktopSize = 256;

    /// <summary>The size handed to the window, which the window manager scales for title bars and task lists.</summary>
    public const int WindowSize = 64;

    /// <summary>Samples per pixel along each axis; the edges of the shapes are smoothed by their mean.</summary>
    private const int Samples = 4;

    private static readonly Vector4 SkyTop = Rgb(0x3a, 0x7b, 0xc8);
    private static readonly Vector4 SkyLow = Rgb(0xa8, 0xd4, 0xf0);
    private static readonly Vector4 SeaNear = Rgb(0x12, 0x3e, 0x6e);
    private static readonly Vector4 SeaFar = Rgb(0x1f, 0x5f, 0x96);
    private static readonly Vector4 Sand = Rgb(0xe2, 0xcc, 0x8a);
    private static readonly Vector4 Grass = Rgb(0x4f, 0x8f, 0x3a);
    private static readonly Vector4 Rock = Rgb(0x6d, 0x6a, 0x62);
    private static readonly Vector4 Rim = Rgb(0x10, 0x1c, 0x2a);
    private static readonly Vector4 Reticle = Rgb(0xff, 0xff, 0xff);
    private static readonly Vector4 Dot = Rgb(0xe8, 0x3a, 0x2a);

    /// <summary>Horizon height in the badge's frame (y grows downwards, the badge spans -1 to 1).</summary>
    private const float Horizon = 0.18f;

    /// <summary>The icon as rows of straight (not premultiplied) RGBA bytes, top row first.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        var scale = 2f / size;
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / Samples) * scale - 1f, (py + (sy + 0.5f) / Samples) * scale - 1f);
                        var c = Sample(p);
                        // Summed premultiplied, so a transparent sample adds no colour to the edge.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                var i = (py * size + px) * 4;
                var a = sum.W;
                pixels[i] = ToByte(a > 0f ? sum.X / a : 0f);
                pixels[i + 1] = ToByte(a > 0f ? sum.Y / a : 0f);
                pixels[i + 2] = ToByte(a > 0f ? sum.Z / a : 0f);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    /// <summary>The colour at one point of the badge's frame, with full or no coverage.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        var r = p.Length();
        if (r > 0.97f)
            return Vector4.Zero;
        if (r > 0.9f)
            return Rim;

        var c = Scene(p);
        c = Over(c, Crosshair(p, r));
        return c;
    }

    private static Vector4 Scene(Vector2 p)
    {
        var ridge = RidgeTop(p.X);
        if (p.Y < ridge)
        {
            var t = Math.Clamp((p.Y + 0.9f) / (Horizon + 0.9f), 0f, 1f);
            return Vector4.Lerp(SkyTop, SkyLow, t);
        }
        if (p.Y < Horizon)
        {
            // Bare rock near the peaks, grass on the lower slopes.
            var below = p.Y - ridge;
            return ridge < -0.2f && below < 0.12f ? Rock : Grass;
        }
        // The beach: a band along the island's foot, only where the island stands.
        if (p.Y < Horizon + 0.05f && ridge < Horizon - 0.02f)
            return Sand;
        var depth = Math.Clamp((p.Y - Horizon) / 0.7f, 0f, 1f);
        return Vector4.Lerp(SeaFar, SeaNear, depth);
    }

    /// <summary>The island's skyline: two peaks with a saddle, falling to the sea at both ends.</summary>
    private static float RidgeTop(float x)
    {
        var main = Peak(x, -0.18f, 0.55f, 0.48f);
        var second = Peak(x, 0.32f, 0.36f, 0.34f);
        var height = MathF.Max(main, second);
        return Horizon - height;
    }

    private static float Peak(float x, float centre, float height, float halfWidth)
    {
        var d = MathF.Abs(x - centre) / halfWidth;
        return d >= 1f ? 0f : height * (1f - d * d) * (1f - 0.35f * d);
    }

    private static Vector4 Crosshair(Vector2 p, float r)
    {
        const float ring = 0.5f, ringHalf = 0.035f, outline = 0.025f;
        const float tickFrom = 0.2f, tickTo = 0.74f, tickHalf = 0.035f;
        const float dot = 0.075f;

        if (r < dot)
            return Dot;
        if (r < dot + outline)
            return Rim;

        var ringDistance = MathF.Abs(r - ring);
        var ax = MathF.Abs(p.X);
        var ay = MathF.Abs(p.Y);
        var along = MathF.Max(ax, ay);
        var across = MathF.Min(ax, ay);
        var onTick = along >= tickFrom && along <= tickTo;
        var tickDistance = onTick ? across : float.MaxValue;

        var distance = MathF.Min(ringDistance - ringHalf, tickDistance - tickHalf);
        if (distance < 0f)
            return Reticle;
        var nearTick = along >= tickFrom - outline && along <= tickTo + outline && across < tickHalf + outline;
        if (distance < outline && (ringDistance < ringHalf + outline || nearTick))
            return Rim;
        return Vector4.Zero;
    }

    private static Vector4 Over(Vector4 below, Vector4 above) =>
        above.W <= 0f ? below : Vector4.Lerp(below, above, above.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
