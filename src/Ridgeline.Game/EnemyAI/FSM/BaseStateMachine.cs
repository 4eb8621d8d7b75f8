using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.EnemyAI;

/// <summary>
/// One enemy's run-time state: current state, target, eyes and death flag. The behaviour itself is
/// in the shared state assets, which receive this machine every frame.
/// </summary>
public partial class BaseStateMachine : Behaviour, IDamageable
{
    /// <summary>Seconds from the start of the dying sequence until the enemy is removed.</summary>
    public const float RemoveAfterDeath = 5f;

    /// <summary>Within this distance of the camera an enemy moves every frame, seen or not; beyond it, one out of view moves at its pose's rate.</summary>
    public const float FullRateMoveDistance = 8f;

    /// <summary>The tuning record.</summary>
    [Header("AI Data")]
    public AIData Data = null!;

    [SerializeField] private BaseState? _initialState;

    /// <summary>The navigation agent on the same object.</summary>
    [HideInInspector] public NavAgent Agent = null!;

    /// <summary>The animation controller on the same object.</summary>
    [HideInInspector] public Animator Animator = null!;

    /// <summary>The head bone, where sight starts; empty on a skeleton without one.</summary>
    [HideInInspector] public Transform? Eyes;

    /// <summary>What the enemy currently sees, or empty; written by the detection decision.</summary>
    [HideInInspector] public Transform? Target;

    /// <summary>Where the machine stands on its world's <see cref="EnemyRoster"/>; -1 while off it.</summary>
    internal int RosterIndex = -1;

    private float _speedAmount;
    private Health _health = null!;
    private bool _isdead;

    /// <summary>The state run each frame; may be empty.</summary>
    public BaseState? CurrentState { get; set; }

    /// <summary>The state entered at creation, for content that builds enemies in code.</summary>
    public BaseState? InitialState
    {
        get => _initialState;
        set => _initialState = value;
    }

    /// <summary>
    /// Whether the enemy looks around this frame: every frame, except while it moves at a lower rate
    /// out of the camera's view (on its move frames), or stands in view beyond the distance where
    /// its pose slows (on its pose frames); it keeps what it saw between them.
    /// </summary>
    public bool LooksThisFrame { get; private set; } = true;

    /// <summary>True once the dying sequence has begun.</summary>
    public bool IsDead => _isdead;

    /// <summary>The last speed given to the animation, before damping.</summary>
    public float SpeedAmount => _speedAmount;

    protected override void Awake()
    {
        Agent = GetComponent<NavAgent>()!;
        Animator = GetComponent<Animator>()!;
        _health = GetComponent<Health>()!;
        Agent.Speed = Data.Speed;
        Agent.StoppingDistance = Data.StopDistance;
        CurrentState = _initialState;
        Eyes = Animator.GetBoneTransform(HumanBone.Head);
        _health.CurrrentHealth = Data.Health;
        var body = GetComponentInChildren<RigidSkinnedRenderer>(includeInactive: true);
        if (body != null && body.Parts.Count > 0 && body.Parts[0].Material is { } material)
            Log.Info(material.EnableInstancing ? "True" : "False", this);
    }

    protected override void OnEnable() => EnemyRoster.Of(World).Add(this);

    protected override void OnDisable()
    {
        var roster = EnemyRoster.Find(World);
        roster?.Remove(this);
    }

    protected override void Update()
    {
        if (_health.CurrrentHealth <= 0f)
        {
            if (!_isdead)
                BeginDying();
            return;
        }
        LooksThisFrame = LooksOnFrame(Time.FrameCount);
        if (CurrentState != null)
            CurrentState.Execute(this);
        // Out of the camera's view and away from the fight around the player, the enemy walks at its
        // pose's rate, on the same frames: nobody sees it step, and a crowd behind the player costs a
        // fraction of one in front. Near the camera every enemy keeps the full rate, so a blow from
        // behind lands when it would have.
        Agent.MoveInterval = Animator.IsOffScreen && Animator.ViewDistance > FullRateMoveDistance ? Animator.PoseInterval : 1;
        Agent.MovePhase = Animator.PosePhase;
        Move(Agent.RemainingDistance > Agent.StoppingDistance ? Agent.Velocity : Vector3.Zero);
    }

    // At the lower rate out of view, the enemy looks on its move frames only. In view but far enough
    // off that its pose is evaluated at a lower rate, it looks on its pose frames: what it sees
    // comes at most a few frames late at a distance where nobody could tell, and it keeps what it
    // saw between them. Out of view near the camera it looks every frame, as it moves.
    private bool LooksOnFrame(int frame)
    {
        var interval = Agent.MoveInterval;
        if (interval <= 1)
            interval = Animator.IsOffScreen ? 1 : Animator.PoseInterval;
        return interval <= 1 || (uint)(frame + Animator.PosePhase) % (uint)interval == 0;
    }

    private void BeginDying()
    {
        Agent.Stop();
        Animator.SetTrigger(AIParameters.Dead);
        _isdead = true;
        Destroy(SceneObject, RemoveAfterDeath);
    }

    /// <summary>Passes the damage to the enemy's health until its dying sequence has begun.</summary>
    public void ApplyDamage(float damage, Vector3 damagePoint)
    {
        if (_isdead)
            return;
        _health.ApplyDamage(damage);
    }

    // The squared speed, not the speed: a walk at half the agent's top speed shows as a quarter.
    private void Move(Vector3 move)
    {
        var s = MathF.Min(move.LengthSquared(), 1f);
        _speedAmount = s;
        var damp = s > 0f ? Data.StartAnimTime : Data.StopAnimTime;
        Animator.SetFloat(AIParameters.Speed, s, damp, Time.DeltaTime);
    }
}
