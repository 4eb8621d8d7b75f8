/*
 * Walks the default house ad catalogue and fails on an ad that names this game in its texts or
 * borrows a caption from the game's buttons.
 */
using Ridgeline.Ads;
using Ridgeline.Content.Scenes;

namespace Ridgeline.Game.Tests.Hud;

public class HouseAdTests
{
    [Fact]
    public void No_house_ad_advertises_this_game_or_offers_a_button_that_reads_like_one_of_its_own()
    {
        string[] gameButtons = [.. MenuScene.ButtonCaptions, "Try again", "Main Menu", "Back", "Play again", "Play", "Resume", "Retry"];
        foreach (var ad in HouseAdCatalogue.Default)
        {
            foreach (var text in new[] { ad.Advertiser, ad.Headline, ad.Body })
                Assert.DoesNotContain("Ridgeline", text, StringComparison.OrdinalIgnoreCase);
            // Whole captions are compared, so "play" would fail and "Play now" would pass.
            Assert.DoesNotContain(gameButtons, b => string.Equals(b, ad.CallToAction, StringComparison.OrdinalIgnoreCase));
        }
    }
}
