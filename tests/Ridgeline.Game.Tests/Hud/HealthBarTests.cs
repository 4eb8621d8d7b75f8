/*
 * Checks that the HUD's health bar and number follow the player's health, both when a save
 * restores it and when a blow lands, with one step run before the widgets are read.
 */
namespace Ridgeline.Game.Tests.Hud;

public class HealthBarTests
{
    [Fact]
    public void A_restored_health_shows_on_the_bar_and_the_number_from_the_first_frame()
    {
        using var g = new GameWorld().WithSavedGame(score: 0, health: 40f).Open("Level");
        g.Step();
        Assert.Equal(40f, g.PlayerHealth.CurrrentHealth);
        Assert.Equal(0.4f, g.Widget<Ridgeline.Engine.UI.Image>("HealthBar").FillAmount, 3);
        Assert.Equal("40", g.LabelText("HealthText"));
    }

    /// <summary>
    /// The fill is the health left out of 100, and the number is rounded up: 99.5 damage leaves
    /// 0.5, a fill of 0.005 and the text 1, where rounding down would show 0 for a living player.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "100")]
    [InlineData(15f, 0.85f, "85")]
    [InlineData(99.5f, 0.005f, "1")] // a sliver left still reads as alive
    [InlineData(60f, 0.4f, "40")]
    public void A_blow_moves_the_bar_and_the_number_at_once(float damage, float fill, string number)
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        g.StrikePlayer(damage, g.Player.Transform.Position + g.ViewForward());
        g.Step();
        Assert.Equal(fill, g.Widget<Ridgeline.Engine.UI.Image>("HealthBar").FillAmount, 3);
        Assert.Equal(number, g.LabelText("HealthText"));
    }
}
