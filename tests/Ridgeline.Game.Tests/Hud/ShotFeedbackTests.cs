/*
 * Damages a lone enemy in the level and checks the HUD's answer: a hit marker for a wound, a kill
 * marker with rising points for a death, and neither for a blow on the player or zero damage.
 * LevelWithOneEnemy prepares the world and Shoot applies the damage. The markers are read after a
 * step and again once their time has run out, and the run's record is checked for the same hit or
 * kill.
 */
using System.Numerics;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>Only the player's shots damage enemies, so an enemy's damage and death stand for a shot that hit and a shot that killed.</summary>
public class ShotFeedbackTests
{
    /// <summary>
    /// The spawner is set before the first step, so the first wave already uses these numbers.
    /// Single throws unless exactly one enemy stands. The caller owns the returned GameWorld and
    /// must dispose it.
    /// </summary>
    private static (GameWorld, Ridgeline.Engine.Core.SceneObject) LevelWithOneEnemy(int scorePerEnemy = 10)
    {
        var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialWaveEnemyCount = 1;
        g.Spawner.scorePerEnemy = scorePerEnemy;
        g.Step(2);
        return (g, g.Enemies().Single());
    }

    private static void Shoot(Ridgeline.Engine.Core.SceneObject enemy, float damage) =>
        Halcyra.CommonFunctions.ApplyDamage(enemy, damage, enemy.Transform.Position + new Vector3(0f, 1f, 0f));

    [Fact]
    public void A_hit_shows_the_hit_marker_briefly_and_no_kill_marker()
    {
        var (g, enemy) = LevelWithOneEnemy();
        using (g)
        {
            Shoot(enemy, 1f);
            g.Step();
            Assert.True(g.Widget<Image>("HitMarker").IsShown);
            Assert.False(g.Widget<Image>("KillMarker").IsShown);
            // Waits by the HUD's own setting plus a small margin, so the test still holds if the
            // marker's time is changed.
            g.StepSeconds(g.Hud().hitMarkerSeconds + 0.05f);
            Assert.False(g.Widget<Image>("HitMarker").IsShown);
            Assert.Equal(1, RunRecord.Of(g.World).Hits);
        }
    }

    [Theory]
    [InlineData(10, "+10")]
    [InlineData(25, "+25")]
    public void A_kill_shows_the_kill_marker_and_its_points_rising_from_it(int points, string text)
    {
        var (g, enemy) = LevelWithOneEnemy(points);
        using (g)
        {
            Shoot(enemy, 10_000f);
            g.Step();
            Assert.True(g.Widget<Image>("KillMarker").IsShown);
            Assert.False(g.Widget<Image>("HitMarker").IsShown);
            // Single also proves that one kill raises just one popup.
            var popup = g.Hud().scorePopups.Single(p => p.IsShown);
            Assert.Equal(text, popup.Text);
            var start = popup.Position.Y;
            g.StepSeconds(0.5f);
            // Y grows down the screen, so a rising popup has a smaller Y than at its start.
            Assert.True(popup.Position.Y < start - 20f, "the points rise");
            // Half a second has already passed, so this wait ends well beyond the popup's time.
            g.StepSeconds(g.Hud().popupSeconds);
            Assert.False(popup.IsShown);
            Assert.False(g.Widget<Image>("KillMarker").IsShown);
            Assert.Equal(1, RunRecord.Of(g.World).Kills);
        }
    }

    [Fact]
    public void Blows_on_the_player_and_zero_damage_raise_no_shot_marker()
    {
        var (g, enemy) = LevelWithOneEnemy();
        using (g)
        {
            // Both blows land before the one step, so a marker raised by either would show in the
            // checks below.
            g.StrikePlayer(5f, enemy.Transform.Position);
            Shoot(enemy, 0f);
            g.Step();
            Assert.False(g.Widget<Image>("HitMarker").IsShown);
            Assert.False(g.Widget<Image>("KillMarker").IsShown);
        }
    }
}
