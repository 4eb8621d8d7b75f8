using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>How a particle effect draws its particles.</summary>
public enum ParticleShape
{
    /// <summary>Flat squares that face the camera.</summary>
    Billboard,

    /// <summary>Small cubes (sparks, debris).</summary>
    Cube,
}

/// <summary>
/// Particles thrown from the object along its forward axis: a burst when played and a steady rate
/// while emitting. The engine keeps the play state; the host moves and draws the particles, which
/// are looks only and never touch the game.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private float _elapsed;
    private bool _emitting;
    private float _stoppedAt;

    internal int RegistryIndex = -1;

    /// <summary>Seconds one play emits for; with <see cref="Looping"/> it repeats.</summary>
    [field: SerializeField] public float Duration { get; set; } = 1f;

    /// <summary>Keeps emitting until stopped.</summary>
    [field: SerializeField] public bool Looping { get; set; }

    /// <summary>Starts playing when the object wakes.</summary>
    [field: SerializeField] public bool PlayOnAwake { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    [field: SerializeField] public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles thrown at once when played.</summary>
    [field: SerializeField] public int Burst { get; set; }

    /// <summary>Most particles alive at once.</summary>
    [field: SerializeField] public int MaxParticles { get; set; } = 100;

    /// <summary>Seconds a particle lives.</summary>
    [field: SerializeField] public float Lifetime { get; set; } = 1f;

    /// <summary>Speed in m/s along the emission direction.</summary>
    [field: SerializeField] public float StartSpeed { get; set; } = 2f;

    /// <summary>Half-angle in degrees of the cone particles leave in (180 for all directions).</summary>
    [field: SerializeField] public float SpreadAngle { get; set; } = 20f;

    /// <summary>Size in metres when born.</summary>
    [field: SerializeField] public float StartSize { get; set; } = 0.2f;

    /// <summary>Size in metres when it dies.</summary>
    [field: SerializeField] public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour when born.</summary>
    [field: SerializeField] public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour when it dies (alpha fades it out).</summary>
    [field: SerializeField] public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplier of world gravity on the particles.</summary>
    [field: SerializeField] public float GravityModifier { get; set; }

    /// <summary>How particles are drawn.</summary>
    [field: SerializeField] public ParticleShape Shape { get; set; } = ParticleShape.Billboard;

    /// <summary>True from <see cref="Play"/> until the last particle of a finished play would have died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => IsPlaying && _emitting;

    /// <summary>Bumped by each <see cref="Play"/>; the host throws a new burst when it changes.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>Seconds since the current play began.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Starts a play from the beginning: a burst, then emission for <see cref="Duration"/>.</summary>
    public void Play()
    {
        IsPlaying = true;
        _emitting = true;
        _elapsed = 0f;
        PlayVersion++;
    }

    /// <summary>Stops making particles; those alive finish their lives.</summary>
    public void Stop()
    {
        if (!IsPlaying || !_emitting)
            return;
        _emitting = false;
        _stoppedAt = _elapsed;
    }

    /// <summary>The direction particles leave in, in world space.</summary>
    public Vector3 EmitDirection => Transform.Forward;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlaying)
            return;
        _elapsed += Time.DeltaTime;
        if (_emitting && !Looping && _elapsed >= Duration)
        {
            _emitting = false;
            _stoppedAt = Duration;
        }
        if (!_emitting && _elapsed >= _stoppedAt + Lifetime)
            IsPlaying = false;
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
