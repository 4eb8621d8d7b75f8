using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Economy;

/// <summary>What a station sells.</summary>
public enum StationKind
{
    /// <summary>Rounds for every weapon carried.</summary>
    Ammunition,

    /// <summary>One weapon kind, from the weapon locker.</summary>
    Locker,

    /// <summary>Armour points.</summary>
    Armour,

    /// <summary>A tier of one stat of the weapon in hand, at the upgrade bench.</summary>
    Upgrade,
}

/// <summary>
/// A place on the island where something is bought: standing within its reach shows its prompt
/// with the price, and the pick-up key buys. The level's <see cref="Shop"/> does the selling.
/// </summary>
public sealed class ShopStation : Behaviour
{
    /// <summary>What it sells.</summary>
    public StationKind Kind;

    /// <summary>The weapon kind a locker bay sells (its data name).</summary>
    public string Weapon = "";

    /// <summary>The stat an upgrade bench's place improves.</summary>
    public UpgradeStat Stat;

    /// <summary>The prompt's first line: what the place sells.</summary>
    public string Title = "";

    /// <summary>How near the player must stand, in metres, over the ground.</summary>
    public float Reach = 1.6f;

    /// <summary>The purchase counts' name of the station.</summary>
    public string CountName => Kind switch
    {
        StationKind.Ammunition => Purse.Ammunition,
        StationKind.Locker => Purse.Locker,
        StationKind.Armour => Purse.Armour,
        _ => Purse.Upgrade,
    };
}
