using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// A spitter's glob in flight: a kinematic body the player's shots can strike (which bursts it
/// harmlessly), falling under gravity along the lob it was given, hurting what it lands on or near.
/// Copies come from the world's pool of the spit template.
/// </summary>
public sealed class SpitProjectile : Behaviour, IDamageable
{
    /// <summary>Metres a second squared it falls by.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Seconds a glob flies at most before it is let go.</summary>
    public const float Lifetime = 6f;

    /// <summary>Radius around the glob within which it strikes a target in flight.</summary>
    public const float HitRadius = 0.45f;

    private static readonly Collider[] s_struck = new Collider[8];

    [HideInInspector] public Vector3 Velocity;
    [HideInInspector] public float Damage;
    [HideInInspector] public float Splash;
    [HideInInspector] public int TargetMask;
    [HideInInspector] public int GroundMask;
    [HideInInspector] public string? Kind;
    private float _age;
    private bool _spent;

    /// <summary>Globs in flight now, for the tests and the bot's eyes.</summary>
    public static int InFlight(World world) => SpitRegistry.Of(world).Live.Count;

    /// <summary>The world's globs in flight.</summary>
    public static IReadOnlyList<SpitProjectile> Live(World world) => SpitRegistry.Of(world).Live;

    /// <summary>
    /// Throws a glob from <paramref name="from"/> so it comes down on <paramref name="at"/>, moving
    /// over the ground at <paramref name="speed"/>; none without a spit template in the world.
    /// </summary>
    public static SpitProjectile? Launch(World world, Vector3 from, Vector3 at, float speed, float damage, float splash, int targetMask, int groundMask, string? kind)
    {
        var template = SpitRegistry.Of(world).Template;
        if (template == null)
            return null;
        var copy = world.Instantiate(template, from, Quaternion.Identity);
        var spit = copy.GetComponent<SpitProjectile>()!;
        var flat = new Vector2(at.X - from.X, at.Z - from.Z);
        var distance = flat.Length();
        var time = MathF.Max(0.25f, distance / speed);
        var ground = distance > 1e-4f ? flat / distance * (distance / time) : Vector2.Zero;
        var up = (at.Y - from.Y + 0.5f * Gravity * time * time) / time;
        spit.Velocity = new Vector3(ground.X, up, ground.Y);
        spit.Damage = damage;
        spit.Splash = splash;
        spit.TargetMask = targetMask;
        spit.GroundMask = groundMask;
        spit.Kind = kind;
        return spit;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _spent = false;
        SpitRegistry.Of(World).Live.Add(this);
    }

    protected override void OnDisable() => SpitRegistry.Find(World)?.Live.Remove(this);

    protected override void Update()
    {
        if (_spent)
            return;
        var dt = Time.DeltaTime;
        _age += dt;
        if (_age > Lifetime)
        {
            End();
            return;
        }
        var physics = Physics.Of(World);
        var from = Transform.Position;
        Velocity.Y -= Gravity * dt;
        var step = Velocity * dt;
        var length = step.Length();
        if (physics.OverlapSphere(from, HitRadius, s_struck, TargetMask) > 0)
        {
            s_struck[0] = null!;
            Land(from);
            return;
        }
        if (length > 1e-5f && physics.Raycast(from, step / length, out var hit, length, GroundMask))
        {
            Land(hit.Point);
            return;
        }
        Transform.Position = from + step;
    }

    // One splash per glob: the first body part in reach takes it, so a body with several colliders
    // near the spot is not hurt once for each.
    private void Land(Vector3 at)
    {
        var count = Physics.Of(World).OverlapSphere(at, Splash, s_struck, TargetMask);
        Collider? first = null;
        for (var i = 0; i < count; i++)
        {
            first ??= s_struck[i];
            s_struck[i] = null!;
        }
        if (first != null)
            using (RosterRecord.Strike(Kind))
                CommonFunctions.ApplyDamage(first.SceneObject, Damage, at);
        End();
    }

    /// <summary>A shot burst it in the air: it falls apart and hurts nobody.</summary>
    public void ApplyDamage(float damage, Vector3 damagePoint) => End();

    private void End()
    {
        if (_spent)
            return;
        _spent = true;
        Destroy(SceneObject);
    }
}

/// <summary>The world's spit template and its globs in flight.</summary>
public sealed class SpitRegistry : WorldSystem
{
    /// <summary>The world's registry, made on first use.</summary>
    public static SpitRegistry Of(World world) => world.GetSystem<SpitRegistry>() ?? world.AddSystem(new SpitRegistry());

    /// <summary>The registry when any has been made.</summary>
    public static SpitRegistry? Find(World world) => world.GetSystem<SpitRegistry>();

    /// <summary>What a spitter's throw copies; set by the scene.</summary>
    public SceneObject? Template { get; set; }

    /// <summary>Globs in flight.</summary>
    public List<SpitProjectile> Live { get; } = new(256);
}
