using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>
/// The level's answer to every hit and kill: the struck enemy reacts, a killed one leaves a body
/// that plays out its death, and a kill holds the game still for a moment. It hears the world's
/// combat feed once for all enemies; the enemy itself is still removed by its health, as always.
/// </summary>
public sealed class FightFeedback : Behaviour, ICombatListener
{
    /// <summary>The body laid in a killed enemy's place; none lays no bodies.</summary>
    public SceneObject? BodyTemplate;

    /// <summary>Whom the hits come from, for the direction of a shove; empty shoves away from the hit point.</summary>
    public Transform? Shooter;

    /// <summary>At most this many bodies at once: a newer one makes the oldest sink at once.</summary>
    public int MaxBodies = 24;

    /// <summary>The hit-stop of a kill where one is wanted, in real seconds.</summary>
    public const float KillHitStopSeconds = 0.06f;

    /// <summary>Real seconds a kill slows the game for; 0 for none.</summary>
    public float HitStopSeconds = KillHitStopSeconds;

    /// <summary>The game's speed during the hit-stop.</summary>
    public float HitStopScale = 0.1f;

    private readonly List<FallenBody> _bodies = new(64);
    private float _stopLeft;

    /// <summary>The bodies in the level, oldest first.</summary>
    public IReadOnlyList<FallenBody> Bodies => _bodies;

    /// <summary>Whether a kill's hit-stop holds the game now.</summary>
    public bool InHitStop => _stopLeft > 0f;

    protected override void OnEnable()
    {
        CombatFeed.Of(World).Add(this);
        FightTally.Of(World).Reset();
    }

    protected override void OnDisable()
    {
        CombatFeed.Find(World)?.Remove(this);
        EndHitStop();
    }

    /// <inheritdoc />
    public void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint)
    {
        if (!(health.CurrrentHealth > 0f) || !health.CompareTag("Enemy"))
            return;
        var reactions = health.GetComponent<EnemyReactions>();
        if (reactions == null)
            return;
        var feed = CombatFeed.Find(World);
        var zone = reactions.ZoneOf(feed != null ? feed.StruckObject : null, hasPoint, damagePoint);
        var from = Shooter != null ? Shooter.Position : damagePoint;
        if (reactions.React(damage, zone, from))
            FightTally.Of(World).Staggers++;
    }

    /// <inheritdoc />
    public void OnHealthDied(Health health)
    {
        if (!health.CompareTag("Enemy"))
            return;
        LayBody(health.Transform);
        StartHitStop();
    }

    private void LayBody(Transform fallen)
    {
        var template = fallen.SceneObject.GetComponent<FallsAs>()?.Body ?? BodyTemplate;
        if (template == null)
            return;
        if (_bodies.Count >= MaxBodies)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                if (_bodies[i].IsLying)
                {
                    _bodies[i].SinkNow();
                    break;
                }
            }
        }
        var copy = World.Instantiate(template, fallen.Position, fallen.Rotation);
        var body = copy.GetComponent<FallenBody>();
        if (body == null)
        {
            Destroy(copy);
            return;
        }
        body.Owner = this;
        _bodies.Add(body);
        var tally = FightTally.Of(World);
        tally.BodiesLying = _bodies.Count;
        if (tally.BodiesLying > tally.BodiesLyingMax)
            tally.BodiesLyingMax = tally.BodiesLying;
    }

    /// <summary>A body has sunk away and goes back to its pool.</summary>
    internal void BodyGone(FallenBody body)
    {
        _bodies.Remove(body);
        FightTally.Of(World).BodiesLying = _bodies.Count;
    }

    // Only from full speed: a pause, or anything else that set the speed, is left as it was.
    private void StartHitStop()
    {
        if (HitStopSeconds <= 0f || World.Time.Paused || World.Time.TimeScale != 1f && _stopLeft <= 0f)
            return;
        World.Time.TimeScale = HitStopScale;
        _stopLeft = HitStopSeconds;
    }

    private void EndHitStop()
    {
        if (_stopLeft <= 0f)
            return;
        _stopLeft = 0f;
        if (World.Time.TimeScale == HitStopScale)
            World.Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        if (_stopLeft <= 0f)
            return;
        _stopLeft -= World.Time.UnscaledDeltaTime;
        if (_stopLeft <= 0f)
        {
            _stopLeft = 0.0001f;
            EndHitStop();
        }
    }
}
