/*
 * Opens the main menu in a GameWorld and works it by direct clicks, mouse, touch and keyboard,
 * then checks the scene, score, store and device state that result. Tests that need a saved game
 * or stored settings put them in the store before the menu opens, because the menu reads them as
 * it is built. Scene changes and ad waits take frames, so the level is checked after stepping.
 * Scripted input replaces the world's backend and needs a step after each change for the change to
 * be seen.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

public class MainMenuTests
{
    /// <summary>
    /// Menu buttons carry their caption as object name, so the caption is enough to find one; a
    /// wrong caption fails here with a null reference.
    /// </summary>
    private static Button ButtonOf(GameWorld g, string caption) => g.World.Find(caption)!.GetComponent<Button>()!;

    [Fact]
    public void New_game_from_the_menu_shows_the_loading_panel_and_opens_a_fresh_level()
    {
        using var g = new GameWorld().WithSavedGame(score: 70);
        g.Open("MainMenu");
        ButtonOf(g, "New Game").Click();
        Assert.True(g.World.Find("LoadingPanel")!.ActiveSelf);
        // The saved position is gone as soon as the click returns, before any frame runs, so the
        // level that opens next has nothing to restore.
        Assert.False(g.Store.HasKey("PlayerX"));
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 0", g.ScoreText);
    }

    [Fact]
    public void Continue_is_offered_only_when_there_is_a_saved_game()
    {
        // The block disposes the first world before the second one is opened.
        using (var first = new GameWorld().Open("MainMenu"))
        {
            var dimmed = ButtonOf(first, "Continue");
            Assert.True(dimmed.Dimmed);
            // A dimmed button still takes the click: it answers with a warning and stays in the
            // menu instead of loading.
            dimmed.Click();
            // Continue waits a fifth of a second for its ad.
            first.StepSeconds(0.25f);
            Assert.Equal("MainMenu", first.World.Scenes.ActiveScene.Name);
            Assert.Contains("No saved game found!", first.Log.Texts(Ridgeline.Engine.Core.LogLevel.Warning));
        }

        using var g = new GameWorld().WithSavedGame(score: 70);
        g.Open("MainMenu");
        var button = ButtonOf(g, "Continue");
        Assert.False(button.Dimmed);
        button.Click();
        // The first wait covers the ad's fifth of a second; the three frames after it let the
        // scene change go through.
        g.StepSeconds(0.25f);
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 70", g.ScoreText);
    }

    [Fact]
    public void The_loading_task_fills_the_bar_from_the_progress_and_animates_the_text()
    {
        using var g = new GameWorld().Open("MainMenu");
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;
        screen.PlayNewGame(1);
        // Prepared inline: the data is read at once, so the first step already shows a full bar.
        Assert.Equal(1f, screen.TargetValue);
        Assert.Equal(1f, screen.LoadingBar!.Value);
        Assert.StartsWith("Loading.", screen.loadingText!.Text);
        // "Loading" has 7 letters and one to three dots follow, hence 8 to 10.
        Assert.InRange(screen.loadingText.Text.Length, 8, 10);
    }

    /// <summary>
    /// At 60 frames a second, each second of the three-second cycle adds a dot. 3864 frames are
    /// 64.4 s, which is 1.4 s into its cycle, so two dots show.
    /// </summary>
    [Theory]
    [InlineData(30, "Loading.")]     // 0.5 s
    [InlineData(72, "Loading..")]    // 1.2 s
    [InlineData(174, "Loading...")]  // 2.9 s
    [InlineData(180, "Loading.")]    // 3.0 s: the cycle starts again
    [InlineData(3864, "Loading..")]  // 64.4 s
    public void The_loading_text_follows_the_application_clock_in_a_three_second_cycle(int frames, string expected)
    {
        using var g = new GameWorld().Open("MainMenu");
        // The clock runs on in the menu before loading starts, so the text begins at the phase the
        // application has reached and not at its first dot.
        g.Step(frames);
        var screen = g.World.FindFirstObjectByType<LoadingScreen>()!;
        screen.PlayNewGame(1);
        Assert.Equal(expected, screen.loadingText!.Text);
    }

    [Fact]
    public void A_mouse_click_on_new_game_starts_the_level()
    {
        using var g = new GameWorld().Open("MainMenu");
        var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = script;
        // The centre of the top button: half its size added to its left and top edges.
        var centre = Ridgeline.Content.Scenes.MenuScene.ButtonSize / 2f + new Vector2(Ridgeline.Content.Scenes.MenuScene.ButtonLeft, Ridgeline.Content.Scenes.MenuScene.FirstButtonTop);
        script.SetMousePosition(centre);
        // The pointer gets a frame over the button before the press, and press and release get
        // separate frames, so the UI sees each change as its own event.
        g.Step();
        script.SetMouseButton(0, true);
        g.Step();
        script.SetMouseButton(0, false);
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Restart_loads_the_level_directly_without_the_loading_panel()
    {
        using var g = new GameWorld().WithSavedGame(score: 40);
        g.Open("MainMenu");
        ButtonOf(g, "Restart").Click();
        // A panel that cannot be found counts as not shown, so both a missing and an inactive one
        // pass.
        Assert.False(g.World.Find("LoadingPanel")?.ActiveSelf ?? false);
        g.Step(15); // the restart waits a fifth of a second for its ad
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.Equal("Score: 40", g.ScoreText);
        Assert.True(g.Store.HasKey("PlayerX")); // the store is not touched
    }

    /// <summary>
    /// The sliders run from 1 to 100. Zero is raised to 1 and 250 lowered to 100, while NaN has no
    /// nearest end and falls back to the default of 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 50f)]
    public void The_menu_sliders_hold_a_stored_sensitivity_off_their_range_to_it(float stored, float shown)
    {
        using var g = new GameWorld();
        g.Store.SetFloat("AimSensitivity", stored);
        g.Open("MainMenu");
        ButtonOf(g, "Settings").Click();
        g.Step();

        Assert.Equal(shown, g.World.Find("AimSensitivitySlider")!.GetComponent<Slider>()!.Value);
        // Exactly one warning is expected, and it must name the stored key in quotes.
        Assert.Contains("\"AimSensitivity\"", Assert.Single(g.Log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void The_settings_panel_holds_the_quality_dropdown_and_the_sensitivity_sliders()
    {
        using var g = new GameWorld();
        g.Store.SetFloat("AimSensitivity", 80f);
        g.Open("MainMenu");
        // The panel cannot be found by name until Settings is clicked, so the lookups below have
        // to come after that click.
        Assert.Null(g.World.Find("SettingsPanel"));
        ButtonOf(g, "Settings").Click();
        g.Step();

        var panel = g.World.Find("SettingsPanel")!;
        var quality = g.World.Find("QualityDropdown")!.GetComponent<Dropdown>()!;
        Assert.Equal(g.World.Device.QualityLevelName, quality.ShownText);
        var touch = g.World.Find("TouchSensitivitySlider")!.GetComponent<Slider>()!;
        var aim = g.World.Find("AimSensitivitySlider")!.GetComponent<Slider>()!;
        // Nothing was stored for touch, so it shows the default of 50, while aim shows the 80
        // stored above.
        Assert.Equal((1f, 100f, 50f), (touch.MinValue, touch.MaxValue, touch.Value));
        Assert.Equal(80f, aim.Value);

        quality.Value = 0;
        Assert.Equal(0, g.World.Device.QualityLevel);
        // The fallback of -1 tells a stored level 0 from a key that was never written.
        Assert.Equal(0, g.Store.GetInt("QualityLevel", -1));
        touch.Value = 25f;
        Assert.Equal(25f, g.Store.GetFloat("TouchSensitivity", 0f));

        ButtonOf(g, "Back").Click();
        // The reference taken while the panel was open is used here, because a lookup by name
        // could come back empty once it is closed.
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, g.Store.PendingChanges); // closing the panel makes the sliders' values durable
    }

    [Fact]
    public void The_menu_frees_the_cursor_hides_the_touch_controls_and_the_level_locks_it_again()
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        Assert.Equal(Ridgeline.Engine.Devices.CursorLockMode.None, g.World.Device.CursorLockState);
        // The touch controls are reached through the manager's reference, since the lookup by name
        // on the next line finds nothing while they are hidden.
        Assert.False(GameManager.instace!.MobileCanvas!.ActiveSelf);
        Assert.Null(g.World.Find("MobileInput"));

        ButtonOf(g, "Restart").Click();
        // 15 frames are a quarter of a second, enough for the restart's ad wait and the scene
        // change.
        g.Step(15);
        Assert.Equal(Ridgeline.Engine.Devices.CursorLockMode.Locked, g.World.Device.CursorLockState);
        Assert.Null(g.World.Find("MobileInput")); // desktop mode: the level's controls are hidden too
    }

    [Fact]
    public void The_no_connection_notice_shows_over_the_menu()
    {
        using var g = new GameWorld();
        // Connectivity is set before the menu opens, so the notice is already up without a step.
        g.World.Device.SimulatedReachability = Ridgeline.Engine.Devices.NetworkReachability.NotReachable;
        g.Open("MainMenu");
        var text = g.World.Find("NoInternetText")!.GetComponent<Label>()!;
        Assert.Equal("Adventure paused! Please connect to the internet", text.Text);
    }

    [Fact]
    public void In_touch_mode_the_controls_show_and_a_finger_still_works_the_menu_buttons_under_them()
    {
        // This flag is static and shared by all worlds. It must be set before the menu is built,
        // and put back in the finally block even when an assertion fails, or later tests would
        // open in touch mode.
        Ridgeline.Content.Scenes.GameManagerObject.MobileControl = true;
        try
        {
            using var g = new GameWorld().Open("MainMenu");
            var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
            Input.Of(g.World).Backend = script;
            Assert.True(g.World.Find("MobileInput")!.ActiveSelf);
            Assert.NotEqual(Ridgeline.Engine.Devices.CursorLockMode.Locked, g.World.Device.CursorLockState);

            // "Settings" lies under the joystick's base: the menu's own button takes the press.
            script.SetTouch(0, Ridgeline.Content.Scenes.MenuScene.ButtonCentre("Settings"));
            g.Step();
            script.LiftTouch(0);
            g.Step();
            Assert.True(g.World.Find("SettingsPanel")!.ActiveSelf);
        }
        finally
        {
            Ridgeline.Content.Scenes.GameManagerObject.MobileControl = false;
        }
    }

    [Fact]
    public void The_keyboard_walks_the_menu_from_the_top_and_enter_starts_a_new_game()
    {
        using var g = new GameWorld().WithSavedGame(score: 30);
        g.Open("MainMenu");
        var script = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = script;
        // Press and release each get a frame, so two taps of the same key count as two presses.
        void Tap(KeyCode key)
        {
            script.Press(key);
            g.Step();
            script.Release(key);
            g.Step();
        }

        // Nothing is selected at first, so the first Down lands on the top button rather than on
        // the second.
        Tap(KeyCode.DownArrow);
        Assert.Same(ButtonOf(g, "New Game"), UiSystem.Of(g.World).Selected);
        // Down and then Up comes back to New Game, which Enter then activates; the removed save
        // below shows that it was not Continue.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);
        g.Step(3);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
        Assert.False(g.Store.HasKey("PlayerX"));
        Assert.False(UiSystem.Of(g.World).NavigationEnabled); // the level's keys and stick are for play
    }
}
