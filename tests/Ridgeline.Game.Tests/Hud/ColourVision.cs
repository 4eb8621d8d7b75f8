using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>
/// What a colour looks like to a dichromat, by the physiologically based model of Machado, Oliveira
/// and Fernandes (2009) at full severity, applied to linear RGB; and how far apart two colours look,
/// as the CIE 1976 difference in L*a*b* under D65.
/// </summary>
public static class ColourVision
{
    public enum Deficiency { Protanopia, Deuteranopia, Tritanopia }

    private static readonly float[,] Protan =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[,] Deutan =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[,] Tritan =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    public static Color Simulate(Color c, Deficiency d)
    {
        var m = d switch { Deficiency.Protanopia => Protan, Deficiency.Deuteranopia => Deutan, _ => Tritan };
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return new Color(Encode(Row(0)), Encode(Row(1)), Encode(Row(2)), c.A);
    }

    /// <summary>ΔE*ab between two sRGB colours as a person of normal vision sees them.</summary>
    public static float Difference(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>ΔE*ab between two colours as a person with <paramref name="d"/> sees them.</summary>
    public static float Difference(Color a, Color b, Deficiency d) => Difference(Simulate(a, d), Simulate(b, d));

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encode(float c) => c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    private static (float L, float A, float B) Lab(Color c)
    {
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
