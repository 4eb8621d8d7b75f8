namespace Ridgeline.Engine.Audio;

/// <summary>The group a sound is mixed in, each with a volume of its own in the settings.</summary>
public enum AudioBus
{
    /// <summary>Shots, impacts, steps, blows.</summary>
    Effects,

    /// <summary>What enemies call, shout and cry.</summary>
    Voices,

    /// <summary>The score.</summary>
    Music,

    /// <summary>Buttons and notices.</summary>
    Interface,
}
