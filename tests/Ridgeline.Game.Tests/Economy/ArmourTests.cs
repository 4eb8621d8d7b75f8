/*
 * Tests how worn armour shares a blow with health and how the HUD bar shows it. Blows go through
 * PlayerController.ApplyDamage, and the tests compare health and armour points before and after.
 */
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class ArmourTests
{
    /// <summary>
    /// With a share of 0.6 a blow of 40 asks 24 of the armour. From 50 points that leaves 26 and
    /// sends 16 to health; from 10 points the armour gives only 10 and 30 goes through.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 40f, 0f)]      // no armour: the whole blow, as without the economy
    [InlineData(50f, 40f, 16f, 26f)]    // 60% of 40 taken by the armour
    [InlineData(10f, 40f, 30f, 0f)]     // the armour runs out inside the blow; the rest goes through
    [InlineData(50f, -20f, -20f, 50f)]  // a healing blow is the health's alone
    public void Armour_takes_its_share_of_a_blow_before_health(float points, float blow, float toHealth, float left)
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        var armour = g.Player.GetComponent<Armour>()!;
        armour.Share = 0.6f;
        armour.Points = points;
        var before = g.PlayerHealth.CurrrentHealth;

        g.Controller().ApplyDamage(blow, g.Player.Transform.Position);

        // Measured as health lost, so the healing row's -20 means that health rose by 20.
        Assert.Equal(toHealth, before - g.PlayerHealth.CurrrentHealth, 3);
        Assert.Equal(left, armour.Points, 3);
    }

    [Fact]
    public void The_bar_under_health_shows_only_while_armour_is_worn_and_follows_it()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        var armour = g.Player.GetComponent<Armour>()!;
        var bar = g.World.FindFirstObjectByType<Ridgeline.Game.Hud.ArmourBar>()!;
        Assert.False(bar.bar!.Enabled);

        armour.Points = armour.Max / 4f;
        // The bar follows the armour as frames run, so a step is needed before reading it.
        g.Step();
        Assert.True(bar.bar.Enabled);
        Assert.Equal(0.25f, bar.bar.FillAmount, 3);

        armour.Points = 0f;
        g.Step();
        Assert.False(bar.bar.Enabled);
    }

    [Fact]
    public void No_armour_wears_on_a_blow_that_health_at_zero_turns_away()
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        var armour = g.Player.GetComponent<Armour>()!;
        armour.Points = 30f;
        g.PlayerHealth.CurrrentHealth = 0f;

        // No frame runs between setting health to zero and the blow, so nothing else can act on
        // the player first.
        g.Controller().ApplyDamage(20f, default);

        Assert.Equal(30f, armour.Points);
        Assert.Equal(0f, g.PlayerHealth.CurrrentHealth);
    }
}
