namespace Ridgeline.Content.Outdoors;

/// <summary>Deterministic 2D gradient noise and its fractal sums; read-only tables, safe from any thread.</summary>
public sealed class Noise
{
    private readonly byte[] _perm = new byte[512];

    /// <summary>Noise whose pattern is fixed by the seed.</summary>
    public Noise(int seed)
    {
        var p = new byte[256];
        for (var i = 0; i < 256; i++)
            p[i] = (byte)i;
        var state = (uint)seed * 2654435761u + 1013904223u;
        for (var i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (var i = 0; i < 512; i++)
            _perm[i] = p[i & 255];
    }

    /// <summary>Gradient noise, about −1 to 1, smooth, 0 at whole coordinates.</summary>
    public float Sample(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var xf = x - xi;
        var yf = y - yi;
        xi &= 255;
        yi &= 255;
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = _perm[_perm[xi] + yi];
        var ab = _perm[_perm[xi] + yi + 1];
        var ba = _perm[_perm[xi + 1] + yi];
        var bb = _perm[_perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        return Lerp(x1, x2, v) * 1.41f;
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong; about −1 to 1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0f, amplitude = 1f, norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * amplitude;
            norm += amplitude;
            amplitude *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.7f;
        }
        return sum / norm;
    }

    /// <summary>Ridged octaves: sharp crests where the noise crosses zero; 0 to 1.</summary>
    public float Ridged(float x, float y, int octaves)
    {
        float sum = 0f, amplitude = 1f, norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            var n = 1f - MathF.Abs(Sample(x, y));
            sum += n * n * amplitude;
            norm += amplitude;
            amplitude *= 0.5f;
            x = x * 2.1f + 5.3f;
            y = y * 2.1f + 11.9f;
        }
        return sum / norm;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
