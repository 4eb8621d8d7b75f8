using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio;

/// <summary>
/// The audio sources the host plays, in a flat list: a source joins when its object is active and
/// leaves when it is deactivated or destroyed. The order may change as members leave.
/// </summary>
public sealed class AudioRegistry : WorldSystem
{
    private readonly SwapList<AudioSource> _sources = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);

    /// <summary>The world's audio sources, added on first use.</summary>
    public static AudioRegistry Of(World world) => world.GetSystem<AudioRegistry>() ?? world.AddSystem(new AudioRegistry());

    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Audio;

    /// <summary>Audio sources on active objects.</summary>
    public IReadOnlyList<AudioSource> AudioSources => _sources.Items;

    internal void Add(AudioSource a) => _sources.Add(a);

    internal void Remove(AudioSource a) => _sources.Remove(a);

    /// <inheritdoc />
    protected override void OnComponentDestroyed(Component component)
    {
        // Disabling already removed it; this catches sources destroyed before they woke.
        if (component is AudioSource a)
            Remove(a);
    }
}
