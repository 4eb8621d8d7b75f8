using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Combat;

/// <summary>
/// Hit points of the player or an enemy, with an optional bar. Running out means death, decided
/// by the object's tag: an enemy reports the kill and is removed; the player ends the level.
/// </summary>
public class Health : Behaviour
{
    /// <summary>Build index of the scene shown after the player's death.</summary>
    public const int DeathSceneIndex = 2;

    [Header("Health UI")]
    [SerializeField] private Image? _healthUI;

    /// <summary>Current hit points; may fall below 0.</summary>
    [HideInInspector] public float CurrrentHealth;

    private float _maxHealth;
    private bool _undying;
    private Routine? _mender;
    private bool _begun;

    /// <summary>Hit points an undying holder never falls below.</summary>
    public const float UndyingFloor = 1f;

    /// <summary>
    /// Never falls below <see cref="UndyingFloor"/>: blows still land and show, but none is the last.
    /// For long unattended runs; no scene sets it.
    /// </summary>
    public bool Undying
    {
        get => _undying;
        set
        {
            _undying = value;
            if (value)
                StartMending();
        }
    }

    /// <summary>The hit points at the first frame: the full mark of a bar.</summary>
    public float MaxHealth => _maxHealth;

    /// <summary>The bar, for scenes that build it in code.</summary>
    public Image? HealthUI
    {
        get => _healthUI;
        set => _healthUI = value;
    }

    protected override void Start()
    {
        _maxHealth = CurrrentHealth;
        _begun = true;
        RefreshBar();
    }

    /// <summary>Takes damage while alive; at 0 or below, dies once.</summary>
    public void ApplyDamage(float damage)
    {
        if (Undying)
        {
            // A restored save may hold any value, NaN and 0 included; an undying holder is alive whatever it held.
            CurrrentHealth = MathF.Max(UndyingFloor, float.IsNaN(CurrrentHealth) ? UndyingFloor : CurrrentHealth - (float.IsNaN(damage) ? 0f : damage));
            RefreshBar();
            return;
        }
        if (!(CurrrentHealth > 0f))
            return;
        CurrrentHealth -= damage;
        RefreshBar();
        CombatFeed.Find(World)?.NoteDamaged(this, damage);
        if (CurrrentHealth <= 0f)
            HandleDeath();
    }

    protected override void OnEnable()
    {
        if (_undying)
            StartMending();
    }

    // What a restored save or any other writer left is mended each frame before it is drawn or read:
    // by a routine that only an undying holder runs, so a crowd of mortal enemies is not called
    // every frame for nothing.
    private void StartMending()
    {
        if (IsDestroyed || SceneObject.IsTemplate || !SceneObject.ActiveInHierarchy || _mender != null && !_mender.IsDone)
            return;
        _mender = StartRoutine(Mend());
    }

    private IEnumerator Mend()
    {
        while (_undying)
        {
            // From the first frame on, as the full mark is taken from what the holder starts with.
            if (_begun && Enabled && !(CurrrentHealth >= UndyingFloor))
            {
                CurrrentHealth = UndyingFloor;
                RefreshBar();
            }
            yield return null;
        }
    }

    private void RefreshBar()
    {
        if (_healthUI != null)
            _healthUI.FillAmount = CurrrentHealth / _maxHealth;
    }

    private void HandleDeath()
    {
        if (CompareTag("Enemy"))
        {
            if (EnemySpawner.Instance != null)
                EnemySpawner.Instance.OnEnemyKilled();
            Destroy(SceneObject);
        }
        else if (CompareTag("Player"))
        {
            Log.Info("Player has died!", this);
            World.Scenes.LoadScene(DeathSceneIndex);
        }
        CombatFeed.Find(World)?.NoteDied(this);
    }
}
