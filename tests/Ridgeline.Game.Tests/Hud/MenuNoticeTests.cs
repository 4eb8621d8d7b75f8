/*
 * Checks what the main menu tells the player and how it is worked from the keyboard: the best
 * score, the "game saved" notice, the walk of the focus and the sliders' values. What the menu is
 * to show is stored or saved before it opens. The notice is followed from a save in the level to
 * the menu, once directly and once with an ad in between. The focus tests use MenuWithKeys, whose
 * returned action presses and releases a key over two frames.
 */
using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Tests.Hud;

public class MenuNoticeTests
{
    [Fact]
    public void The_menu_shows_the_kept_best_score_and_wave_and_nothing_before_any_run()
    {
        // With nothing stored the label is not there at all, rather than being empty or showing
        // zeros.
        using (var fresh = new GameWorld().Open("MainMenu"))
        {
            fresh.Step();
            Assert.Null(fresh.World.Find("BestScore"));
        }
        using var g = new GameWorld();
        g.Store.SetInt(BestScores.BestScoreKey, 120);
        g.Store.SetInt(BestScores.BestWaveKey, 3);
        g.Open("MainMenu");
        g.Step();
        Assert.Equal("Best score 120   Best wave 3", g.LabelText("BestScore"));
    }

    [Fact]
    public void Game_saved_shows_once_on_the_menu_a_save_leads_to()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step(3);
        g.Spawner.SaveGame();
        g.Step(2);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        var notice = g.Widget<Label>("SavedNotice");
        Assert.Equal(MenuNotices.SavedText, notice.Text);
        Assert.True(notice.IsShown);
        // Four seconds outlast the notice.
        g.StepSeconds(4f);
        Assert.False(notice.IsShown);

        // Opening the menu again without a save must not bring the notice back: the object is
        // still there, but hidden.
        g.World.Scenes.OpenNow("MainMenu");
        g.Step(2);
        Assert.False(g.Widget<Label>("SavedNotice").IsShown);
    }

    [Fact]
    public void Game_saved_waits_for_the_ad_the_save_was_made_under_to_close()
    {
        using var g = new GameWorld();
        var ads = AdsSystem.Install(g.World, MobileAdsOptions.Immediate);
        var screen = ads.Sdk.Screen;
        // As in a window: the ad stays until the player closes it.
        screen.AutoClose = false;
        g.Open("Level").WithUndyingPlayer();
        // Lets the interstitial load, so the save goes through the ad.
        for (var i = 0; i < 10 && (i < 2 || ads.Sdk.PendingWork > 0 || ads.Queue.Count > 0); i++)
        {
            // At least two rounds run and at most ten, ending once the SDK has no work pending and
            // the queue is empty. Each round lets the SDK finish its side and then steps the game
            // so that it can take up the results.
            Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            g.Step();
        }
        g.Spawner.SaveGameWithAds();
        // Six seconds is longer than the notice lasts, so one started under the ad would be over
        // before the player could see it.
        g.StepSeconds(6f);
        // The level waits, paused, behind the ad; the save and the menu come after it closes.
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.True(screen.IsShowingFullScreen);

        Assert.True(screen.Close());
        // Closing takes effect through the SDK's work and then the game's frames, so both are
        // given a few turns.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            g.Step();
        }
        // Waits for the menu for at most 600 frames, so a save that never leads there fails the
        // check below instead of hanging.
        for (var i = 0; i < 600 && g.World.Scenes.ActiveScene.Name != "MainMenu"; i++)
            g.Step();
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        // The notice's time runs from the menu's opening: it still shows after two seconds and is
        // gone after four.
        g.StepSeconds(2f);
        Assert.True(g.Widget<Label>("SavedNotice").IsShown);
        g.StepSeconds(2f);
        Assert.False(g.Widget<Label>("SavedNotice").IsShown);
    }

    /// <summary>
    /// The saved game has to exist before the menu opens, since it decides whether Continue is
    /// dimmed. The caller disposes the world.
    /// </summary>
    private static (GameWorld, Action<KeyCode>) MenuWithKeys(bool savedGame)
    {
        var g = new GameWorld();
        if (savedGame)
            g.WithSavedGame(score: 10);
        g.Open("MainMenu");
        var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = script;
        g.Step();
        return (g, key =>
        {
            script.Press(key);
            g.Step();
            script.Release(key);
            g.Step();
        }
        );
    }

    [Theory]
    [InlineData(false, "Restart")] // Continue is dimmed without a saved game
    [InlineData(true, "Continue")]
    public void Walking_down_from_new_game_passes_a_dimmed_button_by(bool savedGame, string second)
    {
        var (g, tap) = MenuWithKeys(savedGame);
        using (g)
        {
            // The first press lands on New game, and the second moves to the next button that can
            // be used.
            tap(KeyCode.DownArrow);
            tap(KeyCode.DownArrow);
            Assert.Equal(second, ((Button)UiSystem.Of(g.World).Selected!).Text);
        }
    }

    [Fact]
    public void Focus_goes_into_the_settings_and_back_to_their_button_when_they_close()
    {
        var (g, tap) = MenuWithKeys(savedGame: true);
        using (g)
        {
            tap(KeyCode.DownArrow);
            // With a saved game nothing is skipped: after New game, three presses pass Continue
            // and Restart and reach Settings.
            for (var i = 0; i < 3; i++)
                tap(KeyCode.DownArrow);
            var settings = (Button)UiSystem.Of(g.World).Selected!;
            Assert.Equal("Settings", settings.Text);
            tap(KeyCode.Return);
            var panel = g.World.Find("SettingsPanel")!;
            Assert.Same(g.Widget<Dropdown>("QualityDropdown"), UiSystem.Of(g.World).Selected);
            tap(KeyCode.Escape);
            Assert.False(panel.ActiveSelf);
            // The focus must return to the very button that opened the panel, not to the top of
            // the menu.
            Assert.Same(settings, UiSystem.Of(g.World).Selected);
        }
    }

    [Theory]
    [InlineData(73.4f, "73")]
    [InlineData(1f, "1")]
    [InlineData(100f, "100")]
    public void Each_sensitivity_slider_shows_its_value(float value, string text)
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        g.Widget<Button>("Settings").Click();
        g.Step();
        // The touch slider's value is read before and after, to show that moving the aim slider
        // changes its own label alone.
        Assert.Equal("50", g.LabelText("TouchValue"));
        g.Widget<Slider>("AimSensitivitySlider").Value = value;
        g.Step();
        Assert.Equal(text, g.LabelText("AimValue"));
        Assert.Equal("50", g.LabelText("TouchValue"));
    }
}
