/*
 * Checks that the economy's part of a saved game survives a round trip through the store and that
 * bad stored values are refused. One helper plays a level up to a save, which ends in the main
 * menu; the tests then continue that game or start a new one through a hand-built loading screen.
 * The two theories skip the save and write keys straight into the store before opening the level,
 * so each can plant a value of its choice. The restore happens while the level starts, so the
 * tests step the world before reading the purse or the weapons.
 */
using Ridgeline.Engine.Core;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class EconomySaveTests
{
    /// <summary>
    /// Gives the screen its panel, bar and text, because the tests call its methods directly and
    /// nothing else here assigns them. The panel starts switched off.
    /// </summary>
    private static LoadingScreen MenuLoadingScreen(GameWorld g)
    {
        var o = g.World.CreateObject("Loading");
        var screen = o.AddComponent<LoadingScreen>();
        screen.Loadingscreen = g.World.CreateObject("Panel", o.Transform);
        screen.Loadingscreen.SetActive(false);
        screen.LoadingBar = g.World.CreateObject("Bar", o.Transform).AddComponent<Ridgeline.Engine.UI.Slider>();
        screen.loadingText = g.World.CreateObject("Text", o.Transform).AddComponent<Ridgeline.Engine.UI.Label>();
        return screen;
    }

    /// <summary>A level whose player holds an upgraded rifle with rounds spent, a pistol stowed, armour and cash; then saved.</summary>
    private static GameWorld SavedWithEverything()
    {
        var g = new GameWorld().Open("Level");
        g.Step();
        g.WithArmedPlayer();
        g.Step();
        // The results of the purchases below are not checked, so 2000 must cover all of them; a
        // refusal would show up later as a missing tier, pistol or armour.
        g.Purse().Hold(2000);
        var shop = g.Shop();
        shop.Buy(g.Station(StationKind.Upgrade, stat: UpgradeStat.Damage));
        shop.Buy(g.Station(StationKind.Upgrade, stat: UpgradeStat.Damage));
        shop.Buy(g.Station(StationKind.Upgrade, stat: UpgradeStat.Reload));
        shop.Buy(g.Station(StationKind.Locker, "Pistol"));
        shop.Buy(g.Station(StationKind.Armour));
        g.Step();
        var rifle = g.Controller().WeaponInHands!;
        // Set after the shopping, so that no purchase can alter the counts. The two numbers
        // differ, which makes a swap of magazine and reserve visible after loading.
        rifle.currentAmmo = 17;
        rifle.totalAmmo = 44;
        g.Spawner.SaveGame();
        // The change of scene needs a step to take effect; the caller gets a world standing in the
        // main menu and must dispose it.
        g.Step();
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        return g;
    }

    [Fact]
    public void Continuing_gives_back_the_purse_the_armour_and_the_weapons_with_their_rounds_and_tiers()
    {
        using var g = SavedWithEverything();
        // Read back from the store, because this level runs without WithRules and so what the
        // shopping left is not a figure the test can state.
        var cash = g.Store.GetInt(EconomySave.CashKey);
        Assert.True(cash > 0);

        MenuLoadingScreen(g).LoadSavedGame();
        g.Step();
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        g.Step(2);

        Assert.Equal(cash, g.Purse().Cash);
        Assert.Equal(0, g.Purse().Earned); // a new run's figures: what this sitting earns
        Assert.Equal(g.Shop().Rules.ArmourPoints, g.Player.GetComponent<Armour>()!.Points);
        var player = g.Controller();
        var rifle = player.WeaponInHands!;
        Assert.Equal("Rifle", EconomySave.KindOf(rifle));
        Assert.Equal((17, 44), (rifle.currentAmmo, rifle.totalAmmo));
        // Damage was bought twice, reload once and magazine not at all, so three different tiers
        // show a mix-up between the stats.
        Assert.Equal((2, 0, 1), (WeaponTiers.TierOf(rifle, UpgradeStat.Damage), WeaponTiers.TierOf(rifle, UpgradeStat.Magazine), WeaponTiers.TierOf(rifle, UpgradeStat.Reload)));
        var rules = g.Shop().Rules;
        // The restored tiers must also act on the weapon: from a base of 34, two tiers of 0.25
        // each would give 34 × 1.5 = 51.
        Assert.Equal(34f * (1f + 2f * rules.DamagePerTier), rifle.data.Damage, 3);
        var pistol = player.StowedWeapon(2)!;
        Assert.Equal("Pistol", pistol.data.name);
        Assert.Empty(g.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_new_game_deletes_the_economys_keys_and_starts_empty_handed_with_an_empty_purse()
    {
        using var g = SavedWithEverything();
        // Proves that the save wrote the keys; without this, their absence below would prove
        // nothing.
        Assert.All(EconomySave.Keys, key => Assert.True(g.Store.HasKey(key), key));

        MenuLoadingScreen(g).PlayNewGame(1);
        // Checked before any step, so the deletion must happen within PlayNewGame itself and not
        // during the load.
        Assert.All(EconomySave.Keys, key => Assert.False(g.Store.HasKey(key), key));
        g.Step(3);

        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, g.Purse().Cash);
        Assert.Null(g.Controller().WeaponInHands);
        Assert.Null(g.Controller().StowedWeapon(2));
        Assert.Equal(0f, g.Player.GetComponent<Armour>()!.Points);
    }

    /// <summary>
    /// The last value tells whether the stored purse is kept. Type counts as well as range: 50
    /// would be a valid sum, but stored as a float it is refused. Both ends, 0 and 1,000,000, are
    /// valid.
    /// </summary>
    public static TheoryData<string, object, bool> StoredPurses => new()
    {
        { "negative", -5, false },
        { "NaN", float.NaN, false },
        { "huge", 2_000_000_000, false },
        { "one over the limit", 1_000_001, false },
        { "a float", 50f, false },
        { "the limit", 1_000_000, true },
        { "nothing", 0, true },
    };

    [Theory]
    [MemberData(nameof(StoredPurses))]
    public void A_stored_purse_no_game_could_have_written_is_warned_about_and_the_purse_starts_empty(string what, object stored, bool kept)
    {
        using var g = new GameWorld().WithSavedGame(score: 40);
        if (stored is int i)
            g.Store.SetInt(EconomySave.CashKey, i);
        else
            g.Store.SetFloat(EconomySave.CashKey, (float)stored);
        g.Open("Level");
        g.Step(2);

        // Counts the warnings that name the cash key, so others cannot disturb the result.
        var warnings = g.Log.Texts(LogLevel.Warning).Where(w => w.Contains(EconomySave.CashKey)).ToList();
        Assert.True(kept ? warnings.Count == 0 : warnings.Count == 1, what);
        Assert.Equal(kept ? (int)stored : 0, g.Purse().Cash);
        g.KillAll();
        // A full purse takes no more; any other takes its pay.
        Assert.Equal(kept && (int)stored == 1_000_000, g.Purse().Cash == (kept ? (int)stored : 0));
    }

    [Theory]
    [InlineData("Carried.Primary", 99, "is no weapon")]
    [InlineData("Carried.Primary", 3, "not a weapon of its place")] // the pistol in the primary's place
    [InlineData("Carried.Primary.Tiers", 4, "are not tiers")]
    [InlineData("Carried.Primary.Rounds", 31, "do not fit a magazine")]
    [InlineData("Carried.Primary.Reserve", -1, "is not 0 to")]
    [InlineData("Carried.InHand", 7, "none of 0, 1 and 2")]
    public void A_stored_weapon_value_out_of_its_range_is_warned_about_and_left_out(string key, int value, string warning)
    {
        using var g = new GameWorld().WithSavedGame(score: 40);
        // A valid carried weapon is written first and one key is then overwritten, so the value
        // under test is the one thing wrong. The overwrite must come last.
        g.Store.SetInt("Carried.Primary", 1);
        g.Store.SetInt("Carried.Primary.Rounds", 12);
        g.Store.SetInt("Carried.Primary.Reserve", 60);
        g.Store.SetInt("Carried.Primary.Tiers", 0);
        g.Store.SetInt("Carried.InHand", 1);
        g.Store.SetInt(key, value);
        g.Open("Level");
        g.Step(2);

        // Single also demands that one bad value causes no second warning.
        Assert.Contains(warning, Assert.Single(g.Log.Texts(LogLevel.Warning)));
        var carried = Carried.Of(g.Controller(), Halcyra.WeaponType.PrimaryWeapon);
        // A bad kind leaves no weapon to restore. With any other bad value the weapon is still
        // given, and its rounds and reserve must lie within its limits.
        if (key == "Carried.Primary")
            Assert.Null(carried);
        else
        {
            Assert.NotNull(carried);
            Assert.InRange(carried!.currentAmmo, 0, carried.data.MagSize);
            Assert.InRange(carried.totalAmmo, 0, g.Shop().ReserveCap(carried));
        }
    }
}
