using Halcyra;

namespace Ridgeline.Game.Economy;

/// <summary>How a purchase went.</summary>
public enum PurchaseResult
{
    /// <summary>Paid for and given.</summary>
    Bought,

    /// <summary>The purse holds less than the price; nothing taken.</summary>
    NotEnoughCash,

    /// <summary>Nothing the station sells would change anything (reserves full, armour full, the last tier, no weapon in hand); nothing taken.</summary>
    NothingToBuy,
}

public sealed partial class Shop
{
    /// <summary>What a station asks now; -1 when it has nothing to sell (no weapon in hand at the bench, the last tier).</summary>
    public int PriceOf(ShopStation station)
    {
        switch (station.Kind)
        {
            case StationKind.Ammunition:
                return Rules.AmmoPrice;
            case StationKind.Armour:
                return Rules.ArmourPrice;
            case StationKind.Locker:
                return Rules.LockerFor(station.Weapon)?.Price ?? -1;
            default:
                var weapon = Player.WeaponInHands;
                if (weapon == null)
                    return -1;
                var tier = WeaponTiers.TierOf(weapon, station.Stat);
                return tier >= EconomyData.MaxTier ? -1 : Rules.UpgradePrice(tier);
        }
    }

    /// <summary>Why a station has nothing to sell now, or null when it has.</summary>
    public string? NothingToBuy(ShopStation station)
    {
        switch (station.Kind)
        {
            case StationKind.Ammunition:
                if (Carried.Of(Player, WeaponType.PrimaryWeapon) == null && Carried.Of(Player, WeaponType.SecondaryWeapon) == null)
                    return "No weapon to load";
                return ReserveRoom(WeaponType.PrimaryWeapon) || ReserveRoom(WeaponType.SecondaryWeapon) ? null : "Reserves full";
            case StationKind.Armour:
                return Armour.Points >= Armour.Max ? "Armour full" : null;
            case StationKind.Locker:
                return Rules.LockerFor(station.Weapon) == null || MakeWeapon == null ? "Not for sale" : null;
            default:
                var weapon = Player.WeaponInHands;
                if (weapon == null)
                    return "Draw a weapon to upgrade it";
                return WeaponTiers.TierOf(weapon, station.Stat) >= EconomyData.MaxTier ? "Last tier reached" : null;
        }
    }

    /// <summary>Buys at a station: pays its price and gives what it sells, or tells why not and takes nothing.</summary>
    public PurchaseResult Buy(ShopStation station)
    {
        var nothing = NothingToBuy(station);
        if (nothing != null)
        {
            Tell(nothing, bought: false);
            return PurchaseResult.NothingToBuy;
        }
        var price = PriceOf(station);
        if (price < 0 || !_purse.TrySpend(price, station.CountName))
        {
            Tell(NotEnoughCash, bought: false);
            return PurchaseResult.NotEnoughCash;
        }
        Give(station);
        Tell("Bought", bought: true);
        return PurchaseResult.Bought;
    }

    private void Give(ShopStation station)
    {
        switch (station.Kind)
        {
            case StationKind.Ammunition:
                Fill(WeaponType.PrimaryWeapon);
                Fill(WeaponType.SecondaryWeapon);
                break;
            case StationKind.Armour:
                Armour.Add(Rules.ArmourPoints);
                _purse.NoteArmour(Armour.Points);
                break;
            case StationKind.Locker:
                var entry = Rules.LockerFor(station.Weapon)!;
                Player.OnWeaponPickUp(MakeWeapon!(station.Weapon, entry.Reserve));
                break;
            default:
                var weapon = Player.WeaponInHands!;
                WeaponTiers.Raise(weapon, station.Stat, Rules);
                Player.RefreshAmmoText(weapon);
                break;
        }
    }

    /// <summary>The most rounds a weapon's reserve is filled to.</summary>
    public int ReserveCap(Weapon weapon) => (int)Math.Min(int.MaxValue, (long)weapon.data.MagSize * Rules.ReserveMagazinesMax);

    private bool ReserveRoom(WeaponType type)
    {
        var weapon = Carried.Of(Player, type);
        return weapon != null && weapon.totalAmmo < ReserveCap(weapon);
    }

    private void Fill(WeaponType type)
    {
        var weapon = Carried.Of(Player, type);
        if (weapon == null)
            return;
        var cap = ReserveCap(weapon);
        if (weapon.totalAmmo >= cap)
            return;
        weapon.totalAmmo = (int)Math.Min(cap, (long)weapon.totalAmmo + (long)weapon.data.MagSize * Rules.AmmoMagazines);
        Player.RefreshAmmoText(weapon);
    }
}
