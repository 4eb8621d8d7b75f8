/*
 * Checks what the stations sell, at what price and when they refuse. Most tests start from an
 * armed player in a level with WithRules, set the purse with Hold and call Shop.Buy on a station
 * directly; the last one goes through the prompt and the key instead. A refusal must leave the
 * purse as it was, whether the cash is short or there is nothing to buy.
 */
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Economy;
using Ridgeline.Game.Hud;

namespace Ridgeline.Game.Tests.Economy;

public class PurchaseTests
{
    /// <summary>
    /// The level must have taken a step before the player is armed, and one more follows so that
    /// the weapon is in hand when a test asks for it. The caller disposes the world.
    /// </summary>
    private static GameWorld ArmedLevel()
    {
        var g = new GameWorld().Open("Level").WithRules();
        g.Step();
        g.WithArmedPlayer();
        g.Step();
        return g;
    }

    [Theory]
    [InlineData(StationKind.Ammunition, 45)]
    [InlineData(StationKind.Armour, 70)]
    [InlineData(StationKind.Upgrade, 100)]
    public void A_purchase_with_exactly_enough_is_made_and_one_short_of_it_is_refused(StationKind kind, int price)
    {
        using var g = ArmedLevel();
        var shop = g.Shop();
        var station = g.Station(kind);

        // Hold sets the balance and does not add to it, so the second call below leaves exactly
        // the price and the purchase ends at 0.
        g.Purse().Hold(price - 1);
        Assert.Equal(PurchaseResult.NotEnoughCash, shop.Buy(station));
        Assert.Equal(price - 1, g.Purse().Cash);
        Assert.Equal(Shop.NotEnoughCash, shop.Answer);
        // A refused purchase must not be counted, or the later count of 1 would be wrong.
        Assert.Equal(0, g.Purse().PurchaseCount);

        g.Purse().Hold(price);
        Assert.Equal(PurchaseResult.Bought, shop.Buy(station));
        Assert.Equal(0, g.Purse().Cash);
        Assert.Equal(price, g.Purse().Spent);
        Assert.Equal(1, g.Purse().Purchases[station.CountName]);
    }

    [Fact]
    public void Ammunition_adds_magazines_to_every_carried_weapon_up_to_the_reserve_cap()
    {
        using var g = ArmedLevel();
        var player = g.Controller();
        var rifle = player.WeaponInHands!;
        // Starts low so that the first purchase fits whole: 10 + 60 = 70, the figure the
        // ammunition text must show at once, without a step.
        rifle.totalAmmo = 10;
        g.Purse().Hold(1000);

        g.Shop().Buy(g.Station(StationKind.Ammunition));
        Assert.Equal(10 + 2 * 30, rifle.totalAmmo);
        Assert.Contains("70", player.primaryWeaponAmmo.Text);

        // The reserve goes from 70 to 130 and then to 150, not 190. The last of these costs the
        // full 45 though it adds just 20 rounds.
        g.Shop().Buy(g.Station(StationKind.Ammunition));
        g.Shop().Buy(g.Station(StationKind.Ammunition));
        Assert.Equal(5 * 30, rifle.totalAmmo); // 130 would pass the cap of five magazines
        Assert.Equal(PurchaseResult.NothingToBuy, g.Shop().Buy(g.Station(StationKind.Ammunition)));
        Assert.Equal(1000 - 3 * 45, g.Purse().Cash);
    }

    [Fact]
    public void The_locker_sells_a_weapon_of_its_kind_with_its_reserve_into_the_carried_place_of_its_type()
    {
        using var g = ArmedLevel();
        var player = g.Controller();
        g.Purse().Hold(500);

        // The rifle stays in hand, since a machine pistol belongs to the second place; the battle
        // rifle below shares the rifle's place and replaces it.
        Assert.Equal(PurchaseResult.Bought, g.Shop().Buy(g.Station(StationKind.Locker, "MachinePistol")));
        var stowed = player.StowedWeapon(2)!;
        Assert.Equal("MachinePistol", stowed.data.name);
        Assert.Equal((25, 27), (stowed.currentAmmo, stowed.totalAmmo));

        Assert.Equal(PurchaseResult.Bought, g.Shop().Buy(g.Station(StationKind.Locker, "BattleRifle")));
        g.Step();
        Assert.Equal("BattleRifle", player.WeaponInHands!.data.name);
        Assert.Equal(500 - 90 - 170, g.Purse().Cash);
        Assert.Equal(2, g.Purse().Purchases[Purse.Locker]);
    }

    [Fact]
    public void Armour_adds_its_points_up_to_its_most_and_then_sells_no_more()
    {
        using var g = ArmedLevel();
        var armour = g.Player.GetComponent<Armour>()!;
        g.Purse().Hold(1000);

        g.Shop().Buy(g.Station(StationKind.Armour));
        Assert.Equal(30f, armour.Points);
        // The points go 30, 60, 80: the third purchase is cut to 20 but paid in full, and the
        // fourth is refused without charge.
        g.Shop().Buy(g.Station(StationKind.Armour));
        g.Shop().Buy(g.Station(StationKind.Armour));
        Assert.Equal(80f, armour.Points);
        Assert.Equal(PurchaseResult.NothingToBuy, g.Shop().Buy(g.Station(StationKind.Armour)));
        Assert.Equal("Armour full", g.Shop().Answer);
        Assert.Equal(1000 - 3 * 70, g.Purse().Cash);
        Assert.Equal(80f, g.Purse().ArmourMax);
    }

    [Theory]
    [InlineData(UpgradeStat.Damage)]
    [InlineData(UpgradeStat.Magazine)]
    [InlineData(UpgradeStat.Reload)]
    public void The_bench_raises_a_stat_of_the_weapon_in_hand_at_most_three_tiers_on_its_own_copy_of_the_data(UpgradeStat stat)
    {
        using var g = ArmedLevel();
        var rifle = g.Controller().WeaponInHands!;
        // Taken before the first purchase, because the weapon gets its own copy of the data when
        // it is upgraded. The two numbers are copied out as well, so that a write to the shared
        // object would show.
        var shared = rifle.data;
        var (damage, magazine) = (shared.Damage, shared.MagSize);
        g.Purse().Hold(10_000);
        var station = g.Station(StationKind.Upgrade, stat: stat);

        for (var tier = 1; tier <= 3; tier++)
        {
            Assert.Equal(PurchaseResult.Bought, g.Shop().Buy(station));
            Assert.Equal(tier, WeaponTiers.TierOf(rifle, stat));
        }
        Assert.Equal(PurchaseResult.NothingToBuy, g.Shop().Buy(station));
        Assert.Equal(3, WeaponTiers.TierOf(rifle, stat));
        // The price climbs with the tier, 100, 150 and 220, and the refused fourth try costs
        // nothing: 9,530 remain.
        Assert.Equal(10_000 - 100 - 150 - 220, g.Purse().Cash);

        Assert.NotSame(shared, rifle.data);
        Assert.Equal((damage, magazine), (shared.Damage, shared.MagSize)); // the kind's data is never written
        // Each case changes one figure and expects the other two untouched, so a tier applied to
        // the wrong stat fails. Three tiers make 1 + 3 × 0.25 = 1.75 for damage and 3 × 15 = 45
        // more rounds for the magazine.
        var expected = stat switch
        {
            UpgradeStat.Damage => (damage * 1.75f, magazine, 1f),
            UpgradeStat.Magazine => (damage, magazine + 45, 1f),
            _ => (damage, magazine, 1.9f),
        };
        Assert.Equal(expected.Item1, rifle.data.Damage, 3);
        Assert.Equal(expected.Item2, rifle.data.MagSize);
        Assert.Equal(expected.Item3, WeaponTiers.ReloadSpeed(rifle, g.Shop().Rules), 3);
    }

    [Fact]
    public void The_bench_has_nothing_to_sell_with_empty_hands()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step();
        g.Purse().Hold(1000);
        // With no weapon to upgrade there is no price, which PriceOf reports as -1; a caller must
        // not treat that as a sum to pay.
        Assert.Equal(-1, g.Shop().PriceOf(g.Station(StationKind.Upgrade)));
        Assert.Equal(PurchaseResult.NothingToBuy, g.Shop().Buy(g.Station(StationKind.Upgrade)));
        Assert.Equal(1000, g.Purse().Cash);
    }

    [Fact]
    public void Standing_at_a_station_shows_its_prompt_with_the_price_and_the_pick_up_key_buys()
    {
        using var g = ArmedLevel();
        var station = g.Station(StationKind.Armour);
        g.Player.Transform.Position = station.Transform.Position;
        g.Step(2);
        var prompt = g.World.FindFirstObjectByType<StationPrompt>()!;
        Assert.Same(station, g.Shop().InReach);
        Assert.Equal("Armour: +30 (takes 50% of each blow)", prompt.TitleText);
        Assert.Equal("$ 70    E  buy", prompt.PriceText);

        var keys = new ScriptedInputBackend();
        // Replaces the world's input, so that from here on the keys pressed are those the test
        // scripts.
        Input.Of(g.World).Backend = keys;
        keys.Press(KeyCode.E);
        g.Step();
        // The purse is still empty, so the refusal takes the place of the price in the prompt.
        Assert.Equal("Not enough cash", prompt.PriceText);

        // The key has to go up and a frame has to pass, so that the next press counts as a new
        // one.
        keys.Release(KeyCode.E);
        g.Step();
        g.Purse().Hold(70);
        keys.Press(KeyCode.E);
        g.Step();
        Assert.Equal(30f, g.Player.GetComponent<Armour>()!.Points);
        Assert.Equal(0, g.Purse().Cash);

        // Six metres to the side is out of the station's reach, which must clear InReach and hide
        // the panel.
        g.Player.Transform.Position += new System.Numerics.Vector3(6f, 0f, 0f);
        g.Step(2);
        Assert.Null(g.Shop().InReach);
        Assert.False(prompt.panel!.ActiveSelf);
    }
}
