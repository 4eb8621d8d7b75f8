using Halcyra;
using Ridgeline.Game.Economy;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Game.Tests.Economy;

/// <summary>The level's shop, its stations and rules written in a test, and enemies of a kind made by hand.</summary>
internal static class EconomyLevel
{
    public static Shop Shop(this GameWorld g) => g.World.FindFirstObjectByType<Shop>()!;

    public static Purse Purse(this GameWorld g) => Ridgeline.Game.Economy.Purse.Of(g.World);

    public static PlayerController Controller(this GameWorld g) => g.Player.GetComponent<PlayerController>()!;

    public static ShopStation Station(this GameWorld g, StationKind kind, string weapon = "", UpgradeStat stat = UpgradeStat.Damage) =>
        g.Shop().Stations.First(s => s.Kind == kind && (kind != StationKind.Locker || s.Weapon == weapon) && (kind != StationKind.Upgrade || s.Stat == stat));

    /// <summary>Rules of the test's own, every figure off the shipped file's, so a test sees the rule and not the file.</summary>
    public static EconomyData Rules() => new()
    {
        name = "TestEconomy",
        KillPay = [new KindPay { Kind = "Walker", Cash = 7 }, new KindPay { Kind = "Runner", Cash = 13 }, new KindPay { Kind = "Brute", Cash = 41 }, new KindPay { Kind = "Boss", Cash = 333 }],
        OtherKillPay = 3,
        HeadKillBonus = 4,
        WaveBonus = 30,
        WaveBonusPerWave = 11,
        PurseLimit = 5000,
        AmmoPrice = 45,
        AmmoMagazines = 2,
        ReserveMagazinesMax = 5,
        Locker = [new LockerPrice { Weapon = "Rifle", Price = 120, Reserve = 33 }, new LockerPrice { Weapon = "BattleRifle", Price = 170, Reserve = 21 },
            new LockerPrice { Weapon = "Pistol", Price = 40, Reserve = 19 }, new LockerPrice { Weapon = "MachinePistol", Price = 90, Reserve = 27 }],
        ArmourPrice = 70,
        ArmourPoints = 30f,
        ArmourMax = 80f,
        ArmourShare = 0.5f,
        UpgradePrices = [100, 150, 220],
        DamagePerTier = 0.25f,
        MagazinePerTier = 0.5f,
        ReloadPerTier = 0.3f,
        CrateMagazines = 2,
        CrateDistance = 3f,
        CrateDelay = 1f,
    };

    /// <summary>The level open with the test's rules in the shop, before the shop's first frame.</summary>
    public static GameWorld WithRules(this GameWorld g, EconomyData? rules = null)
    {
        g.Shop().Rules = rules ?? Rules();
        return g;
    }

    /// <summary>An enemy of a kind standing at a point: tagged, with health, and the kind's mark, as the director's copies are.</summary>
    public static Health EnemyOfKind(GameWorld g, string? kind, float health = 50f)
    {
        var o = g.World.CreateObject("HandMadeEnemy");
        o.Tag = "Enemy";
        var h = o.AddComponent<Health>();
        h.CurrrentHealth = health;
        if (kind != null)
            o.AddComponent<EnemyKind>().Data = Ridgeline.Content.Assets.RosterAssets.Library.Get<EnemyKindData>(kind);
        return h;
    }

    /// <summary>Fills the purse with exactly <paramref name="cash"/>.</summary>
    public static void Hold(this Purse purse, int cash)
    {
        purse.Begin(int.MaxValue);
        purse.Earn(cash);
        purse.TakeUnshown();
    }
}
