using Ridgeline.Engine.Audio;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The level's music, written by code from a seed: three loops of the same length and tempo that
/// play together and are faded in and out as the fight asks. A calm bed of chords, a tension layer
/// (a driving bass and a pulse) and a boss layer (low stabs and drums). The same seed gives the
/// same music.
/// </summary>
public sealed class MusicScore
{
    /// <summary>Beats a minute.</summary>
    public const float Bpm = 96f;

    /// <summary>Beats in a loop: eight bars of four.</summary>
    public const int Beats = 32;

    /// <summary>One beat, in seconds.</summary>
    public const float BeatSeconds = 60f / Bpm;

    private const int Rate = GameSounds.SampleRate;

    // Minor-key progressions, as semitones above the key's root for each two-bar chord.
    private static readonly int[][] Progressions =
    [
        [0, 8, 3, 10],
        [0, 5, 8, 7],
        [0, 10, 8, 7],
        [0, 3, 8, 10],
    ];

    private MusicScore(AudioClip bed, AudioClip tension, AudioClip boss)
    {
        Bed = bed;
        Tension = tension;
        Boss = boss;
    }

    /// <summary>The calm bed, heard between waves and under everything.</summary>
    public AudioClip Bed { get; }

    /// <summary>The layer that rises as enemies close in.</summary>
    public AudioClip Tension { get; }

    /// <summary>The layer of a boss's wave.</summary>
    public AudioClip Boss { get; }

    /// <summary>The loop's length in seconds.</summary>
    public static float LoopSeconds => Beats * BeatSeconds;

    /// <summary>Writes the three loops for <paramref name="seed"/>.</summary>
    public static MusicScore For(int seed)
    {
        var random = new Random(seed * 7919 + 17);
        var progression = Progressions[random.Next(Progressions.Length)];
        // A key between A1 and D#2 (55 to 78 Hz), so the bass sits low and the chords in the middle.
        var root = 55f * MathF.Pow(2f, random.Next(7) / 12f);
        var samples = (int)(LoopSeconds * Rate);
        var bed = new float[samples];
        var tension = new float[samples];
        var boss = new float[samples];
        var synth = new Synth(Rate, seed);
        for (var chord = 0; chord < progression.Length; chord++)
        {
            var start = chord * 8 * BeatSeconds;
            var length = 8 * BeatSeconds;
            var note = root * MathF.Pow(2f, progression[chord] / 12f);
            Pad(bed, start, length, note * 4f, 0.10f);
            Pad(bed, start, length, note * 4f * MathF.Pow(2f, 3f / 12f), 0.08f);
            Pad(bed, start, length, note * 6f, 0.07f);
            Pad(bed, start, length, note, 0.12f);
            for (var eighth = 0; eighth < 16; eighth++)
            {
                var at = start + eighth * BeatSeconds / 2f;
                // The bass drives on the root, up an octave on the off-beats of the second bar.
                var pitch = eighth >= 8 && eighth % 2 == 1 ? note * 2f : note;
                Pluck(tension, at, BeatSeconds * 0.45f, pitch, 0.22f);
                synth.AddNoise(tension, at, 0.05f, eighth % 2 == 0 ? 0.05f : 0.09f, 60f, 7000f);
            }
            for (var beat = 0; beat < 8; beat++)
            {
                var at = start + beat * BeatSeconds;
                synth.AddTone(tension, at, 0.18f, beat % 2 == 0 ? 0.35f : 0.18f, 22f, 110f, 45f);
                if (beat % 4 is 0 or 2)
                    Stab(boss, at, BeatSeconds * 0.8f, note * 2f, 0.16f);
                synth.AddTone(boss, at + BeatSeconds / 2f, 0.25f, 0.22f, 14f, 160f, 70f);
                if (beat == 7)
                    for (var roll = 0; roll < 4; roll++)
                        synth.AddTone(boss, at + roll * BeatSeconds / 4f, 0.15f, 0.14f, 20f, 220f - roll * 30f, 90f);
            }
        }
        return new MusicScore(
            new AudioClip("Music bed", Loopable(bed, 0.32f), Rate),
            new AudioClip("Music tension", Loopable(tension, 0.30f), Rate),
            new AudioClip("Music boss", Loopable(boss, 0.30f), Rate));
    }

    /// <summary>A soft chord tone: a slow swell and release, two detuned sines for width.</summary>
    private static void Pad(float[] into, float start, float length, float frequency, float gain)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, t / 0.8f) * MathF.Min(1f, (length - t) / 0.8f);
            var phase = MathF.Tau * frequency * t;
            into[from + i] += gain * envelope * (MathF.Sin(phase) + 0.6f * MathF.Sin(phase * 1.004f));
        }
    }

    /// <summary>A plucked bass note: a sine with a little of its octave, dying quickly.</summary>
    private static void Pluck(float[] into, float start, float length, float frequency, float gain)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = MathF.Tau * frequency * t;
            into[from + i] += gain * MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f) * (MathF.Sin(phase) + 0.3f * MathF.Sin(phase * 2f));
        }
    }

    /// <summary>A low brass-like stab: odd harmonics, a fast attack and a held fall.</summary>
    private static void Stab(float[] into, float start, float length, float frequency, float gain)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && from + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = MathF.Tau * frequency * t;
            var tone = MathF.Sin(phase) + MathF.Sin(phase * 3f) / 3f + MathF.Sin(phase * 5f) / 5f;
            into[from + i] += gain * MathF.Exp(-t * 3f) * MathF.Min(1f, t * 200f) * tone;
        }
    }

    /// <summary>Scales to a peak and leaves the ends as they are, so the loop joins without a gap.</summary>
    private static float[] Loopable(float[] samples, float peak)
    {
        var max = 1e-6f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= k;
        return samples;
    }
}
