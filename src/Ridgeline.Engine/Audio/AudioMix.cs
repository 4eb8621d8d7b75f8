using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio;

/// <summary>The player's volumes, which the host's audio applies on top of every source's own.</summary>
public sealed class AudioMix : WorldSystem
{
    private float _master = 1f;
    private float _effects = 1f;

    /// <summary>The world's mix, added on first use.</summary>
    public static AudioMix Of(World world) => world.GetSystem<AudioMix>() ?? world.AddSystem(new AudioMix());

    /// <summary>Everything that sounds, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Clamp(value);
    }

    /// <summary>The game's sound effects (shots, steps, blows), 0 to 1, on top of the master volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Clamp(value);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
