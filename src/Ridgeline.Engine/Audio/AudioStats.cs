using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio;

/// <summary>
/// What the mixer played, counted whether or not anyone hears it: a headless run is silent but
/// its tests still read what would have sounded.
/// </summary>
public sealed class AudioStats : WorldSystem
{
    private readonly Dictionary<string, int> _started = new(StringComparer.Ordinal);

    /// <summary>The world's counts, added on first use.</summary>
    public static AudioStats Of(World world) => world.GetSystem<AudioStats>() ?? world.AddSystem(new AudioStats());

    /// <summary>The most voices playing at once.</summary>
    public int VoicesMax { get; internal set; }

    /// <summary>Samples (stereo frames) whose peak the limiter had to hold under its ceiling.</summary>
    public long ClippedSamples { get; internal set; }

    /// <summary>Sounds that did not get a voice, every voice playing something nearer or louder.</summary>
    public int Dropped { get; internal set; }

    /// <summary>Seconds of audio mixed.</summary>
    public double SecondsMixed { get; internal set; }

    /// <summary>How often each clip started, by name.</summary>
    public IReadOnlyDictionary<string, int> Started => _started;

    internal void CountStart(AudioClip clip)
    {
        ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_started, clip.Name, out _);
        count++;
    }
}
