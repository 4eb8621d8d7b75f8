using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Audio;

/// <summary>
/// A pool of placed sounds for what has no source of its own to play on, or none that outlives
/// it: an enemy's death cry (its object is gone at the end of the frame it dies), its calls and
/// steps. Each sound takes the next point in turn; the mixer keeps the nearest and loudest.
/// </summary>
public sealed class SoundPoints : Behaviour
{
    /// <summary>Points in the pool: more than the mixer's voices, so a point is rarely moved while it sounds.</summary>
    public const int Size = 40;

    /// <summary>Beyond this from the listener a step is not worth a voice.</summary>
    public const float StepReach = 25f;

    private readonly AudioSource[] _points = new AudioSource[Size];
    private int _next;

    /// <summary>The level's pool, or null outside a level.</summary>
    public static SoundPoints? Of(World world) => Registry.Of(world).Current;

    /// <summary>Adds the pool to the scene being built.</summary>
    public static SoundPoints Create(World world)
    {
        var root = world.CreateObject("SoundPoints");
        var pool = root.AddComponent<SoundPoints>();
        for (var i = 0; i < Size; i++)
        {
            var point = world.CreateObject("SoundPoint", root.Transform).AddComponent<AudioSource>();
            point.SpatialBlend = 1f;
            point.MaxDistance = 70f;
            pool._points[i] = point;
        }
        return pool;
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="at"/> on <paramref name="bus"/>.</summary>
    public void Play(AudioClip clip, Vector3 at, AudioBus bus, float volume = 1f)
    {
        var point = _points[_next];
        _next = (_next + 1) % Size;
        point.Transform.Position = at;
        point.Bus = bus;
        point.Volume = volume;
        point.PlayOneShot(clip);
    }

    /// <summary>Metres from the listener (the main camera) to <paramref name="at"/>; 0 with no camera.</summary>
    public float DistanceToListener(Vector3 at) => Camera.MainOf(World) is { } camera ? Vector3.Distance(camera.Transform.Position, at) : 0f;

    /// <inheritdoc />
    protected override void OnEnable() => Registry.Of(World).Current = this;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        var registry = Registry.Of(World);
        if (ReferenceEquals(registry.Current, this))
            registry.Current = null;
    }

    private sealed class Registry : WorldSystem
    {
        public SoundPoints? Current { get; set; }

        public static Registry Of(World world) => world.GetSystem<Registry>() ?? world.AddSystem(new Registry());
    }
}
