using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop.Tests;

/// <summary>Where the window puts what is not a widget, and what it stretches over the whole screen.</summary>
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
        Assert.True(at.Y - 6f >= panelsBottom - 1f, $"{at.Y} over the panels ending at {panelsBottom}");
        Assert.InRange(at.X, 0f, width / 2f);
    }

    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, true)]     // the pause's dimming
    [InlineData(-4f, -4f, 1288f, 728f, true)]   // a little past every edge
    [InlineData(0f, 0f, 1280f, 700f, false)]    // short of the bottom
    [InlineData(24f, 68f, 260f, 18f, false)]    // a bar
    public void Only_what_covers_the_whole_reference_screen_is_stretched_over_the_window(float x, float y, float w, float h, bool covers) =>
        Assert.Equal(covers, UiRenderer.CoversReference(new UiRect(new Vector2(x, y), new Vector2(w, h))));
}
