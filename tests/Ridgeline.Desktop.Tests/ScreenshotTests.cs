/*
 * Takes one screenshot of a scene after a set number of frames and checks colours in chosen rows,
 * points or grids. The checks are thresholds and comparisons between channels, not exact images,
 * so small changes in rendering do not break them. Positions of the menu buttons and the death
 * title come from the scenes' own constants, which keeps the sampled points in step with the
 * layout. The navigation test counts matching pixels with and without its option, and one test
 * also checks how an unknown scene name is refused.
 */
using Ridgeline.Content.Scenes;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class ScreenshotTests(DesktopRun run)
{
    [Fact]
    public void The_level_shows_sky_above_lit_ground()
    {
        var shot = run.Screenshot("Level", 120, "--undying");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var colours = shot.DistinctColours();
        Assert.True(colours > 100, $"the frame is more than a few flat colours: {colours}");

        // The average over a band of rows evens out clouds or terrain that a single pixel might
        // hit.
        var sky = shot.Mean(80, 160);
        Assert.True(sky.B > sky.R + 30 && sky.B > sky.G, $"top rows are sky blue: {sky}");
        var ground = shot.Mean(560, 720);
        Assert.True(ground.G > ground.B + 20, $"lower rows are ground, not sky: {ground}");
        Assert.True(ground.G > 60, $"the ground is lit: {ground}");
    }

    [Fact]
    public void The_menu_shows_its_buttons_over_the_world()
    {
        var shot = run.Screenshot("MainMenu", 30);
        Assert.True(shot.DistinctColours() > 200);
        for (var i = 0; i < MenuScene.ButtonCaptions.Length; i++)
        {
            // A first run (the test's store is empty) has nothing to continue: that button is greyed out.
            var offered = MenuScene.ButtonCaptions[i] != "Continue";
            // The index gives both the caption and the position, so the captions must be listed in
            // the order in which the buttons are stacked from the top.
            var top = (int)(MenuScene.FirstButtonTop + i * MenuScene.ButtonSpacing);
            // Left of the caption, inside the button: its dark blue-grey fill, or plain grey when not offered.
            var fill = shot[(int)MenuScene.ButtonLeft + 14, top + (int)(MenuScene.ButtonSize.Y / 2)];
            if (offered)
                Assert.True(fill.R < 80 && fill.G < 90 && fill.B < 110 && fill.B >= fill.R, $"button {i} fill {fill}");
            else
                Assert.True(fill.R < 120 && Math.Abs(fill.R - fill.B) < 25, $"button {i} greyed fill {fill}");
            // The caption is drawn in the middle, well brighter than the fill.
            var bright = 0;
            // The scan runs along the button's middle row and stays 60 pixels clear of both ends,
            // so the border cannot count as caption. A pixel counts when its red is more than 60
            // above the fill.
            for (var x = (int)MenuScene.ButtonLeft + 60; x < MenuScene.ButtonLeft + MenuScene.ButtonSize.X - 60; x++)
                if (shot[x, top + (int)(MenuScene.ButtonSize.Y / 2)].R > fill.R + 60)
                    bright++;
            Assert.True(bright > 5, $"button {i} has a caption");
        }
        // Above the buttons the sky shows through on the right, beside the banner.
        var sky = shot.Mean(10, 60, left: 900);
        Assert.True(sky.B > sky.R, $"sky {sky}");
    }

    [Fact]
    public void The_death_scene_says_so_and_bad_options_are_refused()
    {
        // Past the fade in from black.
        var frames = (int)MathF.Ceiling(DeathScene.FadeSeconds * 60f) + 5;
        var shot = run.Screenshot(DeathScene.Name, frames);
        var red = 0;
        var row = (int)DeathScene.TitleTop + 42;
        // Columns 400 to 879 are centred on the middle of a 1280 pixel wide picture, and one row
        // through the title is enough to meet its letters.
        for (var x = 400; x < 880; x++)
            if (shot[x, row].R > 150 && shot[x, row].G < 90)
                red++;
        Assert.True(red > 20, "the red title is shown");

        var (code, output) = run.Run("--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("Unknown scene", output);
    }

    [Fact]
    public void The_navigation_overlay_draws_the_walkable_surface_over_the_level_only_when_asked()
    {
        // Every second pixel is sampled in both directions, so one hit stands for about four
        // pixels and the limit of 2,000 for about 8,000.
        static int OverlayPixels(Pixels shot)
        {
            var count = 0;
            for (var y = 0; y < shot.Height; y += 2)
                for (var x = 0; x < shot.Width; x += 2)
                {
                    var c = shot[x, y];
                    // Low red with high green and blue picks out a bright cyan.
                    if (c.R < 110 && c.G > 190 && c.B > 220)
                        count++;
                }
            return count;
        }

        var plain = run.Screenshot("Level", 20);
        var shown = run.Screenshot("Level", 20, "--nav-overlay");
        Assert.True(OverlayPixels(shown) > 2_000, $"overlay pixels {OverlayPixels(shown)}");
        // The limit is not zero because the level's own colours may match at a few points.
        Assert.True(OverlayPixels(plain) < 200, $"overlay-coloured pixels without the overlay {OverlayPixels(plain)}");
    }
}
