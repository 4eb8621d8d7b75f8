using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Game.Combat;

/// <summary>Where a hit landed on an enemy's figure.</summary>
public enum HitZone
{
    /// <summary>The trunk.</summary>
    Body,

    /// <summary>The head's collider.</summary>
    Head,

    /// <summary>Legs and arms: low on the trunk's capsule, or out at its side.</summary>
    Limb,
}

/// <summary>
/// How an enemy shows a hit it lives through: a flinch of the struck part on a layer of its own over
/// whatever it is doing, and for a heavy hit or any head shot a stagger that throws it out of an
/// attack before the blow lands, with a small shove away from the shooter. Asleep between hits, so a
/// crowd that is not being shot costs nothing.
/// </summary>
public sealed partial class EnemyReactions : Behaviour
{
    /// <summary>A hit of this much damage or more staggers, wherever it lands.</summary>
    public float StaggerDamage = 30f;

    /// <summary>Whether a head shot staggers whatever its damage.</summary>
    public bool HeadShotStaggers = true;

    /// <summary>How long the flinch layer stays up after a hit, in seconds (the flinch motions' length).</summary>
    public float FlinchSeconds = 0.3f;

    /// <summary>How long a stagger lasts, in seconds (the stagger motion's length).</summary>
    public float StaggerSeconds = 0.7f;

    /// <summary>How far a stagger shoves the enemy away from the shooter, in metres.</summary>
    public float KnockBack = 0.3f;

    /// <summary>Above this height over the feet a hit on the trunk counts as the body rather than the legs.</summary>
    public float LegTop = 0.85f;

    /// <summary>Further than this from the trunk's axis, sideways, a hit counts as an arm.</summary>
    public float ArmReach = 0.22f;

    private static readonly int Stagger = Animator.ParameterId("stagger");
    private static readonly int FlinchHead = Animator.ParameterId("flinchHead");
    private static readonly int FlinchBody = Animator.ParameterId("flinchBody");
    private static readonly int FlinchLimb = Animator.ParameterId("flinchLimb");

    private Animator? _animator;
    private NavAgent? _agent;
    private Transform? _head;
    private int _layer = -1;
    private float _flinchLeft;
    private float _staggerLeft;
    private bool _heldAgent;

    /// <summary>Where the last hit landed.</summary>
    public HitZone LastZone { get; private set; }

    /// <summary>Hits flinched at in this life.</summary>
    public int Flinches { get; private set; }

    /// <summary>Staggers in this life.</summary>
    public int Staggers { get; private set; }

    /// <summary>Whether a stagger is playing.</summary>
    public bool IsStaggered => _staggerLeft > 0f;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _agent = GetComponent<NavAgent>();
        _head = _animator != null ? _animator.GetBoneTransform(HumanBone.Head) : null;
        _layer = _animator != null ? _animator.GetLayerIndex("Reactions") : -1;
    }

    /// <summary>The zone of a hit on <paramref name="struck"/> at <paramref name="point"/> (when <paramref name="hasPoint"/>).</summary>
    public HitZone ZoneOf(SceneObject? struck, bool hasPoint, Vector3 point)
    {
        if (struck != null && _head != null && struck == _head.SceneObject)
            return HitZone.Head;
        if (!hasPoint)
            return HitZone.Body;
        var local = Transform.InverseTransformPoint(point);
        return local.Y < LegTop || MathF.Abs(local.X) > ArmReach ? HitZone.Limb : HitZone.Body;
    }

    /// <summary>
    /// Shows a hit of <paramref name="damage"/> on <paramref name="zone"/>, shoved away from
    /// <paramref name="from"/>; true when it staggered.
    /// </summary>
    public bool React(float damage, HitZone zone, Vector3 from)
    {
        if (_animator == null)
            return false;
        LastZone = zone;
        Flinches++;
        _animator.SetTrigger(zone switch { HitZone.Head => FlinchHead, HitZone.Limb => FlinchLimb, _ => FlinchBody });
        if (_layer >= 0)
            _animator.SetLayerWeight(_layer, 1f);
        _flinchLeft = FlinchSeconds;
        Enabled = true;
        if (damage < StaggerDamage && !(zone == HitZone.Head && HeadShotStaggers))
            return false;
        Staggers++;
        _staggerLeft = StaggerSeconds;
        // The stagger state is entered from any state at once, without a blend, so a wind-up's hit
        // moment is never crossed on the way out of it.
        _animator.SetTrigger(Stagger);
        // It stands while it staggers; an agent stopped by anything else is left stopped after.
        if (_agent != null && !_agent.IsStopped)
        {
            _agent.Stop();
            _heldAgent = true;
        }
        var away = Transform.Position - from;
        away.Y = 0f;
        if (KnockBack > 0f && away.LengthSquared() > 1e-6f && _agent != null && _agent.IsOnNavMesh)
            _agent.Warp(Transform.Position + Vector3.Normalize(away) * KnockBack);
        return true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_staggerLeft > 0f)
        {
            _staggerLeft = MathF.Max(0f, _staggerLeft - dt);
            if (_staggerLeft <= 0f && _heldAgent)
            {
                _heldAgent = false;
                if (_agent != null)
                    _agent.Resume();
            }
        }
        if (_flinchLeft > 0f)
        {
            _flinchLeft -= dt;
            if (_flinchLeft <= 0f)
            {
                _flinchLeft = 0f;
                // Back to the first layer alone, the pose's cheap path.
                if (_animator != null && _layer >= 0)
                    _animator.SetLayerWeight(_layer, 0f);
            }
        }
        StepShove(dt);
        if (_flinchLeft <= 0f && _staggerLeft <= 0f && !ShoveUnderWay)
            Enabled = false;
    }
}
