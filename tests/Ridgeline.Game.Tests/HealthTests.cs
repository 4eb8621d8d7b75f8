/*
 * Checks Health on its own and in the level: how damage changes the value and the bar, and what
 * running out of health sets off for each tag. An enemy's death is scored at the spawner and
 * removes the object, the player's opens another scene, and an object with another tag simply
 * stays. Blows land at once, but removal and scene change wait for the frame to run.
 */
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

public class HealthTests
{
    /// <summary>
    /// The health has to be set before the step, because Start takes the value it finds as the
    /// maximum. A target made with 30 therefore has a full bar at 30.
    /// </summary>
    private static (Health Health, Image Bar) Make(GameWorld g, string tag, float health)
    {
        var o = g.World.CreateObject("Target");
        o.Tag = tag;
        var h = o.AddComponent<Health>();
        h.CurrrentHealth = health;
        h.HealthUI = g.World.CreateObject("Bar").AddComponent<Image>();
        g.Step(); // Start takes the maximum
        return (h, h.HealthUI);
    }

    /// <summary>
    /// 25 damage from 100 leaves 75 and a bar of 0.75. 50 from 30 leaves -20 with an empty bar, and
    /// -30 heals past the maximum to 130 while the bar stops at 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 50f, -20f, 0f)]
    [InlineData(100f, 100f, 0f, 0f)]
    [InlineData(100f, 25f, 75f, 0.75f)]
    [InlineData(100f, -30f, 130f, 1f)]
    public void Damage_subtracts_without_bounds_and_the_bar_shows_the_clamped_fraction(float start, float damage, float left, float fill)
    {
        using var g = new GameWorld().Open("MainMenu");
        var (h, bar) = Make(g, "Untagged", start);
        h.ApplyDamage(damage);
        Assert.Equal(left, h.CurrrentHealth);
        Assert.Equal(fill, bar.FillAmount, 4);
    }

    [Fact]
    public void An_enemy_reports_its_death_once_and_leaves_at_the_end_of_the_frame()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        var enemy = g.Enemies()[0];
        var h = enemy.GetComponent<Health>()!;
        h.ApplyDamage(60f);
        h.ApplyDamage(60f);
        h.ApplyDamage(60f);
        // Two blows take the enemy from 100 to -20; the third finds it dead and changes neither
        // the health nor the score.
        Assert.Equal(-20f, h.CurrrentHealth);
        Assert.Equal(1, g.Spawner.TotalEnemiesKilled);
        Assert.Equal(10, g.Spawner.Score);
        Assert.True(enemy != null);
        g.Step();
        Assert.True(enemy == null);
    }

    [Fact]
    public void The_players_death_is_logged_once_and_opens_the_death_scene()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        g.PlayerHealth.ApplyDamage(100f);
        g.PlayerHealth.ApplyDamage(10f); // the same frame: already dead
        Assert.Equal(0f, g.PlayerHealth.CurrrentHealth);
        g.Step();
        Assert.Equal(["Player has died!"], g.Log.Texts(LogLevel.Info).Where(t => t.Contains("died")));
        Assert.Equal(2, g.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_object_with_another_tag_stays_when_its_health_runs_out()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        // The target lives in the level so that a spawner and a death scene are there to react,
        // and the assertions show that neither does.
        var (h, _) = Make(g, "Untagged", 10f);
        h.ApplyDamage(50f);
        g.Step();
        Assert.True(h != null);
        Assert.Equal(0, g.Spawner.TotalEnemiesKilled);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }
}
