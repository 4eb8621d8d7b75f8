using System.Numerics;

namespace Ridgeline.Engine.Animation;

/// <summary>Weights of a blend's children for the current parameter values; they sum to 1.</summary>
internal static class BlendWeights
{
    /// <summary>Largest number of children a blend may have.</summary>
    public const int MaxChildren = 16;

    public static void Compute(AnimatorState state, float[] floats, Span<float> weights)
    {
        var motions = state.Motions;
        switch (state.Blend)
        {
            case BlendType.Simple1D:
                OneD(motions, floats[state.BlendParameterX], weights);
                break;
            case BlendType.Freeform2D:
                TwoD(motions, new Vector2(floats[state.BlendParameterX], floats[state.BlendParameterY]), weights);
                break;
            default:
                weights[0] = 1f;
                break;
        }
    }

    /// <summary>Between the two neighbouring thresholds (children are sorted by threshold); held at the ends.</summary>
    private static void OneD(BlendChild[] motions, float v, Span<float> weights)
    {
        weights.Slice(0, motions.Length).Clear();
        var last = motions.Length - 1;
        if (v <= motions[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }
        if (v >= motions[last].Threshold)
        {
            weights[last] = 1f;
            return;
        }
        var k = 1;
        while (motions[k].Threshold < v)
            k++;
        var a = motions[k - 1].Threshold;
        var span = motions[k].Threshold - a;
        var f = span > 0f ? (v - a) / span : 1f;
        weights[k - 1] = 1f - f;
        weights[k] = f;
    }

    /// <summary>Gradient band interpolation over freely placed points: each child's influence falls off toward every other child.</summary>
    private static void TwoD(BlendChild[] motions, Vector2 p, Span<float> weights)
    {
        var n = motions.Length;
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = new Vector2(motions[i].X, motions[i].Y);
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i)
                    continue;
                var pij = new Vector2(motions[j].X, motions[j].Y) - pi;
                var len2 = pij.LengthSquared();
                if (len2 <= 0f)
                    continue;
                w = MathF.Min(w, 1f - Vector2.Dot(p - pi, pij) / len2);
            }
            w = MathF.Max(w, 0f);
            weights[i] = w;
            sum += w;
        }
        if (sum <= 0f)
        {
            // Outside every band (cannot happen with well-placed points): the nearest child plays.
            var best = 0;
            var bestD = float.MaxValue;
            for (var i = 0; i < n; i++)
            {
                var d = Vector2.DistanceSquared(p, new Vector2(motions[i].X, motions[i].Y));
                weights[i] = 0f;
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            weights[best] = 1f;
            return;
        }
        for (var i = 0; i < n; i++)
            weights[i] /= sum;
    }
}
