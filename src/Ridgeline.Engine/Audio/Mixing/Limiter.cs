namespace Ridgeline.Engine.Audio.Mixing;

/// <summary>
/// A peak limiter on the master: a frame that would pass the ceiling has the gain brought down to
/// meet it at once, and the gain recovers over about a tenth of a second, so a volley is held
/// under the ceiling without the pumping a slow attack would let through as clipping.
/// </summary>
public sealed class Limiter(int sampleRate)
{
    /// <summary>The ceiling, −1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    private readonly float _release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));
    private float _gain = 1f;

    /// <summary>The gain in force, 1 when nothing is held.</summary>
    public float Gain => _gain;

    /// <summary>Limits a block of stereo frames in place; returns how many frames it had to hold.</summary>
    public int Process(Span<float> left, Span<float> right)
    {
        var held = 0;
        for (var i = 0; i < left.Length; i++)
        {
            var peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            if (peak * _gain > Ceiling)
            {
                _gain = Ceiling / peak;
                held++;
            }
            left[i] *= _gain;
            right[i] *= _gain;
            _gain += (1f - _gain) * _release;
        }
        return held;
    }
}
