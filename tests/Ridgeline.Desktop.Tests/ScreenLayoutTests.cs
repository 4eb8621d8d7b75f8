/*
 * Checks at four window sizes that the frame statistics start below the health number and the
 * top-left panels and stay in the left half, comparing pixels after ReferenceScreen.ToScreen has
 * scaled the HUD's own coordinates.
 */
using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop.Tests;

/// <summary>Where the window puts what is not a widget.</summary>
public class ScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_frame_stats_start_under_the_health_number_and_the_weapon_rows(int width, int height)
    {
        var screen = new Vector2(width, height);
        var at = FrameStatsOverlay.Origin(width, height);
        var healthNumberBottom = ReferenceScreen.ToScreen(LevelHud.HealthBarPosition + new Vector2(0f, LevelHud.HealthBarSize.Y + 20f), screen).Y;
        var panelsBottom = ReferenceScreen.ToScreen(LevelHud.TopLeftPanels.Max, screen).Y;
        Assert.True(at.Y - 6f >= healthNumberBottom, $"{at.Y} over the health number ending at {healthNumberBottom}");
        // Six pixels above the origin must still clear the HUD; only the panel check forgives one
        // pixel of overlap.
        Assert.True(at.Y - 6f >= panelsBottom - 1f, $"{at.Y} over the panels ending at {panelsBottom}");
        Assert.InRange(at.X, 0f, width / 2f);
    }
}
