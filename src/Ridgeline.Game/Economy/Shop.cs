using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Combat;
using Ridgeline.Game.Flow;

namespace Ridgeline.Game.Economy;

/// <summary>
/// The level's economy: kills, head hits and cleared waves pay into the run's <see cref="Purse"/>,
/// and the stations sell what the purse can pay for. It hears the world's combat feed once for all
/// enemies; the score stays the spawner's, as always.
/// </summary>
public sealed partial class Shop : Behaviour
{
    /// <summary>The purse's rules.</summary>
    public EconomyData Rules = null!;

    /// <summary>The player who earns and buys.</summary>
    public PlayerController Player = null!;

    /// <summary>The armour the player wears.</summary>
    public Armour Armour = null!;

    /// <summary>The places on the island where things are sold.</summary>
    public List<ShopStation> Stations = new();

    /// <summary>Makes a weapon of a kind (its data name) with a full magazine and that reserve, lying where the player stands; the locker's and a continued game's.</summary>
    public Func<string, int, Weapon>? MakeWeapon;

    /// <summary>The weapon kinds by their data names, in the order the store numbers them (from 1).</summary>
    public string[] WeaponKinds = [];

    /// <summary>Seconds a purchase's answer ("Not enough cash") stays in the prompt.</summary>
    public const float AnswerSeconds = 1.5f;

    /// <summary>The answer to a purchase short of cash, as the prompt shows it.</summary>
    public const string NotEnoughCash = "Not enough cash";

    private Purse _purse = null!;

    /// <summary>The run's purse.</summary>
    public Purse Purse => _purse;

    /// <summary>The station the player stands at, or null.</summary>
    public ShopStation? InReach { get; private set; }

    /// <summary>The last purchase's answer while it is shown, else null.</summary>
    public string? Answer { get; private set; }

    /// <summary>Whether the answer shown tells of a purchase made (rather than one refused).</summary>
    public bool AnswerWasBought { get; private set; }

    private float _answerLeft;

    protected override void Awake()
    {
        _purse = Purse.Of(World);
    }

    protected override void OnEnable() => CombatFeed.Of(World).Add(this);

    protected override void OnDisable() => CombatFeed.Find(World)?.Remove(this);

    protected override void Start()
    {
        _purse.Begin(Rules.PurseLimit);
        Armour.Max = Rules.ArmourMax;
        Armour.Share = Rules.ArmourShare;
        EconomySave.Restore(this);
        _purse.NoteArmour(Armour.Points);
    }

    protected override void Update()
    {
        if (_answerLeft > 0f)
        {
            _answerLeft -= Time.DeltaTime;
            if (_answerLeft <= 0f)
                Answer = null;
        }
        FollowReloadSpeed();
        var station = StationInReach();
        if (!ReferenceEquals(station, InReach))
        {
            InReach = station;
            Answer = null;
            _answerLeft = 0f;
        }
        // A weapon within reach keeps the pick-up key its own.
        if (station != null && Player.ItemInReach == null && PlayerKeys.PickUpPressed(Input.Of(World), InputMode.Touch))
            Buy(station);
    }

    private static readonly int ReloadSpeedId = Ridgeline.Engine.Animation.Animator.ParameterId("reloadSpeed");

    // The reload motion runs at the speed of the weapon in hand's tiers, before this frame's animation.
    private void FollowReloadSpeed()
    {
        if (Player == null || Player.animator == null)
            return;
        var weapon = Player.WeaponInHands;
        Player.animator.SetFloat(ReloadSpeedId, weapon != null ? WeaponTiers.ReloadSpeed(weapon, Rules) : 1f);
    }

    private ShopStation? StationInReach()
    {
        if (Player == null || !(Player.health.CurrrentHealth > 0f))
            return null;
        var at = Player.Transform.Position;
        ShopStation? nearest = null;
        var best = float.MaxValue;
        foreach (var station in Stations)
        {
            if (station == null || !station.SceneObject.ActiveInHierarchy)
                continue;
            var offset = station.Transform.Position - at;
            var d = new Vector2(offset.X, offset.Z).LengthSquared();
            if (d <= station.Reach * station.Reach && d < best && MathF.Abs(offset.Y) < 2.5f)
            {
                best = d;
                nearest = station;
            }
        }
        return nearest;
    }

    private void Tell(string answer, bool bought)
    {
        Answer = answer;
        AnswerWasBought = bought;
        _answerLeft = AnswerSeconds;
    }
}
