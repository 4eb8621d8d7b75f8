using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.Combat;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// What a shot's impact shows, by what it struck: dust off the earth, grey chips off a rock,
/// splinters off a trunk, a dark puff off an enemy, sparks off metal. A pool of effects, each
/// thrown out along the struck surface's normal, the oldest taken again.
/// </summary>
public sealed class ImpactEffects : Behaviour
{
    /// <summary>Effects in the pool: a burst lasts under half a second, so a full-auto stream never catches up.</summary>
    public const int Size = 24;

    private readonly ParticleEffect[] _effects = new ParticleEffect[Size];
    private int _next;
    private long _shown;

    /// <summary>Impacts shown so far.</summary>
    public long Shown { get; private set; }

    /// <summary>Adds the pool to the scene being built.</summary>
    public static ImpactEffects Create(World world)
    {
        var root = world.CreateObject("ImpactEffects");
        var pool = root.AddComponent<ImpactEffects>();
        for (var i = 0; i < Size; i++)
        {
            var effect = world.CreateObject("Impact", root.Transform).AddComponent<ParticleEffect>();
            effect.Duration = 0.05f;
            effect.EmissionRate = 0f;
            effect.MaxParticles = 14;
            pool._effects[i] = effect;
        }
        return pool;
    }

    /// <summary>How an impact on <paramref name="surface"/> looks.</summary>
    public static void Dress(ParticleEffect e, Surface surface)
    {
        switch (surface)
        {
            case Surface.Flesh:
                Set(e, burst: 10, speed: 1.2f, spread: 50f, life: 0.35f, size: 0.12f, gravity: 0.6f, ParticleShape.Billboard,
                    new Color(0.45f, 0.05f, 0.04f, 0.95f), new Color(0.3f, 0.02f, 0.02f, 0f));
                break;
            case Surface.Rock:
                Set(e, burst: 9, speed: 3.2f, spread: 45f, life: 0.45f, size: 0.05f, gravity: 1f, ParticleShape.Cube,
                    new Color(0.62f, 0.62f, 0.6f, 1f), new Color(0.5f, 0.5f, 0.48f, 0f));
                break;
            case Surface.Wood:
                Set(e, burst: 8, speed: 2.6f, spread: 40f, life: 0.5f, size: 0.06f, gravity: 1f, ParticleShape.Cube,
                    new Color(0.78f, 0.62f, 0.38f, 1f), new Color(0.55f, 0.4f, 0.22f, 0f));
                break;
            case Surface.Metal:
                Set(e, burst: 12, speed: 5f, spread: 55f, life: 0.25f, size: 0.03f, gravity: 0.5f, ParticleShape.Cube,
                    new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.5f, 0.1f, 0f));
                break;
            default:
                Set(e, burst: 10, speed: 1.4f, spread: 35f, life: 0.6f, size: 0.18f, gravity: 0.2f, ParticleShape.Billboard,
                    new Color(0.48f, 0.4f, 0.3f, 0.85f), new Color(0.45f, 0.38f, 0.3f, 0f));
                break;
        }
    }

    private static void Set(ParticleEffect e, int burst, float speed, float spread, float life, float size, float gravity, ParticleShape shape, Color start, Color end)
    {
        e.Burst = burst;
        e.StartSpeed = speed;
        e.SpreadAngle = spread;
        e.Lifetime = life;
        e.StartSize = size;
        e.EndSize = size * 0.3f;
        e.GravityModifier = gravity;
        e.Shape = shape;
        e.StartColor = start;
        e.EndColor = end;
    }

    /// <inheritdoc />
    protected override void Start() => _shown = ShotImpacts.Of(World).Written;

    /// <inheritdoc />
    protected override void Update()
    {
        var impacts = ShotImpacts.Of(World);
        if (impacts.Written == _shown)
            return;
        var from = Math.Max(_shown, impacts.Written - ShotImpacts.Capacity);
        for (var i = from; i < impacts.Written; i++)
        {
            var (point, normal, surface) = impacts.At(i);
            var effect = _effects[_next];
            _next = (_next + 1) % Size;
            var t = effect.Transform;
            // Just off the surface, thrown back out of it.
            t.Position = point + normal * 0.03f;
            t.Rotation = Transform.LookRotation(normal.LengthSquared() > 1e-6f ? normal : Vector3.UnitY, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            Dress(effect, surface);
            effect.Play();
            Shown++;
        }
        _shown = impacts.Written;
    }
}
