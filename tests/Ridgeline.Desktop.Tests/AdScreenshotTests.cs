/*
 * Runs the desktop program, takes a screenshot and compares single pixels with the background
 * colours in the house ad catalogue. The banner test samples points just inside and just outside
 * the expected rectangle; the interstitial test reads from the program's output which ad was shown
 * and looks for its colour near the screen's edges.
 */
using Ridgeline.Ads;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class AdScreenshotTests(DesktopRun run)
{
    /// <summary>
    /// Red is the top byte and the lowest byte is dropped: 0x336699FF gives (51, 102, 153).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));

    private static bool Near(Raylib_cs.Color c, (int R, int G, int B) expected, int tolerance = 12) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;

    [Fact]
    public void The_menu_shows_the_loaded_banner_at_the_top_edge_centred_at_its_scaled_size()
    {
        var shot = run.Screenshot("MainMenu", 150);
        // At 1280×720 the 320×50 banner is drawn at 480×75 from x = 400.
        var inside = shot[420, 60];
        Assert.True(Near(shot[870, 4], (inside.R, inside.G, inside.B)), $"the banner's two ends share its background: {shot[870, 4]} vs {inside}");
        // The test does not know which ad was loaded, so any catalogue entry with a matching
        // background will do.
        var matches = HouseAdCatalogue.Default.Count(ad => Near(inside, Rgb(ad.Background)));
        Assert.True(matches > 0, $"the banner's background {inside} is a house ad's");
        // The banner spans x 400 to 880 and y 0 to 75, so these three points lie 10, 10 and 9
        // pixels outside it.
        Assert.False(Near(shot[390, 40], (inside.R, inside.G, inside.B)), "left of the banner the scene shows");
        Assert.False(Near(shot[890, 40], (inside.R, inside.G, inside.B)), "right of the banner the scene shows");
        Assert.False(Near(shot[640, 84], (inside.R, inside.G, inside.B)), "below the banner the scene shows");
    }

    [Fact]
    public void A_shown_interstitial_covers_the_level_with_its_creative()
    {
        // The unique name keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "ridgeline-ad-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = run.Run("--scene", "Level", "--seed", "1", "--frames", "30", "--preview-interstitial", "--screenshot", path);
            Assert.True(code == 0, output);
            // Single also fails the test when the line is missing or printed twice.
            var line = output.Split('\n').Single(l => l.Contains("Previewing house ad", StringComparison.Ordinal));
            var ad = HouseAdCatalogue.Default.Single(a => line.Contains($"\"{a.Id}\"", StringComparison.Ordinal));
            var shot = Pixels.Load(path);
            var background = Rgb(ad.Background);
            // The corners away from the decoration, and the bottom left, show the creative's background, not sky or ground.
            Assert.True(Near(shot[640, 10], background), $"top {shot[640, 10]}");
            Assert.True(Near(shot[40, 700], background), $"bottom left {shot[40, 700]}");
            Assert.True(Near(shot[640, 690], background, 40), $"bottom {shot[640, 690]}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
