using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Economy;

/// <summary>What a kill of one kind of enemy pays.</summary>
[Serializable]
public sealed class KindPay
{
    /// <summary>The kind's name, as its file under data/ai names it.</summary>
    public string Kind = "";

    /// <summary>Cash a kill of the kind pays.</summary>
    [ValueRange(0, 100000)]
    public int Cash;
}

/// <summary>What the weapon locker asks for one weapon kind, and the reserve the bought weapon comes with.</summary>
[Serializable]
public sealed class LockerPrice
{
    /// <summary>The weapon's data name ("Rifle", "BattleRifle", "Pistol", "MachinePistol").</summary>
    public string Weapon = "";

    /// <summary>Its price.</summary>
    [ValueRange(0, 1000000)]
    public int Price;

    /// <summary>Rounds in reserve beside the full magazine it comes with.</summary>
    [ValueRange(0, 10000)]
    public int Reserve;
}

/// <summary>
/// The purse's rules: what kills, head hits and cleared waves pay, what each station asks and
/// gives, and the ammunition crate that comes when a fight has run dry. Shared, read once at
/// start-up; a bad value stops the start like any other content file's.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/Economy/Economy")]
public sealed class EconomyData : DataAsset
{
    /// <summary>The most tiers any one of a weapon's three upgrades can reach.</summary>
    public const int MaxTier = 3;

    /// <summary>What a kill pays, by kind.</summary>
    public List<KindPay> KillPay = new();

    /// <summary>What a kill of an enemy of no listed kind pays (the melee enemy of a level without the roster).</summary>
    [ValueRange(0, 100000)]
    public int OtherKillPay = 10;

    /// <summary>Added to a kill's pay when the killing hit struck the head.</summary>
    [ValueRange(0, 100000)]
    public int HeadKillBonus = 5;

    /// <summary>What clearing the first wave pays.</summary>
    [ValueRange(0, 100000)]
    public int WaveBonus = 50;

    /// <summary>Added to the wave bonus for each wave after the first.</summary>
    [ValueRange(0, 100000)]
    public int WaveBonusPerWave = 25;

    /// <summary>The most cash a purse can hold; a stored purse above it is refused.</summary>
    [ValueRange(1, 100000000)]
    public int PurseLimit = 1000000;

    /// <summary>The ammunition station's price.</summary>
    [Header("Ammunition")]
    [ValueRange(0, 1000000)]
    public int AmmoPrice = 60;

    /// <summary>Magazines' worth of rounds the ammunition station adds to each carried weapon's reserve.</summary>
    [ValueRange(1, 100)]
    public int AmmoMagazines = 4;

    /// <summary>A reserve is never filled past this many magazines' worth.</summary>
    [ValueRange(1, 1000)]
    public int ReserveMagazinesMax = 10;

    /// <summary>The weapon locker's prices, one per weapon kind.</summary>
    [Header("Weapon locker")]
    public List<LockerPrice> Locker = new();

    /// <summary>The armour station's price.</summary>
    [Header("Armour")]
    [ValueRange(0, 1000000)]
    public int ArmourPrice = 150;

    /// <summary>Armour points one purchase adds.</summary>
    [ValueRange(0, 10000, AboveMin = true)]
    public float ArmourPoints = 50f;

    /// <summary>The most armour the player can wear.</summary>
    [ValueRange(0, 10000, AboveMin = true)]
    public float ArmourMax = 100f;

    /// <summary>The share of each blow the armour takes while it lasts (0 to 1); the rest reaches health.</summary>
    [ValueRange(0, 1)]
    public float ArmourShare = 0.6f;

    /// <summary>The upgrade bench's price of each tier, from the first; one per tier.</summary>
    [Header("Upgrade bench")]
    public int[] UpgradePrices = [200, 400, 800];

    /// <summary>Each damage tier adds this share of the kind's damage.</summary>
    [ValueRange(0, 10)]
    public float DamagePerTier = 0.2f;

    /// <summary>Each magazine tier adds this share of the kind's magazine.</summary>
    [ValueRange(0, 10)]
    public float MagazinePerTier = 0.25f;

    /// <summary>
    /// Each reload tier makes the reload this share quicker than the kind's. Held to 0.3: three
    /// tiers at most bring the two-second reload motion to just over a second, and a motion that
    /// lasts less than a second no longer counts as playing through its last part.
    /// </summary>
    [ValueRange(0, 0.3)]
    public float ReloadPerTier = 0.2f;

    /// <summary>Magazines' worth of rounds the ammunition crate holds.</summary>
    [Header("Ammunition crate")]
    [ValueRange(1, 100)]
    public int CrateMagazines = 3;

    /// <summary>How far from the player the crate is laid, in metres.</summary>
    [ValueRange(1, 30)]
    public float CrateDistance = 4f;

    /// <summary>Seconds with nothing to shoot before the crate comes.</summary>
    [ValueRange(0, 60)]
    public float CrateDelay = 2f;

    /// <summary>The price of a station's purchase; the upgrade's is the next tier's.</summary>
    public int UpgradePrice(int tier) => tier >= 0 && tier < UpgradePrices.Length ? UpgradePrices[tier] : int.MaxValue;

    /// <summary>What the locker asks for a weapon kind, or null when it does not sell it.</summary>
    public LockerPrice? LockerFor(string weapon)
    {
        foreach (var entry in Locker)
            if (entry.Weapon == weapon)
                return entry;
        return null;
    }

    /// <summary>What a kill of the kind pays (<see cref="OtherKillPay"/> for a kind not listed, or none).</summary>
    public int PayFor(string? kind)
    {
        if (kind != null)
            foreach (var entry in KillPay)
                if (entry.Kind == kind)
                    return entry.Cash;
        return OtherKillPay;
    }

    /// <summary>The bonus for clearing wave <paramref name="wave"/> (from 1).</summary>
    public int WaveBonusFor(int wave) => (int)Math.Min(int.MaxValue, WaveBonus + (long)Math.Max(0, wave - 1) * WaveBonusPerWave);

    /// <summary>The problems of the values the reader's ranges do not cover, each with its field, against the kinds and weapons the game has.</summary>
    public IEnumerable<string> Problems(IReadOnlyCollection<string> kinds, IReadOnlyCollection<string> weapons)
    {
        if (UpgradePrices.Length != MaxTier)
            yield return $"field \"UpgradePrices\": expected {MaxTier} prices, one per tier, found {UpgradePrices.Length}";
        foreach (var price in UpgradePrices)
            if (price < 0 || price > 1000000)
                yield return $"field \"UpgradePrices\": expected prices from 0 to 1000000, found {price}";
        foreach (var pay in KillPay)
            if (!kinds.Contains(pay.Kind))
                yield return $"field \"KillPay\": no kind of enemy is named {DataValues.Quote(pay.Kind)}";
        foreach (var kind in kinds)
            if (!KillPay.Exists(p => p.Kind == kind))
                yield return $"field \"KillPay\": the kind {DataValues.Quote(kind)} has no pay";
        foreach (var entry in Locker)
            if (!weapons.Contains(entry.Weapon))
                yield return $"field \"Locker\": no weapon is named {DataValues.Quote(entry.Weapon)}";
        foreach (var weapon in weapons)
            if (LockerFor(weapon) == null)
                yield return $"field \"Locker\": the weapon {DataValues.Quote(weapon)} has no price";
        if (ArmourPoints > ArmourMax)
            yield return $"field \"ArmourPoints\": {ArmourPoints} is more than ArmourMax {ArmourMax}";
    }
}
