using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Economy;

/// <summary>
/// The run's cash beside its score: what is held, what came in and went out, each station's
/// purchases and the most armour worn. Lives with the world, so the scene after the player's death
/// still tells it; a level's start begins it afresh.
/// </summary>
public sealed class Purse : WorldSystem
{
    /// <summary>The stations' names, as the summary counts their purchases.</summary>
    public static readonly string[] Stations = [Ammunition, Locker, Armour, Upgrade];

    /// <summary>The ammunition station's name in the counts.</summary>
    public const string Ammunition = "ammunition";

    /// <summary>The weapon locker's name in the counts.</summary>
    public const string Locker = "locker";

    /// <summary>The armour station's name in the counts.</summary>
    public const string Armour = "armour";

    /// <summary>The upgrade bench's name in the counts.</summary>
    public const string Upgrade = "upgrade";

    private int _limit = int.MaxValue;

    /// <summary>The world's purse, made on first use.</summary>
    public static Purse Of(World world) => world.GetSystem<Purse>() ?? world.AddSystem(new Purse());

    /// <summary>The world's purse, or null when no level has asked for one.</summary>
    public static Purse? Find(World world) => world.GetSystem<Purse>();

    /// <summary>Cash held now.</summary>
    public int Cash { get; private set; }

    /// <summary>Cash earned this run.</summary>
    public int Earned { get; private set; }

    /// <summary>Cash spent this run.</summary>
    public int Spent { get; private set; }

    /// <summary>Purchases this run by station; every station is there from the start, so a first purchase adds nothing to the heap.</summary>
    public Dictionary<string, int> Purchases { get; } = NewCounts();

    /// <summary>The most armour worn at once this run.</summary>
    public float ArmourMax { get; private set; }

    /// <summary>Ammunition crates laid this run for a fight run dry.</summary>
    public int Crates { get; set; }

    /// <summary>The last payment's amount, for the display's rising figure.</summary>
    public int LastPayment { get; private set; }

    /// <summary>Payments so far this run: the display raises a figure each time it grows.</summary>
    public int Payments { get; private set; }

    /// <summary>Purchases of every station together.</summary>
    public int PurchaseCount
    {
        get
        {
            var n = 0;
            foreach (var count in Purchases.Values)
                n += count;
            return n;
        }
    }

    private static Dictionary<string, int> NewCounts()
    {
        var counts = new Dictionary<string, int>(8, StringComparer.Ordinal);
        foreach (var station in Stations)
            counts[station] = 0;
        return counts;
    }

    /// <summary>A level starts: an empty purse that holds at most <paramref name="limit"/>.</summary>
    public void Begin(int limit)
    {
        _limit = Math.Max(1, limit);
        Cash = Earned = Spent = LastPayment = Payments = _unshown = 0;
        ArmourMax = 0f;
        Crates = 0;
        foreach (var station in Stations)
            Purchases[station] = 0;
    }

    /// <summary>A continued game's cash, already checked against the limit.</summary>
    public void Restore(int cash) => Cash = Math.Clamp(cash, 0, _limit);

    /// <summary>Pays <paramref name="amount"/> into the purse, up to its limit.</summary>
    public void Earn(int amount)
    {
        if (amount <= 0)
            return;
        var room = _limit - Cash;
        var paid = Math.Min(amount, room);
        Cash += paid;
        Earned = Saturating.Add(Earned, paid);
        LastPayment = amount;
        Payments = Saturating.Add(Payments, 1);
        _unshown = Saturating.Add(_unshown, amount);
    }

    private int _unshown;

    /// <summary>What was paid in since the display last asked, all together; the display rises one figure for it.</summary>
    public int TakeUnshown()
    {
        var paid = _unshown;
        _unshown = 0;
        return paid;
    }

    /// <summary>Takes <paramref name="price"/> for a purchase at <paramref name="station"/>; false, taking nothing, when the purse holds less.</summary>
    public bool TrySpend(int price, string station)
    {
        if (price < 0 || Cash < price)
            return false;
        Cash -= price;
        Spent = Saturating.Add(Spent, price);
        if (Purchases.TryGetValue(station, out var count))
            Purchases[station] = Saturating.Add(count, 1);
        return true;
    }

    /// <summary>Notes the armour worn now, for the most worn.</summary>
    public void NoteArmour(float points)
    {
        if (points > ArmourMax)
            ArmourMax = points;
    }
}
