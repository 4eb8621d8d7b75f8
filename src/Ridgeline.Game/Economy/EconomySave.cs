using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Economy;

/// <summary>
/// The purse, the armour and the carried weapons (with their rounds and tiers) in the store, in
/// keys of their own beside the saved game's seven: written just before the save writes those and
/// flushes, deleted just before a new game deletes them, and checked on read like every stored
/// value, a value no game could have written being warned about and left out.
/// </summary>
public static class EconomySave
{
    /// <summary>Cash held (int).</summary>
    public const string CashKey = "Purse.Cash";

    /// <summary>Armour worn (float).</summary>
    public const string ArmourKey = "Purse.Armour";

    /// <summary>Which carried weapon is in the hands (int: 0 none, 1 the primary, 2 the secondary).</summary>
    public const string InHandKey = "Carried.InHand";

    /// <summary>The two carried weapons' key prefixes, primary first.</summary>
    public static readonly string[] Slots = ["Carried.Primary", "Carried.Secondary"];

    /// <summary>Every key, in the order a save writes them.</summary>
    public static IEnumerable<string> Keys
    {
        get
        {
            yield return CashKey;
            yield return ArmourKey;
            foreach (var slot in Slots)
            {
                yield return slot;
                yield return slot + ".Rounds";
                yield return slot + ".Reserve";
                yield return slot + ".Tiers";
            }
            yield return InHandKey;
        }
    }

    /// <summary>Tiers packed in one int: damage, then magazine tens, then reload hundreds.</summary>
    public static int PackTiers(int damage, int magazine, int reload) => damage + magazine * 10 + reload * 100;

    /// <summary>Writes the level's economy into the store, pending until the save's flush; nothing for a level without one.</summary>
    public static void BeforeSave(World world)
    {
        var shop = world.FindFirstObjectByType<Shop>();
        if (shop == null)
            return;
        var store = world.Store;
        store.SetInt(CashKey, shop.Purse.Cash);
        store.SetFloat(ArmourKey, shop.Armour.Points);
        var player = shop.Player;
        var held = player.WeaponInHands;
        for (var i = 0; i < Slots.Length; i++)
        {
            var weapon = Carried.Of(player, i == 0 ? WeaponType.PrimaryWeapon : WeaponType.SecondaryWeapon);
            var kind = weapon != null ? Array.IndexOf(shop.WeaponKinds, KindOf(weapon)) : -1;
            store.SetInt(Slots[i], kind + 1);
            store.SetInt(Slots[i] + ".Rounds", weapon != null ? weapon.currentAmmo : 0);
            store.SetInt(Slots[i] + ".Reserve", weapon != null ? weapon.totalAmmo : 0);
            var tiers = weapon != null ? WeaponTiers.Find(weapon) : null;
            store.SetInt(Slots[i] + ".Tiers", tiers != null ? PackTiers(tiers.Damage, tiers.Magazine, tiers.Reload) : 0);
        }
        var inHand = held == null ? 0 : held.data.weaponType == WeaponType.PrimaryWeapon ? 1 : 2;
        store.SetInt(InHandKey, inHand);
    }

    /// <summary>Deletes every key of the economy, pending until the new game's flush.</summary>
    public static void Delete(Store store)
    {
        foreach (var key in Keys)
            store.DeleteKey(key);
    }

    /// <summary>A weapon's kind: its shared data's name, an upgraded weapon's too.</summary>
    public static string KindOf(Weapon weapon)
    {
        var tiers = WeaponTiers.Find(weapon);
        return tiers != null ? tiers.BaseData.name : weapon.data.name;
    }

    /// <summary>Gives the level what the store holds of the economy, each value checked; a level start's.</summary>
    public static void Restore(Shop shop)
    {
        var world = shop.World;
        var store = world.Store;
        var log = world.Log;
        if (store.HasKey(CashKey))
        {
            var cash = store.GetInt(CashKey, int.MinValue);
            if (cash >= 0 && cash <= shop.Rules.PurseLimit)
                shop.Purse.Restore(cash);
            else
                log.Warning($"Saved cash {Shown(store, CashKey)} (\"{CashKey}\") is not a purse of 0 to {shop.Rules.PurseLimit}; the purse starts empty.", shop);
        }
        if (store.HasKey(ArmourKey))
        {
            var armour = store.GetFloat(ArmourKey, float.NaN);
            if (armour >= 0f && armour <= shop.Armour.Max)
                shop.Armour.Points = armour;
            else
                log.Warning($"Saved armour {Shown(store, ArmourKey)} (\"{ArmourKey}\") is not 0 to {shop.Armour.Max}; the player wears none.", shop);
        }
        if (shop.MakeWeapon == null)
            return;
        var inHand = store.GetInt(InHandKey, 0);
        if (inHand is < 0 or > 2)
        {
            log.Warning($"Saved weapon in hand {Shown(store, InHandKey)} (\"{InHandKey}\") is none of 0, 1 and 2; both weapons are stowed.", shop);
            inHand = 0;
        }
        for (var i = 0; i < Slots.Length; i++)
            RestoreWeapon(shop, i, inHand == i + 1);
    }

    private static void RestoreWeapon(Shop shop, int slot, bool inHands)
    {
        var world = shop.World;
        var store = world.Store;
        var log = world.Log;
        var key = Slots[slot];
        if (!store.HasKey(key))
            return;
        var kind = store.GetInt(key, int.MinValue);
        if (kind == 0)
            return;
        var type = slot == 0 ? WeaponType.PrimaryWeapon : WeaponType.SecondaryWeapon;
        if (kind < 1 || kind > shop.WeaponKinds.Length)
        {
            log.Warning($"Saved weapon {Shown(store, key)} (\"{key}\") is no weapon of this game; it is left out.", shop);
            return;
        }
        var reserveKey = key + ".Reserve";
        var reserve = store.HasKey(reserveKey) ? store.GetInt(reserveKey, int.MinValue) : 0;
        var weapon = shop.MakeWeapon!(shop.WeaponKinds[kind - 1], 0);
        if (weapon.data.weaponType != type)
        {
            log.Warning($"Saved weapon {Shown(store, key)} (\"{key}\") is not a weapon of its place; it is left out.", shop);
            world.Destroy(weapon.SceneObject);
            return;
        }
        var tiersKey = key + ".Tiers";
        var packed = store.HasKey(tiersKey) ? store.GetInt(tiersKey, int.MinValue) : 0;
        if (packed >= 0 && packed <= 333 && packed % 10 <= EconomyData.MaxTier && packed / 10 % 10 <= EconomyData.MaxTier && packed / 100 <= EconomyData.MaxTier)
            WeaponTiers.Set(weapon, packed % 10, packed / 10 % 10, packed / 100, shop.Rules);
        else
            log.Warning($"Saved tiers {Shown(store, tiersKey)} (\"{tiersKey}\") are not tiers of 0 to {EconomyData.MaxTier}; the weapon comes without upgrades.", shop);
        var roundsKey = key + ".Rounds";
        var rounds = store.HasKey(roundsKey) ? store.GetInt(roundsKey, int.MinValue) : 0;
        if (rounds >= 0 && rounds <= weapon.data.MagSize)
            weapon.currentAmmo = rounds;
        else
        {
            log.Warning($"Saved rounds {Shown(store, roundsKey)} (\"{roundsKey}\") do not fit a magazine of {weapon.data.MagSize}; the magazine is empty.", shop);
            weapon.currentAmmo = 0;
        }
        var cap = shop.ReserveCap(weapon);
        if (reserve >= 0 && reserve <= cap)
            weapon.totalAmmo = reserve;
        else
        {
            log.Warning($"Saved reserve {Shown(store, reserveKey)} (\"{reserveKey}\") is not 0 to {cap} rounds; the reserve is empty.", shop);
            weapon.totalAmmo = 0;
        }
        var player = shop.Player;
        var settings = player.PlayerWeaponSettings;
        if (inHands)
            player.EquipWeapon(weapon, settings.WeaponHolder, weapon.data.WeaponHolderTransform.Position, weapon.data.WeaponHolderTransform.Rotation);
        else
            player.EquipWeapon(weapon, type == WeaponType.PrimaryWeapon ? settings.PrimaryWeaponSlots : settings.SecondaryWeaponSlot,
                weapon.data.WeaponSlotTransform.Position, weapon.data.WeaponSlotTransform.Rotation);
    }

    // What a stored value is, for a warning: an int or float as stored, "absent" without one.
    private static string Shown(Store store, string key)
    {
        var asInt = store.GetInt(key, int.MinValue);
        if (asInt != int.MinValue)
            return asInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var asFloat = store.GetFloat(key, float.NaN);
        return store.HasKey(key) ? asFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "absent";
    }
}
