using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Spherical interpolation between two fixed rotations, with the angle between them worked out
/// once: the same arc as <see cref="Quaternion.Slerp"/>, the shorter way round.
/// </summary>
internal readonly struct SlerpSegment
{
    // Below this angle's cosine distance the arc is taken as straight, as Quaternion.Slerp does.
    private const float StraightEpsilon = 1e-6f;

    private readonly float _omega;
    private readonly float _cosOmega;
    private readonly float _invSin;
    private readonly float _sign;
    private readonly bool _straight;

    private SlerpSegment(Quaternion from, Quaternion to)
    {
        var cos = Quaternion.Dot(from, to);
        _sign = cos < 0f ? -1f : 1f;
        cos = MathF.Abs(cos);
        _straight = cos > 1f - StraightEpsilon;
        _cosOmega = cos;
        if (!_straight)
        {
            _omega = MathF.Acos(cos);
            _invSin = 1f / MathF.Sin(_omega);
        }
    }

    /// <summary>
    /// <see cref="Quaternion.Slerp"/> for a pair met once (blends, fades): the same arc, with a
    /// polynomial arc cosine and one sine and cosine in place of an arc cosine and three sines.
    /// </summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        var cos = Quaternion.Dot(from, to);
        var sign = cos < 0f ? -1f : 1f;
        cos = MathF.Abs(cos);
        float s1, s2;
        if (cos > 1f - StraightEpsilon)
        {
            s1 = 1f - t;
            s2 = t * sign;
        }
        else
        {
            // 1 - cos is exact for cos above a half and free of cancellation below, so the root stays true for small angles.
            var invSin = 1f / MathF.Sqrt((1f - cos) * (1f + cos));
            var (sin, cosT) = SinCos(t * Arccos(cos));
            s1 = cosT - cos * sin * invSin;
            s2 = sin * invSin * sign;
        }
        return Mix(from, to, s1, s2);
    }

    /// <summary>
    /// The arc cosine of <paramref name="x"/> in [0, 1] by the polynomial of Abramowitz and Stegun
    /// (4.4.46), within 2e-8 of the true value: as good as single precision holds, for a fraction
    /// of the library call's cost.
    /// </summary>
    internal static float Arccos(float x)
    {
        var p = -0.0012624911f;
        p = p * x + 0.0066700901f;
        p = p * x - 0.0170881256f;
        p = p * x + 0.0308918810f;
        p = p * x - 0.0501743046f;
        p = p * x + 0.0889789874f;
        p = p * x - 0.2145988016f;
        p = p * x + 1.5707963050f;
        return MathF.Sqrt(1f - x) * p;
    }

    /// <summary>Largest angle <see cref="SinCos"/> takes by its polynomials: a quarter turn, the most half the angle between two rotations the short way round can be.</summary>
    private const float QuarterTurn = MathF.PI / 2f;

    /// <summary>
    /// Sine and cosine of <paramref name="x"/>: for 0 to a quarter turn (every angle an arc here
    /// meets) by their Taylor polynomials to the 11th and 12th power, within 1e-7 of the true
    /// values and inline, where the library call costs a crowd's pose a third of its time;
    /// anything else by the library.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (float Sin, float Cos) SinCos(float x)
    {
        if (!(x >= 0f && x <= QuarterTurn))
            return MathF.SinCos(x);
        var x2 = x * x;
        var sin = -1f / 39916800f;
        sin = sin * x2 + 1f / 362880f;
        sin = sin * x2 - 1f / 5040f;
        sin = sin * x2 + 1f / 120f;
        sin = sin * x2 - 1f / 6f;
        sin = (sin * x2 + 1f) * x;
        var cos = 1f / 479001600f;
        cos = cos * x2 - 1f / 3628800f;
        cos = cos * x2 + 1f / 40320f;
        cos = cos * x2 - 1f / 720f;
        cos = cos * x2 + 1f / 24f;
        cos = cos * x2 - 0.5f;
        cos = cos * x2 + 1f;
        return (sin, cos);
    }

    /// <summary>Segments for neighbouring keys, index k joining key k to k + 1 and the last joining it to the first.</summary>
    public static SlerpSegment[] For(Quaternion[] keys)
    {
        var segments = new SlerpSegment[keys.Length];
        for (var k = 0; k < keys.Length; k++)
            segments[k] = new SlerpSegment(keys[k], keys[k + 1 < keys.Length ? k + 1 : 0]);
        return segments;
    }

    /// <summary>The rotation a fraction <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>, the keys this segment was made for.</summary>
    public Quaternion Interpolate(Quaternion from, Quaternion to, float t)
    {
        float s1, s2;
        if (_straight)
        {
            s1 = 1f - t;
            s2 = t * _sign;
        }
        else
        {
            // sin((1 - t)w) / sin w, expanded so one sine and cosine of t·w serve both weights.
            var (sin, cos) = SinCos(t * _omega);
            s1 = cos - _cosOmega * sin * _invSin;
            s2 = sin * _invSin * _sign;
        }
        return Mix(from, to, s1, s2);
    }

    private static Quaternion Mix(in Quaternion from, in Quaternion to, float s1, float s2) => new(
        s1 * from.X + s2 * to.X,
        s1 * from.Y + s2 * to.Y,
        s1 * from.Z + s2 * to.Z,
        s1 * from.W + s2 * to.W);
}
