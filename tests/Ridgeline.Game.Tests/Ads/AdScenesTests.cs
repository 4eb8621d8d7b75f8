/*
 * Plays the menu and the level in a whole game world to check that restart, continue and save go
 * through a full-screen ad. Game installs an ads SDK with immediate answers, opens the scene and
 * lets Settle deliver the loaded ads. The tests then click a button or press F5 and count frames
 * up to the scene change or the save. In the level, game time stands still while the ad shows and
 * the delay runs after it closes; from the menu the delay runs from the click.
 */
using Ridgeline.Ads;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>The menu and the level carry the ad components, and their buttons go through an ad.</summary>
public class AdScenesTests
{
    /// <summary>
    /// The order matters: the SDK and whatever "before" sets up, such as a saved game or scripted
    /// input, must be in place before the scene opens and its components start. The step and Settle
    /// then get the first ads loaded, so a test can click at once.
    /// </summary>
    private static GameWorld Game(string scene, Action<GameWorld>? before = null)
    {
        var g = new GameWorld();
        AdsSystem.Install(g.World, MobileAdsOptions.Immediate);
        before?.Invoke(g);
        g.Open(scene);
        g.Step();
        Settle(g);
        return g;
    }

    /// <summary>
    /// The SDK's results wait in a queue until a frame is stepped, and handling them may start more
    /// work. So it alternates between waiting and stepping, for five rounds at most.
    /// </summary>
    private static void Settle(GameWorld g)
    {
        var ads = AdsSystem.Of(g.World);
        for (var i = 0; i < 5 && (ads.Sdk.PendingWork > 0 || ads.Queue.Count > 0); i++)
        {
            Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            g.Step();
        }
    }

    /// <summary>
    /// Finds the button by its object's name, which is the plain caption. The text shown may
    /// differ, as with "Save (F5)".
    /// </summary>
    private static Button ButtonOf(GameWorld g, string caption) => g.World.Find(caption)!.GetComponent<Button>()!;

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Level")]
    public void The_scene_has_one_manager_with_an_ad_and_one_loaded_banner_at_the_top(string scene)
    {
        using var g = Game(scene);
        Assert.NotNull(g.World.Find(AdsSetup.InterstitialObjectName)!.GetComponent<InterstitialAdsManager>());
        Assert.True(InterstitialAdsManager.Instance != null);
        Assert.True(BannerAd.Instance != null);
        Assert.NotNull(InterstitialAdsManager.Instance!.HeldAd);
        var banner = Assert.Single(AdsSystem.Of(g.World).Sdk.Screen.Banners);
        Assert.Equal(AdPosition.Top, banner.Position);
        Assert.NotNull(banner.Creative);
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_menu_offers_restart_between_continue_and_quit()
    {
        using var g = Game("MainMenu");
        // Only the order from top to bottom is compared, so the spacing may change freely.
        var top = (string caption) => ButtonOf(g, caption).Position.Y;
        Assert.True(top("Continue") < top(AdsSetup.RestartCaption));
        Assert.True(top(AdsSetup.RestartCaption) < top("Quit"));
    }

    [Fact]
    public void Restart_shows_the_ad_and_reloads_the_level_a_fifth_of_a_second_later_restoring_the_save()
    {
        using var g = Game("MainMenu", w => w.WithSavedGame(score: 90));
        ButtonOf(g, AdsSetup.RestartCaption).Click();
        Assert.True(AdsSystem.Of(g.World).Sdk.Screen.IsShowingFullScreen);
        // At 60 frames a second, 11 frames are 0.18 s, just short of the 0.2 s delay, and two more
        // make 0.22 s. The frame in between is left open to allow for rounding.
        g.Step(11);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        g.Step(2);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 90", g.ScoreText);
    }

    [Fact]
    public void Continue_shows_the_ad_then_loads_the_saved_game_behind_the_loading_panel()
    {
        using var g = Game("MainMenu", w => w.WithSavedGame(score: 40));
        var panel = g.World.FindFirstObjectByType<LoadingScreen>()!.Loadingscreen!;
        ButtonOf(g, "Continue").Click();
        Assert.True(AdsSystem.Of(g.World).Sdk.Screen.IsShowingFullScreen);
        // The panel must not appear with the click; at this point only the ad is up.
        Assert.False(panel.ActiveSelf);
        g.Step(13);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 40", g.ScoreText);
    }

    [Fact]
    public void Save_in_the_level_stops_the_level_under_the_ad_and_saves_0_2_s_of_game_time_after_it_closes()
    {
        using var g = Game("Level");
        g.WithUndyingPlayer();
        // One kill is worth 10 points, which the saved score is checked against at the end.
        g.Spawner.OnEnemyKilled();
        var screen = AdsSystem.Of(g.World).Sdk.Screen;
        ButtonOf(g, AdsSetup.SaveCaption).Click();
        Assert.True(screen.IsShowingFullScreen);
        // Time and an enemy's position are noted once the ad is up, so that any movement of the
        // level beneath it shows.
        var time = g.World.Time.TimeAsDouble;
        var enemy = g.Enemies()[0].Transform.Position;

        // The ad closes by itself once its countdown has run out, in real time.
        var frames = 0;
        // The cap of 600 frames, ten seconds, ends the loop if the ad never closes; the frame
        // count below then fails the test.
        while (screen.IsShowingFullScreen && frames < 600)
        {
            g.Step();
            frames++;
        }
        Assert.Equal(MobileAdsOptions.Immediate.CloseCountdownSeconds * 60f, frames, 2f);
        Assert.Equal(time, g.World.Time.TimeAsDouble);
        Assert.Equal(enemy, g.Enemies()[0].Transform.Position);
        // The closing of the ad does not save by itself. The key must still be missing now and 11
        // frames later, and the save and the return to the menu come within the next two.
        Assert.False(g.Store.HasKey("PlayerX"));

        g.Step(11);
        Assert.False(g.Store.HasKey("PlayerX"));
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        g.Step(2);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        Assert.Equal(10, g.Store.GetInt("Score", 0));
        // The default of -1 keeps a missing key from passing for scene 1.
        Assert.Equal(1, g.Store.GetInt("SavedScene", -1));
        Assert.False(g.World.Time.Paused);
        Assert.Contains("Interstitial ad full screen content closed.", g.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void F5_in_play_with_the_cursor_held_saves_through_the_buttons_ad_and_names_itself_on_it()
    {
        var keys = new Ridgeline.Engine.Inputs.ScriptedInputBackend();
        // The scripted backend goes in before the scene opens, so the level starts with it.
        using var g = Game("Level", w => Ridgeline.Engine.Inputs.Input.Of(w.World).Backend = keys);
        g.WithUndyingPlayer();
        g.Spawner.OnEnemyKilled();
        var button = ButtonOf(g, AdsSetup.SaveCaption);
        Assert.Equal("Save (F5)", button.Text);
        Assert.Equal(CursorLockMode.Locked, g.World.Device.CursorLockState);
        var screen = AdsSystem.Of(g.World).Sdk.Screen;
        keys.Press(SaveKey.Key);
        // The key is held for a whole frame, because the game reads input only when it steps.
        g.Step();
        keys.Release(SaveKey.Key);
        Assert.True(screen.IsShowingFullScreen);
        var time = g.World.Time.TimeAsDouble;
        // The ad's length is not measured here, only waited for, with the same cap as in the
        // button's test.
        for (var frames = 0; screen.IsShowingFullScreen && frames < 600; frames++)
            g.Step();
        Assert.Equal(time, g.World.Time.TimeAsDouble);
        // 13 frames again carry the game past the 0.2 s delay, so the key leads to the same save
        // as the button.
        g.Step(13);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        Assert.Equal(10, g.Store.GetInt("Score", 0));
    }

    [Theory]
    [InlineData(true, false)]   // paused: the key is the HUD button's, and the button is under the pause
    [InlineData(false, true)]   // touch mode: no keys, and none named
    public void F5_saves_nothing_paused_or_in_touch_mode(bool paused, bool touch)
    {
        var keys = new Ridgeline.Engine.Inputs.ScriptedInputBackend();
        using var g = Game("Level", w => Ridgeline.Engine.Inputs.Input.Of(w.World).Backend = keys);
        if (touch)
            GameManager.instace!.mobileControl = true;
        if (paused)
            Ridgeline.Game.Pause.LevelPause.Current!.Pause();
        // One frame lets the components take in the new mode before the key arrives.
        g.Step();
        keys.Press(SaveKey.Key);
        g.Step();
        keys.Release(SaveKey.Key);
        g.Step();
        Assert.False(AdsSystem.Of(g.World).Sdk.Screen.IsShowingFullScreen);
        // Touch mode shows the plain caption, since there is no key to name. Pausing leaves the
        // caption with the key in place even though the key does nothing.
        Assert.Equal(touch ? AdsSetup.SaveCaption : SaveKey.KeyCaption, g.World.FindFirstObjectByType<SaveKey>()!.Button!.Text);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }
}
