namespace Ridgeline.Engine.Audio;

/// <summary>A sound: mono samples from −1 to 1 at a sample rate. Shared; never changed once made.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    /// <summary>The clip's name.</summary>
    public string Name { get; } = name;

    /// <summary>Mono samples, −1 to 1.</summary>
    public float[] Samples { get; } = samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <inheritdoc />
    public override string ToString() => Name;
}
