namespace Ridgeline.Content.Audio;

/// <summary>Small building blocks for making sounds from nothing: noise, tones, envelopes, filters.</summary>
internal sealed class Synth(int sampleRate, int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1u;

    public int SampleRate { get; } = sampleRate;

    public float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>White noise, −1 to 1.</summary>
    public float Noise()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>Adds decaying noise through a one-pole low-pass (cutoff in Hz), starting at <paramref name="start"/> seconds.</summary>
    public void AddNoise(float[] into, float start, float length, float gain, float decay, float cutoff)
    {
        var a = Alpha(cutoff);
        var y = 0f;
        var from = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)SampleRate;
            y += a * (Noise() - y);
            into[from + i] += y * gain * MathF.Exp(-t * decay);
        }
    }

    /// <summary>Adds a decaying sine that glides from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    public void AddTone(float[] into, float start, float length, float gain, float decay, float f0, float f1)
    {
        var from = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = f0 + (f1 - f0) * (t / MathF.Max(length, 1e-4f));
            phase += MathF.Tau * f / SampleRate;
            into[from + i] += MathF.Sin(phase) * gain * MathF.Exp(-t * decay);
        }
    }

    /// <summary>
    /// Adds a throaty voice: a buzz of harmonics on a fundamental gliding from <paramref name="f0"/>
    /// to <paramref name="f1"/> Hz with a little jitter, swelling in and dying away, with breath
    /// (<paramref name="breath"/>, 0 to 1) mixed in.
    /// </summary>
    public void AddVoice(float[] into, float start, float length, float gain, float f0, float f1, float breath)
    {
        var from = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0f;
        var wobble = 0f;
        var low = 0f;
        var a = Alpha(2400f);
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / MathF.Max(length, 1e-4f);
            wobble += 0.002f * (Noise() - wobble);
            var f = (f0 + (f1 - f0) * u) * (1f + 0.04f * MathF.Sin(MathF.Tau * 7f * t) + wobble * 3f);
            phase += MathF.Tau * f / SampleRate;
            var buzz = 0f;
            for (var k = 1; k <= 8; k++)
                buzz += MathF.Sin(phase * k) / k;
            var envelope = MathF.Min(1f, t / 0.03f) * (1f - u) * (1f - u * 0.3f);
            var sample = (buzz * (1f - breath) + Noise() * breath * 1.5f) * envelope;
            low += a * (sample - low);
            into[from + i] += low * gain;
        }
    }

    /// <summary>A high-pass (cutoff in Hz) in place, to take the boom out of small mechanical sounds.</summary>
    public void HighPass(float[] samples, float cutoff)
    {
        var a = Alpha(cutoff);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>Soft-clips and scales so the loudest sample sits at <paramref name="peak"/>; fades the last few milliseconds.</summary>
    public static float[] Finish(float[] samples, float peak)
    {
        var max = 1e-6f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i]);
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        var k = peak / max;
        var fade = Math.Min(samples.Length, 200);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
            var tail = samples.Length - i;
            if (tail < fade)
                samples[i] *= tail / (float)fade;
        }
        return samples;
    }

    private float Alpha(float cutoff)
    {
        var rc = 1f / (MathF.Tau * MathF.Max(1f, cutoff));
        var dt = 1f / SampleRate;
        return dt / (rc + dt);
    }
}
