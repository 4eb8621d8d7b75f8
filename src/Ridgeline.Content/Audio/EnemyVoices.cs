using Ridgeline.Engine.Audio;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The sounds of one kind of enemy, synthesised like the rest: the call when it first sees the
/// player, the shout of every wind-up (the ear's twin of the raised arm), its death cry and its
/// steps. Each kind has a voice of its own, so a player can tell a runner from a brute by ear.
/// </summary>
public sealed class EnemyVoices
{
    private static readonly Dictionary<string, EnemyVoices> Made = new(StringComparer.Ordinal);

    private EnemyVoices(string kind, AudioClip call, AudioClip shout, AudioClip death, AudioClip[] steps, float stepVolume)
    {
        Kind = kind;
        Call = call;
        Shout = shout;
        Death = death;
        Steps = steps;
        StepVolume = stepVolume;
    }

    /// <summary>The kind's name.</summary>
    public string Kind { get; }

    /// <summary>The call when it first sees the player.</summary>
    public AudioClip Call { get; }

    /// <summary>The shout of a wind-up.</summary>
    public AudioClip Shout { get; }

    /// <summary>The death cry.</summary>
    public AudioClip Death { get; }

    /// <summary>Its steps, to cycle through.</summary>
    public IReadOnlyList<AudioClip> Steps { get; }

    /// <summary>How loud its steps are: a brute's land harder than a runner's.</summary>
    public float StepVolume { get; }

    /// <summary>
    /// How each kind sounds: its pitch against the walker's, how much breath is in it, and how heavy
    /// its steps fall. An unknown kind sounds as its size says.
    /// </summary>
    private static (float Pitch, float Breath, float Weight) Tone(string kind, float height, float bulk) => kind switch
    {
        "runner" => (1.4f, 0.25f, 0.5f),
        "brute" => (0.55f, 0.15f, 1.6f),
        "spitter" => (1.1f, 0.55f, 0.8f),
        "exploder" => (1.25f, 0.75f, 0.7f),
        "boss" => (0.42f, 0.2f, 2f),
        "walker" => (1f, 0.2f, 1f),
        _ => (1f / MathF.Max(0.5f, height * MathF.Sqrt(MathF.Max(0.3f, bulk))), 0.2f, bulk),
    };

    /// <summary>The voices of a kind, made on first use and kept (call from the game's thread).</summary>
    public static EnemyVoices For(string kind, float height = 1f, float bulk = 1f)
    {
        if (Made.TryGetValue(kind, out var voices))
            return voices;
        voices = Create(kind, height, bulk);
        Made.Add(kind, voices);
        return voices;
    }

    // Apart from the lookup, whose every call would otherwise pay for the closure the builders
    // below capture their pitch in.
    private static EnemyVoices Create(string kind, float height, float bulk)
    {
        var (pitch, breath, weight) = Tone(kind, height, bulk);
        var seed = 1000 + StableHash(kind) % 1000;
        return new EnemyVoices(
            kind,
            Make($"{kind} call", seed, 0.7f, (s, b) => s.AddVoice(b, 0f, 0.65f, 1f, 120f * pitch, 85f * pitch, breath)),
            Make($"{kind} shout", seed + 1, 0.4f, (s, b) =>
            {
                s.AddVoice(b, 0f, 0.38f, 1.2f, 190f * pitch, 250f * pitch, breath * 0.7f);
                s.AddNoise(b, 0f, 0.1f, 0.3f, 25f, 3000f);
            }),
            Make($"{kind} death", seed + 2, 1f, (s, b) => s.AddVoice(b, 0f, 0.95f, 1f, 170f * pitch, 55f * pitch, breath)),
            [.. GameSounds.Footsteps],
            Math.Clamp(0.35f * weight, 0.1f, 0.9f));
    }

    private static AudioClip Make(string name, int seed, float seconds, Action<Synth, float[]> build)
    {
        var synth = new Synth(GameSounds.SampleRate, seed);
        var samples = synth.Buffer(seconds);
        build(synth, samples);
        return new AudioClip(name, Synth.Finish(samples, 0.85f), GameSounds.SampleRate);
    }

    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text)
            h = unchecked(h * 31 + c);
        return h & int.MaxValue;
    }
}
