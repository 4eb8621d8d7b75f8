using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Economy;

/// <summary>What the upgrade bench improves on a weapon.</summary>
public enum UpgradeStat
{
    /// <summary>The damage of each hit.</summary>
    Damage,

    /// <summary>The magazine's size.</summary>
    Magazine,

    /// <summary>How quickly a reload runs.</summary>
    Reload,
}

/// <summary>
/// One weapon's upgrades: a tier of each stat, at most <see cref="EconomyData.MaxTier"/>. The first
/// upgrade gives the weapon a copy of its kind's data, which the tiers then write; the kind's shared
/// data is never touched. The tiers travel with the weapon, thrown down and taken again.
/// </summary>
public sealed class WeaponTiers : Behaviour
{
    /// <summary>The kind's shared data the tiers are counted from.</summary>
    public WeaponData BaseData = null!;

    /// <summary>Damage tiers bought.</summary>
    public int Damage;

    /// <summary>Magazine tiers bought.</summary>
    public int Magazine;

    /// <summary>Reload tiers bought.</summary>
    public int Reload;

    /// <summary>The tier of a stat.</summary>
    public int TierOf(UpgradeStat stat) => stat switch
    {
        UpgradeStat.Damage => Damage,
        UpgradeStat.Magazine => Magazine,
        _ => Reload,
    };

    /// <summary>Every stat's tiers together.</summary>
    public int Total => Damage + Magazine + Reload;

    /// <summary>The tiers of a weapon, or null when it has none.</summary>
    public static WeaponTiers? Find(Weapon weapon) => weapon.GetComponent<WeaponTiers>();

    /// <summary>The tier of a weapon's stat: 0 for a weapon never upgraded.</summary>
    public static int TierOf(Weapon weapon, UpgradeStat stat)
    {
        var tiers = Find(weapon);
        return tiers != null ? tiers.TierOf(stat) : 0;
    }

    /// <summary>How much quicker than its kind's a weapon reloads: 1 for none.</summary>
    public static float ReloadSpeed(Weapon weapon, EconomyData rules) => 1f + rules.ReloadPerTier * TierOf(weapon, UpgradeStat.Reload);

    /// <summary>
    /// Raises a weapon's stat by a tier and rewrites its own data; false, changing nothing, when
    /// the stat is at its last tier.
    /// </summary>
    public static bool Raise(Weapon weapon, UpgradeStat stat, EconomyData rules)
    {
        var tiers = Find(weapon);
        if (tiers != null && tiers.TierOf(stat) >= EconomyData.MaxTier)
            return false;
        tiers ??= Adopt(weapon);
        switch (stat)
        {
            case UpgradeStat.Damage:
                tiers.Damage++;
                break;
            case UpgradeStat.Magazine:
                tiers.Magazine++;
                break;
            default:
                tiers.Reload++;
                break;
        }
        tiers.Apply(weapon, rules);
        return true;
    }

    /// <summary>Sets a weapon's tiers at once (a continued game's), each held to 0 to the last tier.</summary>
    public static void Set(Weapon weapon, int damage, int magazine, int reload, EconomyData rules)
    {
        if (damage <= 0 && magazine <= 0 && reload <= 0 && Find(weapon) == null)
            return;
        var tiers = Find(weapon) ?? Adopt(weapon);
        tiers.Damage = Math.Clamp(damage, 0, EconomyData.MaxTier);
        tiers.Magazine = Math.Clamp(magazine, 0, EconomyData.MaxTier);
        tiers.Reload = Math.Clamp(reload, 0, EconomyData.MaxTier);
        tiers.Apply(weapon, rules);
    }

    private static WeaponTiers Adopt(Weapon weapon)
    {
        var tiers = weapon.SceneObject.AddComponent<WeaponTiers>();
        tiers.BaseData = weapon.data;
        return tiers;
    }

    /// <summary>Writes the tiers into the weapon's own data, made from the kind's the first time.</summary>
    private void Apply(Weapon weapon, EconomyData rules)
    {
        if (ReferenceEquals(weapon.data, BaseData))
            weapon.data = BaseData.CopyOf();
        var own = weapon.data;
        own.Damage = BaseData.Damage * (1f + rules.DamagePerTier * Damage);
        own.MagSize = Math.Max(1, BaseData.MagSize + (int)MathF.Round(BaseData.MagSize * rules.MagazinePerTier * Magazine));
    }
}
