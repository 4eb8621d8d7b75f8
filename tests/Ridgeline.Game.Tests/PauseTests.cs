/*
 * Drives the level's pause through keys, gamepad, focus loss, ads and menu buttons, and checks its
 * state after each. The nested Level fixture opens the scene with a scripted input backend and an
 * ad system in place, and each test builds its own. A pause goes from Running to Menu or Ad, and
 * play returns by way of Countdown, which runs on real time while the world's clock stands. Since
 * frames still step while paused, tests compare positions and clock readings taken before and
 * after.
 */
using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Pause;
using Ridgeline.Tests.Shared;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests;

/// <summary>The level's pause: what it freezes, how it resumes, and what pauses it.</summary>
[Collection(AllocationMeter.Alone)]
public class PauseTests
{
    /// <summary>
    /// Owns one world for the length of a test; disposing it disposes the world.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public readonly GameWorld G = new();
        public readonly ScriptedInputBackend Keys = new();

        public Level(Action<GameWorld>? before = null)
        {
            // The ads and the input backend go in before the level opens, so the scene starts with
            // both in place.
            AdsSystem.Install(G.World, MobileAdsOptions.Immediate);
            EngineInput.Of(G.World).Backend = Keys;
            before?.Invoke(G);
            G.Open("Level");
            G.Step();
            SettleAds();
            // This comes after opening, since the player belongs to the level.
            G.WithUndyingPlayer();
        }

        /// <summary>Lets the ad network's answers, which come on its own threads, arrive and be handled.</summary>
        public void SettleAds()
        {
            var ads = AdsSystem.Of(G.World);
            // Handling an answer can start more ad work, so waiting and stepping repeat until both
            // the network and the queue are empty, for at most five rounds. The step is what lets
            // the game handle what has arrived.
            for (var i = 0; i < 5 && (ads.Sdk.PendingWork > 0 || ads.Queue.Count > 0); i++)
            {
                Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
                G.Step();
            }
        }

        public LevelPause Pause => LevelPause.Current!;

        /// <summary>
        /// Runs two frames: one with the key down and one with it up again, so the next tap is a
        /// new press.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Keys.Press(key);
            G.Step();
            Keys.Release(key);
            G.Step();
        }

        public Button Button(string caption) => G.World.Find(caption)!.GetComponent<Button>()!;

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Copies the positions into an array of values, so a snapshot does not change when the enemies
    /// move on.
    /// </summary>
    private static Vector3[] Positions(GameWorld g) => g.Enemies().Select(e => e.Transform.Position).ToArray();

    [Fact]
    public void Over_600_paused_frames_no_enemy_wave_routine_or_body_moves_and_the_clock_stands()
    {
        using var level = new Level();
        var g = level.G;
        var ball = g.World.CreateObject("Ball");
        ball.Transform.Position = g.Player.Transform.Position + new Vector3(3f, 8f, 3f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        // Enemies walk towards the player, and the second wave's spawn is on its timer.
        g.StepSeconds(3f);
        Assert.NotEmpty(g.Enemies());

        level.Tap(KeyCode.Escape);
        Assert.Equal(PauseState.Menu, level.Pause.State);
        Assert.True(g.World.Time.Paused);
        Assert.Equal(Ridgeline.Engine.Devices.CursorLockMode.None, g.World.Device.CursorLockState);
        Assert.NotNull(g.World.Find("PauseMenu"));
        // The snapshots are taken after the tap's two frames, when the pause already holds, so
        // movement before the pause does not count.
        var enemies = Positions(g);
        var spawned = g.Spawner.EnemiesSpawnedThisWave;
        var ballAt = ball.Transform.Position;
        var time = g.World.Time.TimeAsDouble;

        // Ten seconds at 60 frames a second, long enough for walking enemies or a running spawn
        // timer to show a change.
        g.Step(600);

        Assert.Equal(enemies, Positions(g));
        Assert.Equal(spawned, g.Spawner.EnemiesSpawnedThisWave);
        Assert.Equal(ballAt, ball.Transform.Position);
        // The clock must stand exactly, so the doubles are compared without tolerance.
        Assert.Equal(time, g.World.Time.TimeAsDouble);
        Assert.Equal(PauseState.Menu, level.Pause.State);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void A_second_press_resumes_through_a_real_time_countdown_with_the_game_still_stopped(KeyCode key)
    {
        using var level = new Level();
        var g = level.G;
        // Set before the countdown starts, so that the frame counts below fit a length of 120
        // frames.
        level.Pause.countdownSeconds = 2f;
        level.Tap(key);
        level.Tap(key);
        Assert.Equal(PauseState.Countdown, level.Pause.State);
        var label = g.World.Find("Countdown")!.GetComponent<Label>()!;
        Assert.Equal("2", label.Text);
        var time = g.World.Time.TimeAsDouble;

        g.Step(60);
        // Just under a second is left after these 60 frames and the tap's release frame, and the
        // label rounds up to whole seconds, so it reads 1.
        Assert.Equal("1", label.Text);
        Assert.Equal(time, g.World.Time.TimeAsDouble);
        Assert.True(g.World.Time.Paused);
        // With the tap's release frame, 60 and 58 frames make 119 of the 120, so the countdown is
        // still on. The two steps that follow carry it past the end.
        g.Step(58);
        Assert.Equal(PauseState.Countdown, level.Pause.State);
        g.Step(2);
        Assert.Equal(PauseState.Running, level.Pause.State);
        Assert.Null(g.World.Find("Countdown"));
        // The game clock needs a running frame after the resume before it moves on.
        g.Step();
        Assert.True(g.World.Time.TimeAsDouble > time);
    }

    [Fact]
    public void The_gamepads_start_pauses_and_the_pad_then_walks_the_menu_until_play_goes_on()
    {
        using var level = new Level();
        var g = level.G;
        var ui = UiSystem.Of(g.World);
        // Menu navigation is off during play, so the pad's stick and buttons belong to the game
        // until the pause turns it on.
        Assert.False(ui.NavigationEnabled);
        level.Keys.SetGamepadConnected(true).SetGamepadButton(GamepadButton.Start, true);
        g.Step();
        level.Keys.SetGamepadButton(GamepadButton.Start, false);
        g.Step();
        Assert.Equal(PauseState.Menu, level.Pause.State);
        Assert.True(ui.NavigationEnabled);

        level.Pause.countdownSeconds = 0.5f;
        level.Button("Resume").Click();
        // A tenth of a second more than the countdown, so it has certainly ended.
        g.StepSeconds(0.6f);
        Assert.Equal(PauseState.Running, level.Pause.State);
        Assert.False(ui.NavigationEnabled);
    }

    [Fact]
    public void A_press_held_through_the_countdown_does_not_reach_the_game_until_pressed_again()
    {
        using var level = new Level();
        var g = level.G;
        var input = EngineInput.Of(g.World);
        level.Tap(KeyCode.Escape);
        level.Button("Resume").Click();
        // Both presses begin after Resume and stay down, so they are still held when play starts.
        level.Keys.Press(KeyCode.Space).SetMouseButton(0, true);
        g.StepSeconds(level.Pause.countdownSeconds + 0.1f);
        Assert.Equal(PauseState.Running, level.Pause.State);

        g.Step();
        Assert.False(input.Bindings.GetDown(InputBindings.Actions.Jump));
        // The mouse button is physically down, yet fire reads as not held: a press made during the
        // pause stays masked until it is released.
        Assert.False(input.Bindings.GetHeld(InputBindings.Actions.Fire));
        // The release needs a frame of its own, or the input would see the key as held throughout
        // and report no new press.
        level.Keys.Release(KeyCode.Space);
        g.Step();
        level.Keys.Press(KeyCode.Space);
        g.Step();
        Assert.True(input.Bindings.GetDown(InputBindings.Actions.Jump));
    }

    [Fact]
    public void Losing_the_focus_pauses_behind_the_menu_and_getting_it_back_leaves_the_menu_up()
    {
        using var level = new Level();
        var g = level.G;
        g.World.Device.HasFocus = false;
        g.Step();
        Assert.Equal(PauseState.Menu, level.Pause.State);
        g.World.Device.HasFocus = true;
        // Half a second with the focus back would show a resume or a countdown if regaining it
        // started one.
        g.Step(30);
        Assert.Equal(PauseState.Menu, level.Pause.State);
        Assert.True(g.World.Time.Paused);
    }

    [Fact]
    public void A_full_screen_ad_over_the_running_level_stops_it_and_the_game_counts_down_after_it_closes()
    {
        using var level = new Level();
        var g = level.G;
        var screen = AdsSystem.Of(g.World).Sdk.Screen;
        // The advertiser's page opened from the banner waits for the player's close.
        screen.AutoClose = false;
        screen.ClickBanner(screen.Banners[0]);
        g.Step();
        Assert.Equal(PauseState.Ad, level.Pause.State);
        Assert.True(g.World.Time.Paused);
        // The ad pauses without building the menu, which sets this state apart from a pause by
        // key.
        Assert.Null(g.World.Find("PauseMenu"));

        screen.Close();
        g.Step();
        // The level was running when the ad opened, so closing it leads to the countdown and not
        // straight into play.
        Assert.Equal(PauseState.Countdown, level.Pause.State);
    }

    [Fact]
    public void An_ad_opened_from_the_pause_menu_hands_back_to_the_menu()
    {
        using var level = new Level();
        var g = level.G;
        // Opening the menu first is what changes the outcome: the pause returns to the state the
        // ad interrupted, here Menu instead of Countdown.
        level.Tap(KeyCode.Escape);
        var screen = AdsSystem.Of(g.World).Sdk.Screen;
        screen.AutoClose = false;
        screen.ClickBanner(screen.Banners[0]);
        g.Step();
        Assert.Equal(PauseState.Ad, level.Pause.State);
        screen.Close();
        g.Step();
        Assert.Equal(PauseState.Menu, level.Pause.State);
    }

    [Fact]
    public void Escape_on_an_open_page_closes_the_page_and_leaves_the_game_paused()
    {
        using var level = new Level();
        var g = level.G;
        level.Tap(KeyCode.Escape);
        level.Button("Settings").Click();
        g.Step();
        Assert.NotNull(g.World.Find("SettingsPanel"));
        // The press is used up by the page. If it also reached the pause, the game would go on to
        // the countdown instead of staying in Menu.
        level.Tap(KeyCode.Escape);
        Assert.Null(g.World.Find("SettingsPanel"));
        Assert.Equal(PauseState.Menu, level.Pause.State);
    }

    [Fact]
    public void Main_menu_leaves_the_paused_level_and_the_menu_runs()
    {
        using var level = new Level();
        var g = level.G;
        level.Tap(KeyCode.Escape);
        level.Button("Main Menu").Click();
        g.Step(2);
        Assert.Equal("MainMenu", g.World.Scenes.ActiveScene.Name);
        // Leaving has to lift the pause, or the menu scene would open on a stopped clock.
        Assert.False(g.World.Time.Paused);
        // The world began without a saved game, and leaving through the pause menu does not write
        // a position.
        Assert.False(g.Store.HasKey("PlayerX"));
    }

    [Fact]
    public void Paused_and_counting_down_frames_allocate_nothing()
    {
        using var level = new Level();
        var g = level.G;
        level.Tap(KeyCode.Escape);
        // Building the menu allocates, so its first frames run before the measuring starts, and
        // pending ad answers are settled so that they do not fall inside it.
        g.Step(30);
        level.SettleAds();
        var paused = AllocationMeter.BytesOf(() => g.Step(60));

        level.Button("Resume").Click();
        // Two frames let the countdown start and build its label outside the measured stretch.
        g.Step(2);
        level.SettleAds();
        // Short stretches: a stretch a collection crossed is taken again, and all of them together
        // must stay inside the 3 s countdown.
        var counting = AllocationMeter.BytesOf(() => g.Step(15));

        // Still being in Countdown after the measurement proves that no measured frame belonged to
        // resumed play.
        Assert.Equal(PauseState.Countdown, level.Pause.State);
        Assert.Equal(0, paused);
        Assert.Equal(0, counting);
    }
}
