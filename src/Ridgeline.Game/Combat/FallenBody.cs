using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>
/// A dead enemy's body: a copy of the figure's look with no AI and no health, which plays the death
/// motion where the enemy fell, lies a while and sinks into the ground before it goes back to its pool.
/// </summary>
public sealed class FallenBody : Behaviour
{
    /// <summary>Seconds the death motion takes before the body lies still.</summary>
    public float FallSeconds = 1.4f;

    /// <summary>Seconds the body lies still before it sinks.</summary>
    public float LieSeconds = 3f;

    /// <summary>Seconds it takes to sink away.</summary>
    public float SinkSeconds = 1.5f;

    /// <summary>How deep it sinks, in metres: deeper than a lying figure is thick.</summary>
    public float SinkDepth = 0.7f;

    private static readonly int Dead = Animator.ParameterId("dead");

    private float _age;
    private bool _cut;

    /// <summary>Who counts the bodies; set when the body is laid.</summary>
    [HideInInspector] public FightFeedback? Owner;

    /// <summary>Seconds since the body was laid.</summary>
    public float Age => _age;

    /// <summary>Whether it lies (fallen or falling) and has not begun to sink.</summary>
    public bool IsLying => _age < FallSeconds + LieSeconds;

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator != null)
            animator.SetTrigger(Dead);
    }

    /// <summary>Starts sinking now, for a body pushed out by a newer one.</summary>
    public void SinkNow()
    {
        if (IsLying)
            _age = FallSeconds + LieSeconds;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var sinkFrom = FallSeconds + LieSeconds;
        _age += dt;
        if (_age <= sinkFrom)
            return;
        var step = MathF.Min(dt, _age - sinkFrom);
        var p = Transform.Position;
        p.Y -= SinkDepth * step / MathF.Max(SinkSeconds, 1e-3f);
        Transform.Position = p;
        if (_age >= sinkFrom + SinkSeconds && !_cut)
        {
            _cut = true;
            if (Owner != null)
                Owner.BodyGone(this);
            Destroy(SceneObject);
        }
    }
}
