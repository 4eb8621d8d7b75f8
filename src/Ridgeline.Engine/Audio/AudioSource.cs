using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Audio;

/// <summary>
/// A point that plays sounds. It holds state only: the audio backend reads it each frame and
/// plays what it asks for; without a backend nothing is heard and the state still changes.
/// </summary>
public sealed class AudioSource : Component
{
    // Sized for the most that may wait, so queueing a sound never grows the list mid-fight.
    private readonly List<AudioClip> _oneShots = new(MaxPendingOneShots);
    internal int RegistryIndex = -1;

    // The software mixer's view of this source: the play it last started and the voice playing it.
    internal int MixedPlayVersion = int.MinValue;
    internal AudioClip? MixedClip;
    internal int MixedVoice = -1;
    private bool _registered;

    /// <summary>The assigned clip, played by <see cref="Play"/>.</summary>
    [field: SerializeField] public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip.</summary>
    [field: SerializeField] public bool Loop { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    [field: SerializeField] public float Volume { get; set; } = 1f;

    /// <summary>0 plays the same everywhere; 1 fades with distance from the listener and pans to its side.</summary>
    [field: SerializeField] public float SpatialBlend { get; set; }

    /// <summary>Distance in metres where a spatial source falls silent.</summary>
    [field: SerializeField] public float MaxDistance { get; set; } = 60f;

    /// <summary>The group the source's sounds are mixed in; effects unless set.</summary>
    [field: SerializeField] public AudioBus Bus { get; set; }

    /// <summary>Plays the clip when the object wakes.</summary>
    [field: SerializeField] public bool PlayOnAwake { get; set; }

    /// <summary>Whether the source is on an active object and heard.</summary>
    internal bool IsActiveAndRegistered => _registered && !IsDestroyed;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or, for a clip that does not loop, until the backend finishes it).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Bumped by each <see cref="Play"/>, so the backend restarts the clip from the beginning.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>One-shot clips asked for since the backend last took them.</summary>
    public IReadOnlyList<AudioClip> PendingOneShots => _oneShots;

    /// <summary>Starts the assigned clip from the beginning.</summary>
    public void Play()
    {
        IsPlaying = Clip != null;
        PlayVersion++;
    }

    /// <summary>Stops the assigned clip.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>One-shots kept waiting for a backend at most; without one (a headless run) the oldest give way.</summary>
    public const int MaxPendingOneShots = 16;

    /// <summary>Plays a clip once, over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        // Nothing takes them without a backend: a long run must not pile up sounds no one will hear.
        if (_oneShots.Count >= MaxPendingOneShots)
            _oneShots.RemoveAt(0);
        _oneShots.Add(clip);
    }

    /// <summary>The backend took the pending one-shots.</summary>
    public void ClearPendingOneShots() => _oneShots.Clear();

    /// <summary>The backend finished a clip that does not loop.</summary>
    public void MarkFinished() => IsPlaying = false;

    internal override void InvokeAwake()
    {
        if (PlayOnAwake)
            Play();
    }

    internal override void InvokeEnable()
    {
        if (_registered || IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        _registered = true;
        AudioRegistry.Of(World).Add(this);
    }

    internal override void InvokeDisable()
    {
        if (!_registered)
            return;
        _registered = false;
        AudioRegistry.Of(World).Remove(this);
    }
}
