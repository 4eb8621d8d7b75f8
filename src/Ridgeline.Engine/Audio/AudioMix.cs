using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio;

/// <summary>The player's volumes, which the host's audio applies on top of every source's own.</summary>
public sealed class AudioMix : WorldSystem
{
    private float _master = 1f;
    private float _effects = 1f;
    private float _voices = 1f;
    private float _music = 1f;
    private float _interface = 1f;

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

    /// <summary>The enemies' voices, 0 to 1, on top of the master volume.</summary>
    public float VoicesVolume
    {
        get => _voices;
        set => _voices = Clamp(value);
    }

    /// <summary>The music, 0 to 1, on top of the master volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Clamp(value);
    }

    /// <summary>Buttons and notices, 0 to 1, on top of the master volume.</summary>
    public float InterfaceVolume
    {
        get => _interface;
        set => _interface = Clamp(value);
    }

    /// <summary>The volume of a bus with the master over it.</summary>
    public float Of(AudioBus bus) => _master * bus switch
    {
        AudioBus.Voices => _voices,
        AudioBus.Music => _music,
        AudioBus.Interface => _interface,
        _ => _effects,
    };

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
