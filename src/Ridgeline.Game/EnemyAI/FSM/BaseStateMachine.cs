using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;

/// <summary>
/// One enemy's run-time state: current state, target, eyes and death flag. The behaviour itself is
/// in the shared state assets, which receive this machine every frame.
/// </summary>
public partial class BaseStateMachine : Behaviour, IDamageable
{
    /// <summary>The tuning record.</summary>
    [Header("AI Data")]
    public AIData Data = null!;

    [SerializeField] private BaseState? _initialState;

    /// <summary>What the enemy currently sees, or empty; written by the detection decision.</summary>
    [HideInInspector] public Transform? Target;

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

    /// <summary>True once the dying sequence has begun.</summary>
    public bool IsDead => _isdead;

    protected override void Awake()
    {
        _health = GetComponent<Health>()!;
        CurrentState = _initialState;
        _health.CurrrentHealth = Data.Health;
    }

    protected override void Update()
    {
        if (_health.CurrrentHealth <= 0f)
        {
            if (_isdead)
                return;
            _isdead = true;
            Destroy(SceneObject, 5f);
            return;
        }
        if (CurrentState != null)
            CurrentState.Execute(this);
    }

    /// <summary>Passes the damage to the enemy's health until its dying sequence has begun.</summary>
    public void ApplyDamage(float damage, Vector3 damagePoint)
    {
        if (_isdead)
            return;
        _health.ApplyDamage(damage);
    }
}
