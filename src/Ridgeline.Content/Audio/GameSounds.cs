using Ridgeline.Engine.Audio;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The game's sounds, synthesised on first use from noise and tones (nothing recorded) and then
/// shared. Safe to reach from any thread.
/// </summary>
public static class GameSounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> ShotClip = new(() => Make("Shot", 1, 0.55f, BuildShot));
    private static readonly Lazy<AudioClip> EmptyClip = new(() => Make("Empty", 2, 0.12f, BuildEmpty));
    private static readonly Lazy<AudioClip> MagOutClip = new(() => Make("MagazineOut", 3, 0.30f, BuildMagOut));
    private static readonly Lazy<AudioClip> MagInClip = new(() => Make("MagazineIn", 4, 0.30f, BuildMagIn));
    private static readonly Lazy<AudioClip> BoltClip = new(() => Make("Bolt", 5, 0.40f, BuildBolt));
    private static readonly Lazy<AudioClip> HitClip = new(() => Make("Hit", 6, 0.25f, BuildHit));
    private static readonly Lazy<AudioClip[]> StepClips = new(() => [Make("Footstep 1", 11, 0.18f, BuildStep), Make("Footstep 2", 12, 0.18f, BuildStep), Make("Footstep 3", 13, 0.18f, BuildStep), Make("Footstep 4", 14, 0.18f, BuildStep)]);
    private static readonly Lazy<AudioClip> HurtClip = new(() => Make("Hurt", 8, 0.3f, BuildHurt));
    private static readonly Lazy<AudioClip> HeartbeatClip = new(() => Make("Heartbeat", 9, 0.5f, BuildHeartbeat));
    private static readonly Lazy<AudioClip> ClickClip = new(() => Make("UiClick", 7, 0.06f, BuildUiClick));
    private static readonly Lazy<AudioClip> DodgeClip = new(() => Make("Dodge", 11, 0.35f, BuildDodge));
    private static readonly Lazy<AudioClip> ShoveClip = new(() => Make("Shove", 15, 0.3f, BuildShove));

    // Each weapon kind its own voice: its shot, its magazine, its bolt and the sound of drawing it.
    private static readonly Dictionary<string, Lazy<AudioClip>> KindClips = new(StringComparer.Ordinal)
    {
        ["PistolShot"] = new(() => Make("PistolShot", 21, 0.35f, (s, b) => BuildShotOf(s, b, crack: 2.2f, body: 2600f, thump: 200f, tail: 0.15f))),
        ["MachinePistolShot"] = new(() => Make("MachinePistolShot", 22, 0.28f, (s, b) => BuildShotOf(s, b, crack: 1.8f, body: 3200f, thump: 240f, tail: 0.1f))),
        ["BattleRifleShot"] = new(() => Make("BattleRifleShot", 23, 0.75f, (s, b) => BuildShotOf(s, b, crack: 2.8f, body: 1700f, thump: 110f, tail: 0.4f))),
        ["PistolMagazineOut"] = new(() => Make("PistolMagazineOut", 24, 0.25f, (s, b) => BuildMagOutAt(s, b, 1.25f))),
        ["PistolMagazineIn"] = new(() => Make("PistolMagazineIn", 25, 0.28f, (s, b) => BuildMagInAt(s, b, 1.25f))),
        ["MachinePistolMagazineOut"] = new(() => Make("MachinePistolMagazineOut", 26, 0.25f, (s, b) => BuildMagOutAt(s, b, 1.4f))),
        ["MachinePistolMagazineIn"] = new(() => Make("MachinePistolMagazineIn", 27, 0.28f, (s, b) => BuildMagInAt(s, b, 1.4f))),
        ["BattleRifleMagazineOut"] = new(() => Make("BattleRifleMagazineOut", 28, 0.35f, (s, b) => BuildMagOutAt(s, b, 0.8f))),
        ["BattleRifleMagazineIn"] = new(() => Make("BattleRifleMagazineIn", 29, 0.35f, (s, b) => BuildMagInAt(s, b, 0.8f))),
        ["BattleRifleBolt"] = new(() => Make("BattleRifleBolt", 30, 0.45f, (s, b) => BuildBoltAt(s, b, 0.8f))),
        ["PistolSlide"] = new(() => Make("PistolSlide", 31, 0.3f, (s, b) => BuildBoltAt(s, b, 1.35f))),
        ["RifleDraw"] = new(() => Make("RifleDraw", 32, 0.35f, (s, b) => BuildDrawAt(s, b, 1f))),
        ["BattleRifleDraw"] = new(() => Make("BattleRifleDraw", 33, 0.4f, (s, b) => BuildDrawAt(s, b, 0.8f))),
        ["PistolDraw"] = new(() => Make("PistolDraw", 34, 0.25f, (s, b) => BuildDrawAt(s, b, 1.3f))),
        ["MachinePistolDraw"] = new(() => Make("MachinePistolDraw", 35, 0.25f, (s, b) => BuildDrawAt(s, b, 1.45f))),
        // What a bullet sounds like on what it strikes.
        ["ImpactEarth"] = new(() => Make("ImpactEarth", 40, 0.25f, (s, b) =>
        {
            s.AddNoise(b, 0f, 0.2f, 1f, 18f, 900f);
            s.AddTone(b, 0f, 0.08f, 0.4f, 50f, 90f, 50f);
        })),
        ["ImpactRock"] = new(() => Make("ImpactRock", 41, 0.45f, (s, b) =>
        {
            s.AddNoise(b, 0f, 0.03f, 1.4f, 120f, 8000f);
            // The ricochet's whine, falling away.
            s.AddTone(b, 0.01f, 0.4f, 0.35f, 6f, 3400f, 1900f);
            s.AddNoise(b, 0f, 0.12f, 0.4f, 30f, 2500f);
        })),
        ["ImpactWood"] = new(() => Make("ImpactWood", 42, 0.3f, (s, b) =>
        {
            s.AddNoise(b, 0f, 0.02f, 1f, 150f, 5000f);
            s.AddTone(b, 0f, 0.2f, 0.9f, 22f, 420f, 300f);
            s.AddTone(b, 0f, 0.15f, 0.4f, 30f, 820f, 640f);
        })),
        ["ImpactMetal"] = new(() => Make("ImpactMetal", 43, 0.7f, (s, b) =>
        {
            s.AddNoise(b, 0f, 0.01f, 1.2f, 300f, 9000f);
            s.AddTone(b, 0f, 0.7f, 0.6f, 5f, 2480f, 2470f);
            s.AddTone(b, 0f, 0.6f, 0.4f, 6f, 3710f, 3700f);
            s.AddTone(b, 0f, 0.5f, 0.3f, 8f, 1390f, 1385f);
        })),
        ["ImpactFlesh"] = new(() => Make("ImpactFlesh", 44, 0.22f, (s, b) =>
        {
            s.AddTone(b, 0f, 0.18f, 1.2f, 26f, 150f, 60f);
            s.AddNoise(b, 0f, 0.12f, 0.9f, 30f, 1400f);
        })),
    };

    /// <summary>A gunshot: a sharp crack over a low thump with a short tail.</summary>
    public static AudioClip Shot => ShotClip.Value;

    /// <summary>The dry click of pulling the trigger on an empty weapon.</summary>
    public static AudioClip EmptyClick => EmptyClip.Value;

    /// <summary>A magazine sliding out.</summary>
    public static AudioClip MagazineOut => MagOutClip.Value;

    /// <summary>A magazine seating with a snap.</summary>
    public static AudioClip MagazineIn => MagInClip.Value;

    /// <summary>The bolt pulled back and let go.</summary>
    public static AudioClip Bolt => BoltClip.Value;

    /// <summary>A bullet striking a body.</summary>
    public static AudioClip Hit => HitClip.Value;

    /// <summary>Footsteps on grass, a few variations to cycle through.</summary>
    public static IReadOnlyList<AudioClip> Footsteps => StepClips.Value;

    /// <summary>A blow landing on the player: a dull thump with a short rasp.</summary>
    public static AudioClip Hurt => HurtClip.Value;

    /// <summary>One heartbeat, two low thumps close together.</summary>
    public static AudioClip Heartbeat => HeartbeatClip.Value;

    /// <summary>A soft click for buttons.</summary>
    public static AudioClip UiClick => ClickClip.Value;

    /// <summary>The dodge roll.</summary>
    public static AudioClip Dodge => DodgeClip.Value;

    /// <summary>The shove: a grunt of effort and the thud of hands on a body.</summary>
    public static AudioClip Shove => ShoveClip.Value;

    /// <summary>The clip a data file names, or null for a name that is no clip's.</summary>
    public static AudioClip? ByName(string name) => name switch
    {
        "Shot" => Shot,
        "Empty" => EmptyClick,
        "MagazineOut" => MagazineOut,
        "MagazineIn" => MagazineIn,
        "Bolt" => Bolt,
        "Hit" => Hit,
        "UiClick" => UiClick,
        "Hurt" => Hurt,
        "Heartbeat" => Heartbeat,
        "Dodge" => Dodge,
        "Shove" => Shove,
        _ => KindClips.TryGetValue(name, out var clip) ? clip.Value : null,
    };

    private static AudioClip Make(string name, int seed, float seconds, Action<Synth, float[]> build)
    {
        var synth = new Synth(SampleRate, seed);
        var samples = synth.Buffer(seconds);
        build(synth, samples);
        return new AudioClip(name, Synth.Finish(samples, 0.9f), SampleRate);
    }

    private static void BuildShot(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.02f, 2.5f, 60f, 9000f);
        s.AddNoise(b, 0f, 0.5f, 1.2f, 9f, 2200f);
        s.AddTone(b, 0f, 0.25f, 1.4f, 16f, 140f, 45f);
        s.AddNoise(b, 0.03f, 0.5f, 0.25f, 5f, 700f);
    }

    // A shot of some weight: the crack's loudness, the body's brightness, the thump's pitch and how
    // long the report rolls on.
    private static void BuildShotOf(Synth s, float[] b, float crack, float body, float thump, float tail)
    {
        s.AddNoise(b, 0f, 0.02f, crack, 60f, 9000f);
        s.AddNoise(b, 0f, 0.3f + tail, 1.2f, 4f / MathF.Max(0.1f, tail), body);
        s.AddTone(b, 0f, 0.22f, 1.4f, 16f, thump, thump * 0.33f);
        s.AddNoise(b, 0.03f, 0.2f + tail, 0.25f, 2f / MathF.Max(0.1f, tail), 700f);
    }

    // The magazine, bolt and draw sounds at a pitch: higher for small weapons, lower for heavy ones.
    private static void BuildMagOutAt(Synth s, float[] b, float pitch)
    {
        s.AddNoise(b, 0f, 0.16f, 0.35f, 6f, 3000f * pitch);
        s.AddNoise(b, 0.02f, 0.02f, 1f, 150f, 6000f * pitch);
        s.AddTone(b, 0.02f, 0.08f, 0.3f, 40f, 900f * pitch, 700f * pitch);
        s.HighPass(b, 300f);
    }

    private static void BuildMagInAt(Synth s, float[] b, float pitch)
    {
        s.AddNoise(b, 0f, 0.1f, 0.3f, 10f, 2500f * pitch);
        s.AddNoise(b, 0.12f, 0.03f, 1.4f, 120f, 7000f);
        s.AddTone(b, 0.12f, 0.1f, 0.6f, 35f, 1200f * pitch, 900f * pitch);
        s.HighPass(b, 250f);
    }

    private static void BuildBoltAt(Synth s, float[] b, float pitch)
    {
        s.AddNoise(b, 0f, 0.03f, 1.1f, 110f, 6500f);
        s.AddNoise(b, 0.02f, 0.1f, 0.35f, 12f, 2800f * pitch);
        s.AddNoise(b, 0.16f / pitch, 0.03f, 1.3f, 120f, 7500f);
        s.AddTone(b, 0.16f / pitch, 0.1f, 0.5f, 40f, 1500f * pitch, 1100f * pitch);
        s.HighPass(b, 300f);
    }

    // Drawing a weapon: cloth, the grip's rattle and a click as it comes up.
    private static void BuildDrawAt(Synth s, float[] b, float pitch)
    {
        s.AddNoise(b, 0f, 0.2f, 0.4f, 9f, 1800f * pitch);
        s.AddNoise(b, 0.12f, 0.05f, 0.6f, 60f, 4500f * pitch);
        s.AddTone(b, 0.15f, 0.06f, 0.4f, 50f, 2000f * pitch, 1600f * pitch);
        s.HighPass(b, 200f);
    }

    private static void BuildEmpty(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.015f, 1f, 200f, 7000f);
        s.AddTone(b, 0f, 0.05f, 0.5f, 90f, 2400f, 1800f);
        s.AddNoise(b, 0.035f, 0.02f, 0.5f, 180f, 5000f);
        s.HighPass(b, 600f);
    }

    private static void BuildMagOut(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.18f, 0.35f, 6f, 3000f);
        s.AddNoise(b, 0.02f, 0.02f, 1f, 150f, 6000f);
        s.AddTone(b, 0.02f, 0.08f, 0.3f, 40f, 900f, 700f);
        s.HighPass(b, 300f);
    }

    private static void BuildMagIn(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.12f, 0.3f, 10f, 2500f);
        s.AddNoise(b, 0.14f, 0.03f, 1.4f, 120f, 7000f);
        s.AddTone(b, 0.14f, 0.1f, 0.6f, 35f, 1200f, 900f);
        s.HighPass(b, 250f);
    }

    private static void BuildBolt(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.03f, 1.1f, 110f, 6500f);
        s.AddNoise(b, 0.02f, 0.12f, 0.35f, 12f, 2800f);
        s.AddNoise(b, 0.2f, 0.03f, 1.3f, 120f, 7500f);
        s.AddTone(b, 0.2f, 0.1f, 0.5f, 40f, 1500f, 1100f);
        s.HighPass(b, 300f);
    }

    private static void BuildHit(Synth s, float[] b)
    {
        s.AddTone(b, 0f, 0.2f, 1.3f, 22f, 180f, 70f);
        s.AddNoise(b, 0f, 0.15f, 0.8f, 25f, 1200f);
    }

    private static void BuildHurt(Synth s, float[] b)
    {
        s.AddTone(b, 0f, 0.22f, 1.4f, 14f, 120f, 55f);
        s.AddNoise(b, 0f, 0.12f, 0.7f, 30f, 1800f);
        s.AddTone(b, 0.02f, 0.18f, 0.35f, 12f, 420f, 300f);
    }

    private static void BuildHeartbeat(Synth s, float[] b)
    {
        s.AddTone(b, 0f, 0.16f, 1.3f, 26f, 62f, 42f);
        s.AddTone(b, 0.2f, 0.16f, 0.9f, 28f, 56f, 40f);
    }

    private static void BuildStep(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.16f, 0.9f, 28f, 900f + s.Noise() * 300f);
        s.AddNoise(b, 0.01f, 0.08f, 0.3f, 40f, 3500f);
        s.AddTone(b, 0f, 0.06f, 0.3f, 60f, 90f, 60f);
    }

    // A whoosh of cloth and air that falls away, and the thud of the shoulder meeting the ground.
    private static void BuildDodge(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.3f, 0.7f, 7f, 1400f);
        s.AddNoise(b, 0.05f, 0.2f, 0.4f, 10f, 3200f);
        s.AddTone(b, 0.18f, 0.1f, 0.5f, 30f, 85f, 55f);
    }

    private static void BuildShove(Synth s, float[] b)
    {
        s.AddNoise(b, 0f, 0.12f, 0.45f, 14f, 900f);
        s.AddTone(b, 0.06f, 0.14f, 1.1f, 24f, 110f, 60f);
        s.AddNoise(b, 0.06f, 0.08f, 0.6f, 40f, 2200f);
    }

    private static void BuildUiClick(Synth s, float[] b)
    {
        s.AddTone(b, 0f, 0.05f, 0.6f, 80f, 1800f, 1400f);
        s.AddNoise(b, 0f, 0.01f, 0.3f, 300f, 6000f);
    }
}
