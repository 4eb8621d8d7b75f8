using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Economy;

/// <summary>
/// Armour the player wears: while it lasts it takes its share of each blow before the player's
/// health does, and wears down by what it took. Without points it passes every blow whole.
/// </summary>
public sealed class Armour : Behaviour
{
    /// <summary>Armour points worn now.</summary>
    public float Points;

    /// <summary>The most that can be worn; the bar's full mark.</summary>
    public float Max = 100f;

    /// <summary>The share of a blow the armour takes while it lasts (0 to 1).</summary>
    public float Share = 0.6f;

    protected override void OnEnable()
    {
        var player = GetComponent<PlayerController>();
        if (player != null)
            player.armour = this;
    }

    protected override void OnDisable()
    {
        var player = GetComponent<PlayerController>();
        if (player != null && ReferenceEquals(player.armour, this))
            player.armour = null;
    }

    /// <summary>Adds points up to <see cref="Max"/>; gives how many were added.</summary>
    public float Add(float points)
    {
        if (!(points > 0f))
            return 0f;
        var before = Points;
        Points = MathF.Min(Max, Points + points);
        return Points - before;
    }

    /// <summary>Takes the armour's share of a blow; gives what is left for health.</summary>
    public float Absorb(float damage)
    {
        // A healing blow, or one that is no number, is the health's alone, as without armour.
        if (!(damage > 0f) || !(Points > 0f))
            return damage;
        var taken = MathF.Min(Points, damage * Math.Clamp(Share, 0f, 1f));
        Points -= taken;
        if (Points < 1e-4f)
            Points = 0f;
        return damage - taken;
    }
}
