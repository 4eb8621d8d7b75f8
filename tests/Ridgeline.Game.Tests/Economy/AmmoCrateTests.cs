/*
 * Tests when the level lays an ammunition crate for a player who has run out, and what picking it
 * up gives. DryLevel builds the starting state, and each test then spoils or keeps one condition
 * and steps past the delay. The figures follow EconomyLevel.Rules: a delay of 1 s, a distance of 3
 * and two magazines.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class AmmoCrateTests
{
    /// <summary>The level with the player holding a dry rifle and every weapon lying about emptied, unless <paramref name="keepOneLoaded"/> at that distance.</summary>
    private static GameWorld DryLevel(float? keepOneLoaded = null)
    {
        var g = new GameWorld().Open("Level").WithRules();
        g.Step();
        g.WithArmedPlayer();
        g.Step();
        var rifle = g.Controller().WeaponInHands!;
        rifle.currentAmmo = rifle.totalAmmo = 0;
        var weapons = new List<Weapon>();
        g.World.FindObjectsByType(weapons);
        // A weapon without a parent is lying in the level. These have to be emptied too, because a
        // loaded one within reach holds the crate back.
        foreach (var w in weapons.Where(w => w.Transform.Parent == null))
            w.currentAmmo = w.totalAmmo = 0;
        if (keepOneLoaded is { } distance)
        {
            var loaded = weapons.First(w => w.Transform.Parent == null);
            loaded.currentAmmo = 5;
            loaded.Transform.Position = g.Player.Transform.Position + new Vector3(distance, 0f, 0f);
        }
        return g;
    }

    [Fact]
    public void A_player_run_dry_with_nothing_loaded_in_reach_gets_a_crate_nearby_that_fills_the_reserve()
    {
        using var g = DryLevel();
        var crates = g.World.FindFirstObjectByType<AmmoCrates>()!;
        g.StepSeconds(0.5f);
        Assert.Null(crates.Laid); // the delay of 1 s has not passed
        g.StepSeconds(1f);

        var crate = crates.Laid!;
        var distance = Vector3.Distance(crate.Transform.Position, g.Player.Transform.Position);
        // The rules ask for a distance of 3; the range allows half of that either way.
        Assert.InRange(distance, 1.5f, 4.5f);
        Assert.Equal(1, g.Purse().Crates);

        g.Player.Transform.Position = crate.Transform.Position;
        g.Step(2);
        var rifle = g.Controller().WeaponInHands!;
        // The reserve was 0, so it now holds exactly the crate's two magazines.
        Assert.Equal(2 * rifle.data.MagSize, rifle.totalAmmo);
        Assert.Null(crates.Laid);
    }

    [Theory]
    [InlineData(20f, false)]  // a loaded weapon within reach: go and take it
    [InlineData(30f, true)]   // beyond reach it does not count
    public void A_loaded_weapon_lying_within_reach_keeps_the_crate_away(float distance, bool crateComes)
    {
        using var g = DryLevel(keepOneLoaded: distance);
        // Twice the delay, so a missing crate means that it was held back and not merely still to
        // come.
        g.StepSeconds(2f);
        Assert.Equal(crateComes, g.World.FindFirstObjectByType<AmmoCrates>()!.Laid != null);
    }

    [Fact]
    public void No_crate_comes_while_a_carried_weapon_has_a_round()
    {
        using var g = DryLevel();
        // A single round in the magazine with an empty reserve is enough to count as not dry.
        g.Controller().WeaponInHands!.currentAmmo = 1;
        g.StepSeconds(3f);
        Assert.Null(g.World.FindFirstObjectByType<AmmoCrates>()!.Laid);
    }
}
