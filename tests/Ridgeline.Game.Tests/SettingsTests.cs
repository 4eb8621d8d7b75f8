/*
 * Checks that settings, key bindings and first-run hints survive from one game session to the
 * next. Start opens a session on a store file in the test's own folder, and a test that needs a
 * "next start" disposes its first session and calls Start again, so the file is all that links the
 * two. Within a session the tests find widgets by name, click or set them, and step the world so
 * the change is taken up. The current game manager, the current hints and the switch that skips
 * the controls panel are static, so they are reached without going through the session.
 */
using Ridgeline.Content;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hints;
using Ridgeline.Game.Settings;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests;

/// <summary>The player's settings, bindings and hints: changed on their pages, kept in the store, in force at the next start.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each case has its own folder
    /// and begins with nothing stored.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-settings-").FullName;

    private string StorePath => Path.Combine(_dir, "store.db");

    // A level whose controls panel is left out: the panel holds game time still while it shows.
    private GameSession Start(string scene, ScriptedInputBackend? keys = null, bool withoutPanel = false)
    {
        var session = GameSession.Create(1, new CaptureSink(), StorePath);
        // The scripted keys go in before the scene opens, so the scene never runs a frame on
        // another backend.
        if (keys != null)
            EngineInput.Of(session.World).Backend = keys;
        var skip = Ridgeline.Content.Scenes.HintsPanel.SkipControls;
        // The switch is static, so it is set just for the opening and then put back. The "or"
        // keeps it on for a test that had already turned it on itself.
        Ridgeline.Content.Scenes.HintsPanel.SkipControls = skip || withoutPanel;
        session.World.Scenes.OpenNow(scene);
        Ridgeline.Content.Scenes.HintsPanel.SkipControls = skip;
        // One frame runs before the session is handed over, so tests look at a scene that has
        // already been stepped.
        session.World.Step(GameWorld.Dt);
        return session;
    }

    private static T Widget<T>(World world, string name) where T : Component => world.Find(name)!.GetComponent<T>()!;

    /// <summary>Puts the player on a weapon lying in the level and steps until a hint shows (at most 20 frames).</summary>
    private static (Halcyra.Weapon Lying, Halcyra.PlayerController Player) StandOnALyingWeapon(World w, FirstRunHints hints)
    {
        var weapons = new List<Halcyra.Weapon>();
        w.FindObjectsByType(weapons);
        // The layer tells a weapon lying on the ground from one that is already carried.
        var lying = weapons.First(x => x.SceneObject.Layer == w.Layers.NameToLayer("PickUpItem"));
        var player = w.FindWithTag("Player")!.GetComponent<Halcyra.PlayerController>()!;
        player.Transform.Position = lying.Transform.Position;
        // Stops at the first hint of any kind, or gives up after 20 frames with no hint; the
        // caller has to check which it was.
        for (var i = 0; i < 20 && hints.Line == null; i++)
            Step(w);
        return (lying, player);
    }

    private static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Step(GameWorld.Dt);
    }

    [Fact]
    public void Every_setting_changed_on_the_menus_page_is_stored_and_in_force_at_the_next_start()
    {
        using (var first = Start("MainMenu"))
        {
            var w = first.World;
            Widget<Button>(w, "Settings").Click();
            Step(w);
            Widget<Slider>(w, "FieldOfViewSlider").Value = 90f;
            Widget<Slider>(w, "MasterVolumeSlider").Value = 40f;
            Widget<Slider>(w, "EffectsVolumeSlider").Value = 25f;
            Widget<Slider>(w, "ShakeAndRecoilSlider").Value = 10f;
            Widget<Button>(w, "InvertLookToggle").Click();
            Widget<Button>(w, "ShowFrameRateToggle").Click();
            Widget<Button>(w, "InputModeToggle").Click();
            Assert.Equal("90", Widget<Label>(w, "FieldOfViewSliderValue").Text);
            Assert.Equal("On", Widget<Button>(w, "InvertLookToggle").Text);
            Assert.Equal("Touch", Widget<Button>(w, "InputModeToggle").Text);
            // Read before the page is closed: the toggle takes effect at once, without waiting for
            // Back.
            Assert.True(GameManager.instace!.mobileControl);
            // Closing the page makes the sliders durable.
            Widget<Button>(w, "Back").Click();
            Step(w);
        }

        // A new session on the same file, opened straight into the level, so the values below can
        // only have come through the store.
        using var second = Start("Level");
        var world = second.World;
        var director = CameraDirector.Of(world);
        Assert.True(director.InvertVerticalLook);
        // The sliders count in percent: 10 becomes a kick scale of 0.1, and 40 and 25 become
        // volumes of 0.4 and 0.25. The last argument is the number of decimal places compared.
        Assert.Equal(0.1f, director.KickScale, 4);
        Assert.Equal(0.4f, AudioMix.Of(world).MasterVolume, 4);
        Assert.Equal(0.25f, AudioMix.Of(world).EffectsVolume, 4);
        Assert.True(GameManager.instace!.mobileControl);
        Assert.True(EngineInput.Of(world).SimulateTouchWithMouse);
        Assert.NotNull(world.Find("MobileInput"));
        Step(world, 40);
        // The level's normal camera is made at 60°: the main camera shows the chosen 90°.
        Assert.Equal(90f, Camera.MainOf(world)!.FieldOfView, 2);
        var fps = Widget<Label>(world, "FrameRate");
        Assert.True(fps.Enabled);
        Assert.EndsWith(" FPS", fps.Text);
    }

    /// <summary>
    /// Values outside the range move to its nearer end: 59 gives 60 and 100.5 gives 100. NaN needs
    /// its own case because it compares false with both limits and would slip through a plain
    /// clamp; it must give 60.
    /// </summary>
    [Theory]
    [InlineData(59f, 60f)]
    [InlineData(60f, 60f)]
    [InlineData(100f, 100f)]
    [InlineData(100.5f, 100f)]
    [InlineData(float.NaN, 60f)]
    public void A_stored_field_of_view_is_kept_within_60_to_100(float stored, float used)
    {
        using var s = GameSession.Create(1, null, inMemoryStore: true);
        s.Store.SetFloat(GamePreferences.FieldOfViewKey, stored);
        Assert.Equal(used, GamePreferences.FieldOfView(s.Store));
    }

    [Fact]
    public void Nothing_stored_plays_with_the_defaults()
    {
        using var s = Start("Level");
        var director = CameraDirector.Of(s.World);
        Assert.False(director.InvertVerticalLook);
        Assert.Equal(1f, director.FieldOfViewScale);
        Assert.Equal(1f, director.KickScale);
        Assert.Equal(1f, AudioMix.Of(s.World).MasterVolume);
        Assert.False(GameManager.instace!.mobileControl);
        Assert.False(Widget<Label>(s.World, "FrameRate").Enabled);
    }

    [Fact]
    public void The_controls_page_rebinds_a_pressed_key_swapping_it_and_keeps_it_for_the_next_start()
    {
        var keys = new ScriptedInputBackend();
        using (var first = Start("MainMenu", keys))
        {
            var w = first.World;
            Widget<Button>(w, "Controls").Click();
            Step(w);
            var page = Widget<ControlsPage>(w, "ControlsPanel");
            Assert.False(page.ShowsGamepad);
            // The page reports the waiting row by its place in the list of bindings, so the
            // expected number is looked up instead of being written in.
            var jump = IndexOf(w, InputBindings.Actions.Jump);
            Widget<Button>(w, "JumpBinding").Click();
            Step(w);
            Assert.Equal(jump, page.WaitingRow);
            Assert.Equal("Press a key for Jump", Widget<Label>(w, "PromptText").Text);
            // E is the pick-up key at this point and Space the jump key. Giving E to Jump must
            // hand Space to Pickup, so that no action is left without a key.
            keys.Press(KeyCode.E);
            Step(w);
            keys.Release(KeyCode.E);
            Step(w);
            // A waiting row of -1 means that no binding is waiting for a key.
            Assert.Equal(-1, page.WaitingRow);
            Assert.Equal("E", Widget<Button>(w, "JumpBinding").Text);
            Assert.Equal("Space", Widget<Button>(w, "PickupBinding").Text);
        }

        using var second = Start("Level");
        var bindings = EngineInput.Of(second.World).Bindings;
        Assert.Equal(KeyCode.E, bindings.KeyOf(InputBindings.Actions.Jump));
        Assert.Equal(KeyCode.Space, bindings.KeyOf(InputBindings.Actions.Pickup));
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_the_wait_and_keeps_the_page_open()
    {
        var keys = new ScriptedInputBackend();
        using var s = Start("MainMenu", keys);
        var w = s.World;
        Widget<Button>(w, "Controls").Click();
        Step(w);
        Widget<Button>(w, "FireBinding").Click();
        Step(w);
        keys.Press(KeyCode.Escape);
        Step(w);
        keys.Release(KeyCode.Escape);
        Step(w);
        var page = Widget<ControlsPage>(w, "ControlsPanel");
        Assert.Equal(-1, page.WaitingRow);
        // Fire still being on the mouse button shows that Escape was not taken as its new key.
        Assert.Equal(KeyCode.Mouse0, EngineInput.Of(w).Bindings.KeyOf(InputBindings.Actions.Fire));
    }

    [Fact]
    public void The_controls_hint_shows_on_the_first_level_only_and_any_key_dismisses_it()
    {
        var keys = new ScriptedInputBackend();
        using (var first = Start("Level", keys))
        {
            var w = first.World;
            var hints = FirstRunHints.Current!;
            Assert.True(hints.ShowsControls);
            Assert.Contains("W A S D: move", Widget<Label>(w, "Lines").Text);
            // Thirty frames without a key leave the panel up: it goes when a key is pressed, not
            // when time passes.
            Step(w, 30);
            Assert.True(hints.ShowsControls);
            keys.Press(KeyCode.Space);
            Step(w);
            Assert.False(hints.ShowsControls);
        }
        using var second = Start("Level");
        Assert.False(FirstRunHints.Current!.ShowsControls);
    }

    [Fact]
    public void A_run_that_leaves_the_controls_panel_out_never_shows_it_and_a_later_players_first_level_still_does()
    {
        Ridgeline.Content.Scenes.HintsPanel.SkipControls = true;
        try
        {
            using var scripted = Start("Level");
            Assert.False(FirstRunHints.Current!.ShowsControls);
            Step(scripted.World, 30);
            Assert.False(FirstRunHints.Current!.ShowsControls);
            // The skipped panel must not be marked as seen. That missing key is what lets the next
            // session on the same store show it.
            Assert.False(scripted.Store.HasKey(FirstRunHints.ControlsSeenKey));
        }
        finally
        {
            // Put back even when an assertion fails, because a static left on would hide the panel
            // from the tests that run after this one.
            Ridgeline.Content.Scenes.HintsPanel.SkipControls = false;
        }
        using var player = Start("Level");
        Assert.True(FirstRunHints.Current!.ShowsControls);
    }

    [Fact]
    public void Each_one_line_hint_is_shown_once_ever_then_fades_after_its_seconds()
    {
        using (var first = Start("Level", withoutPanel: true))
        {
            var hints = FirstRunHints.Current!;
            // Shortened to one second, so that the 62 frames below outlast it.
            hints.lineSeconds = 1f;
            hints.WeaponInReach();
            Assert.Equal("Press E to pick up the weapon", hints.Line);
            Step(first.World, 62);
            Assert.Null(hints.Line);
            // The line has already faded, so its staying null here shows that the hint is spent,
            // not merely still on screen.
            hints.WeaponInReach();
            Assert.Null(hints.Line);
            // The new key is bound before the hint is asked for, and the text must name T: hints
            // read the binding in force and hold no fixed key name.
            EngineInput.Of(first.World).Bindings.RebindKey(InputBindings.Actions.Reload, KeyCode.T, out _);
            hints.MagazineEmpty();
            Assert.Equal("Magazine empty: press T to reload", hints.Line);
        }
        using var second = Start("Level");
        FirstRunHints.Current!.WeaponInReach();
        FirstRunHints.Current!.MagazineEmpty();
        Assert.Null(FirstRunHints.Current!.Line);
    }

    [Fact]
    public void Walking_into_a_weapon_and_firing_a_dry_magazine_bring_their_hints_once()
    {
        using var level = Start("Level", withoutPanel: true);
        var w = level.World;
        var hints = FirstRunHints.Current!;
        var (lying, player) = StandOnALyingWeapon(w, hints);
        Assert.Equal("Press E to pick up the weapon", hints.Line);

        Assert.True(w.Store.GetInt(FirstRunHints.EmptyMagazineSeenKey, 0) == 0);
        // The pick-up hint was shown by walking up to the weapon, and the empty-magazine hint is
        // still unspent. Equipping and two steps put the weapon in the player's hands.
        player.OnItemEquip();
        Step(w, 2);
        // The variable still refers to the same weapon, now the held one, so this empties the
        // magazine that OnFire is about to use.
        lying.currentAmmo = 0;
        player.OnFire();
        Assert.Equal(1, w.Store.GetInt(FirstRunHints.EmptyMagazineSeenKey, 0));
        Assert.StartsWith("Magazine empty", hints.Line);
        // Gone the moment it stops being true: the reload begins.
        player.OnReload();
        Step(w, 3);
        Assert.True(player.IsReloading());
        Assert.Null(hints.Line);
    }

    [Fact]
    public void The_pick_up_hint_goes_the_frame_the_weapon_is_taken_and_a_dry_magazine_with_no_reserve_brings_no_reload_hint()
    {
        using var level = Start("Level", withoutPanel: true);
        var w = level.World;
        var hints = FirstRunHints.Current!;
        var (lying, player) = StandOnALyingWeapon(w, hints);
        Assert.NotNull(hints.Line);
        player.OnItemEquip();
        Step(w);
        Assert.Null(hints.Line); // not seconds later

        // Magazine and reserve are both emptied: with nothing left to load, advice to reload would
        // be of no use.
        lying.currentAmmo = 0;
        lying.totalAmmo = 0;
        player.OnFire();
        Assert.Null(hints.Line);
        Assert.Equal(0, w.Store.GetInt(FirstRunHints.EmptyMagazineSeenKey, 0)); // kept for a magazine a reload can fill
    }

    /// <summary>
    /// Gives the action's place in the list of bindings, or -1 when it is not there.
    /// </summary>
    private static int IndexOf(World w, string action)
    {
        var all = EngineInput.Of(w).Bindings.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].Action == action)
                return i;
        return -1;
    }

    public void Dispose()
    {
        // A folder that cannot be removed, for instance because a file in it is still open, must
        // not fail a test that has otherwise passed.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
