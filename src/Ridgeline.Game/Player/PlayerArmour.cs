namespace Halcyra;

public partial class PlayerController
{
    /// <summary>The armour worn, which takes its share of each blow before health; none passes blows whole.</summary>
    internal Ridgeline.Game.Economy.Armour? armour;

    /// <summary>What of a blow reaches health once the armour worn has taken its share.</summary>
    internal float AfterArmour(float damage) => armour != null && armour.Enabled ? armour.Absorb(damage) : damage;
}
