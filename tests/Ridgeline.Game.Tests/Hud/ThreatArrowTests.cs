/*
 * Places enemies around the player in a level whose own waves are empty, then checks the HUD's
 * threat arrows: how many show, where they sit, how they are turned and which enemies get them.
 * EnemyAt measures from the player along the camera's view, so a negative forward distance is
 * behind. The wave size must be set to 0 before the first step, and enemies are placed after it.
 * Further steps let the HUD take them in before the arrows are read.
 */
using System.Numerics;

namespace Ridgeline.Game.Tests.Hud;

public class ThreatArrowTests
{
    /// <summary>An enemy copy placed on the ground at a distance and side from the player, as the camera sees it.</summary>
    private static Ridgeline.Engine.Core.SceneObject EnemyAt(GameWorld g, float forward, float right)
    {
        var p = g.Player.Transform.Position + g.ViewForward() * forward + g.ViewRight() * right;
        return g.World.Instantiate(g.Spawner.enemyPrefab!, p, Quaternion.Identity);
    }

    /// <summary>
    /// Forward and right distances with the arrows expected, for a range of 10. The edge itself
    /// counts as in range: 10 behind gives an arrow, 10.1 none. The enemy to the right is about
    /// 9.01 away (the root of 0.25 + 81), so it is in range but out of view.
    /// </summary>
    public static TheoryData<string, float, float, int> Cases => new()
    {
        { "ahead, on screen", 8f, 0f, 0 },
        { "behind, in range", -8f, 0f, 1 },
        { "at the range's edge behind", -10f, 0f, 1 },
        { "just past the range", -10.1f, 0f, 0 },
        { "off to the right", 0.5f, 9f, 1 },
        { "close beside the player, head in view", 1.2f, 0.9f, 0 },
        { "at the player's feet ahead, head in view", 1.5f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_arrow_shows_only_for_an_enemy_in_range_that_is_off_screen(string where, float forward, float right, int arrows)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        // Fixed here so that the distances in the cases do not hang on the HUD's default range.
        g.Hud().threatRange = 10f;
        g.Spawner.initialWaveEnemyCount = 0; // only the placed enemy
        g.Step();
        EnemyAt(g, forward, right);
        g.Step(2);
        // Compared inside Assert.True so that a failure can name the case and the number of arrows
        // shown.
        Assert.True(arrows == g.Hud().ThreatArrowsShown, $"{where}: {g.Hud().ThreatArrowsShown} arrows");
    }

    [Fact]
    public void The_arrows_sit_on_the_screens_edge_on_the_enemys_side()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step();
        EnemyAt(g, -6f, 0f);
        EnemyAt(g, 0.5f, 7f);
        g.Step(2);
        Assert.Equal(2, g.Hud().ThreatArrowsShown);
        var shown = g.Hud().threatArrows.Where(a => a.IsShown).Select(a => a.Rect.Center).ToList();
        // Behind: the bottom edge, near the middle (the camera looks over a shoulder, not from the player's eyes).
        Assert.Contains(shown, c => c.Y > 600f && MathF.Abs(c.X - 640f) < 200f);
        Assert.Contains(shown, c => c.X > 1150f); // right: the right edge
        // Arrows are taken from the front of the list, so with two in use the rest must be hidden.
        Assert.All(g.Hud().threatArrows.Skip(2), a => Assert.False(a.IsShown));
    }

    [Theory]
    [InlineData(-4f, 3f, true)]
    [InlineData(-4f, -3f, false)]
    [InlineData(-1f, 6f, true)]
    public void An_arrow_for_an_enemy_behind_points_down_and_to_its_side(float forward, float right, bool onTheRight)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step();
        EnemyAt(g, forward, right);
        g.Step(2);
        var arrow = Assert.Single(g.Hud().threatArrows, a => a.IsShown);
        var turn = arrow.Rotation; // 0 up the screen, 90 right, 180 down
        // The sign gives the side: to the right the turn lies between 0 and 180, to the left
        // between -180 and 0.
        Assert.True(onTheRight ? turn > 0f && turn < 180f : turn < 0f && turn > -180f, $"turned {turn}");
        // More than 90 either way points down the screen. The row only 1 behind and 6 to the side
        // is let off, since that enemy is nearly level with the player.
        Assert.True(MathF.Abs(turn) > 90f || MathF.Abs(forward) < 2f, $"an enemy behind turned {turn}");
    }

    [Fact]
    public void With_more_enemies_off_screen_than_arrows_the_nearest_get_them()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step();
        var arrows = g.Hud().threatArrows.Count;
        // The far ones first, so arriving first earns nothing.
        for (var i = 0; i < 3; i++)
            EnemyAt(g, -12f + i * 0.8f, 6f);
        // Exactly as many near enemies as there are arrows, so a single arrow given to the far
        // group would leave a near one without.
        for (var i = 0; i < arrows; i++)
            EnemyAt(g, -3f - i * 0.6f, -2.5f);
        g.Step(2);
        Assert.Equal(arrows, g.Hud().ThreatArrowsShown);
        // Every arrow points behind on the left, at the near group; none at the far one on the right.
        Assert.All(g.Hud().threatArrows, a => Assert.True(a.Rect.Center.X < 640f, $"arrow at {a.Rect.Center}"));
    }

    [Fact]
    public void An_enemy_gone_takes_its_arrow_and_its_pooled_copy_brings_one_back()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step();
        var enemy = EnemyAt(g, -6f, 0f);
        g.Step(2);
        Assert.Equal(1, g.Hud().ThreatArrowsShown);
        // Switching the object off and on stands for a copy going back to its pool and being used
        // again. The arrow must follow within one step each way.
        enemy.SetActive(false);
        g.Step();
        Assert.Equal(0, g.Hud().ThreatArrowsShown);
        enemy.SetActive(true);
        g.Step();
        Assert.Equal(1, g.Hud().ThreatArrowsShown);
        g.World.DestroyImmediate(enemy);
        g.Step();
        Assert.Equal(0, g.Hud().ThreatArrowsShown);
        // A new enemy after the destroyed one shows that the HUD still picks up arrivals.
        EnemyAt(g, -7f, 1f);
        g.Step(2);
        Assert.Equal(1, g.Hud().ThreatArrowsShown);
    }
}
