using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Economy;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    /// <summary>With no enemy nearer than this, in metres, the bot walks to a station when it has something to buy.</summary>
    public const float ShoppingCalm = 18f;

    /// <summary>Below this share of full health, the bot buys armour when it can.</summary>
    public const float HurtShare = 0.75f;

    /// <summary>Whether the bot never spends: the purse fills, nothing is bought (the <c>--no-shop</c> runs).</summary>
    public bool NoShop { get; set; }

    private Shop? _shop;
    private World? _shopWorld;
    private ShopStation? _shopGoal;

    /// <summary>
    /// Chooses what to buy while the field is calm, as a player reads it off the HUD and the prompts:
    /// armour when hurt, rounds when the reserves run low, then a tier for the weapon in hand,
    /// keeping the price of rounds in the purse. Null when there is nothing it would buy now.
    /// </summary>
    private ShopStation? ShoppingGoal(World world, PlayerController controller)
    {
        if (NoShop || _nearestDistance < ShoppingCalm)
            return null;
        if (!ReferenceEquals(_shopWorld, world) || _shop == null)
        {
            _shopWorld = world;
            _shop = world.FindFirstObjectByType<Shop>();
        }
        var shop = _shop;
        if (shop == null)
            return null;
        var cash = shop.Purse.Cash;
        var health = controller.GetComponent<Health>();
        var hurt = health != null && health.MaxHealth > 0f && health.CurrrentHealth < health.MaxHealth * HurtShare;
        ShopStation? ammunition = null, armour = null, best = null;
        var bestTier = int.MaxValue;
        foreach (var station in shop.Stations)
        {
            if (station == null || shop.NothingToBuy(station) != null)
                continue;
            var price = shop.PriceOf(station);
            if (price < 0 || price > cash)
                continue;
            switch (station.Kind)
            {
                case StationKind.Ammunition:
                    if (LowOnRounds(controller))
                        ammunition = station;
                    break;
                case StationKind.Armour:
                    if (hurt)
                        armour = station;
                    break;
                case StationKind.Upgrade:
                    var weapon = controller.WeaponInHands!;
                    var tier = WeaponTiers.TierOf(weapon, station.Stat);
                    // Rounds come before tiers: an upgrade is bought only with the price of rounds to spare.
                    if (price + shop.Rules.AmmoPrice <= cash && tier < bestTier)
                    {
                        best = station;
                        bestTier = tier;
                    }
                    break;
            }
        }
        return armour ?? ammunition ?? best;
    }

    private AmmoCrates? _crates;

    /// <summary>The ammunition crate lying in the level, or null.</summary>
    private AmmoCrate? LaidCrate(World world)
    {
        if (!ReferenceEquals(_shopWorld, world) || _crates == null)
        {
            _shopWorld = world;
            _shop = world.FindFirstObjectByType<Shop>();
            _crates = world.FindFirstObjectByType<AmmoCrates>();
        }
        return _crates != null ? _crates.Laid : null;
    }

    private static bool LowOnRounds(PlayerController controller)
    {
        foreach (var type in (ReadOnlySpan<WeaponType>)[WeaponType.PrimaryWeapon, WeaponType.SecondaryWeapon])
        {
            var weapon = Carried.Of(controller, type);
            if (weapon != null && weapon.totalAmmo < weapon.data.MagSize * 3)
                return true;
        }
        return false;
    }

    /// <summary>Walks to the chosen station and presses the pick-up key once its prompt is up.</summary>
    private Vector3 Shopping(PlayerController controller, Vector3 feet)
    {
        var goal = _shopGoal!;
        Activity = "shopping";
        if (_shop != null && ReferenceEquals(_shop.InReach, goal) && controller.ItemInReach == null)
        {
            Tap(InputBindings.Actions.Pickup);
            return Vector3.Zero;
        }
        return Flat(goal.Transform.Position - feet);
    }
}
