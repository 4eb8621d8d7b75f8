/*
 * Checks how AdPointer divides input between the ads and the game, and that steady frames with ads
 * on screen allocate nothing. A pointer test changes the scripted devices, polls a frame through
 * the pointer and reads from the snapshot what the game would see. What the SDK makes of a press
 * comes back later: its events wait in the queue until Deliver drains it, so a test delivers
 * before it reads the event list. Where a test needs the close countdown over, it moves it on by
 * hand with Advance.
 */
using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Desktop.Tests;

/// <summary>Presses on the ads reach the SDK and never the game; other presses pass through.</summary>
public class AdPointerTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    private readonly MainThreadQueue _queue = new();
    private readonly MobileAds _sdk;
    private readonly ScriptedInputBackend _devices = new();
    private readonly AdPointer _pointer;
    /// <summary>
    /// Reused by each Frame call, so a value has to be read before the next call overwrites it.
    /// </summary>
    private readonly InputSnapshot _state = new();
    private readonly List<string> _events = [];

    public AdPointerTests()
    {
        // Two seconds leave room for a press that comes too early; Advance(2f) then uses up
        // exactly that time.
        _sdk = new MobileAds(_queue, MobileAdsOptions.Immediate with { CloseCountdownSeconds = 2f });
        _sdk.RaiseAdEventsOnMainThread = true;
        // The ad has to stay up until the test's own input closes it, or its closing would say
        // nothing about the pointer.
        _sdk.Screen.AutoClose = false;
        _devices.SetScreenSize(Screen);
        _pointer = new AdPointer(_devices, _sdk.Screen);
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>One frame of input as the engine would read it.</summary>
    private InputSnapshot Frame()
    {
        _state.Clear();
        _pointer.Poll(_state);
        return _state;
    }

    /// <summary>Presses and releases the left button at a point; true when the game saw the press.</summary>
    private bool Click(Vector2 at)
    {
        // The pointer arrives in one frame, goes down in the next and up in a third, so the press
        // begins at the new position and not on the way there.
        _devices.SetMousePosition(at);
        Frame();
        _devices.SetMouseButton(0, true);
        var seen = Frame().MouseButtons[0];
        _devices.SetMouseButton(0, false);
        Frame();
        Deliver();
        return seen;
    }

    /// <summary>
    /// Waits for the SDK's work first and drains second; the other way round, the queue could be
    /// emptied before the event was in it. The 20 s only bound a wait that hangs.
    /// </summary>
    private void Deliver()
    {
        Assert.True(_sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
        _queue.Drain();
    }

    /// <summary>
    /// The first delivery runs the load callback that sets the ad, so it must come before the ad is
    /// used. The handlers are attached before Show, so that they hear what follows from it.
    /// </summary>
    private InterstitialAd ShowInterstitial()
    {
        InterstitialAd? loaded = null;
        _sdk.LoadInterstitialAd("unit", new AdRequest(), (ad, _) => loaded = ad);
        Deliver();
        loaded!.OnAdClicked += () => _events.Add("clicked");
        loaded.OnAdFullScreenContentClosed += () => _events.Add("closed");
        loaded.Show();
        Deliver();
        return loaded;
    }

    /// <summary>
    /// The same click is made twice with only the countdown between. The early one leaves the ad up
    /// yet is still kept from the game, and the single "closed" shows that the close button does
    /// not count as a click on the ad.
    /// </summary>
    [Fact]
    public void The_close_button_closes_the_ad_only_after_the_countdown_and_the_game_sees_no_press()
    {
        ShowInterstitial();
        var close = AdLayout.Close(Screen).Centre;
        Assert.False(Click(close));
        Assert.True(_sdk.Screen.IsShowingFullScreen);

        _sdk.Screen.Advance(2f);
        Assert.False(Click(close));
        Assert.False(_sdk.Screen.IsShowingFullScreen);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void The_call_to_action_is_a_click_on_the_ad_and_a_press_elsewhere_on_it_does_nothing()
    {
        ShowInterstitial();
        Assert.False(Click(AdLayout.CallToAction(Screen).Centre));
        Assert.False(Click(new Vector2(100f, 600f)));
        Assert.Equal(["clicked"], _events);
        Assert.True(_sdk.Screen.IsShowingFullScreen);
    }

    /// <summary>
    /// The snapshot holds this press both as a key and as a mouse button, and the game must see
    /// neither. That the ad then closes shows the press was handed to it and not merely dropped.
    /// </summary>
    [Fact]
    public void A_press_reported_as_the_mouse_key_is_taken_from_the_game_too()
    {
        ShowInterstitial();
        _sdk.Screen.Advance(2f);
        _devices.SetMousePosition(AdLayout.Close(Screen).Centre);
        Frame();
        _devices.Press(KeyCode.Mouse0);
        var state = Frame();
        Assert.False(state.Keys[(int)KeyCode.Mouse0]);
        Assert.False(state.MouseButtons[0]);
        _devices.Release(KeyCode.Mouse0);
        Frame();
        Deliver();
        Assert.False(_sdk.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_game_gets_no_pointer_and_escape_closes_it_once_allowed()
    {
        ShowInterstitial();
        _devices.MoveMouse(new Vector2(30f, 10f));
        _devices.SetTouch(1, new Vector2(640f, 360f));
        var state = Frame();
        Assert.Equal(0, state.TouchCount);
        Assert.Equal(Vector2.Zero, state.MouseDelta);
        // The finger is lifted and polled before the countdown ends, so Escape alone can be what
        // closes the ad.
        _devices.LiftTouch(1);
        Frame();

        _sdk.Screen.Advance(2f);
        _devices.Press(KeyCode.Escape);
        Assert.False(Frame().Keys[(int)KeyCode.Escape]);
        Deliver();
        Assert.False(_sdk.Screen.IsShowingFullScreen);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void Escape_that_closes_an_ad_is_the_ads_until_let_go_and_the_next_press_is_the_games()
    {
        ShowInterstitial();
        _sdk.Screen.Advance(2f);
        _devices.Press(KeyCode.Escape);
        Assert.False(Frame().Keys[(int)KeyCode.Escape]);
        Deliver();
        Assert.False(_sdk.Screen.IsShowingFullScreen);
        for (var i = 0; i < 5; i++)
            Assert.False(Frame().Keys[(int)KeyCode.Escape]); // still held after the close
        // The release needs a polled frame of its own: without it the pointer would see the key
        // held throughout, and the second press would still belong to the ad.
        _devices.Release(KeyCode.Escape);
        Frame();
        _devices.Press(KeyCode.Escape);
        Assert.True(Frame().Keys[(int)KeyCode.Escape]);
    }

    [Fact]
    public void Escape_on_an_ad_over_the_level_leaves_the_level_running_as_it_was()
    {
        using var session = Ridgeline.Content.GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        var ads = Ridgeline.Game.Ads.AdsSystem.Install(world, MobileAdsOptions.Immediate with { CloseCountdownSeconds = 0.5f });
        ads.Sdk.Screen.AutoClose = false;
        var devices = new ScriptedInputBackend().SetScreenSize(Screen);
        Input.Of(world).Backend = new AdPointer(devices, ads.Sdk.Screen);
        world.Scenes.OpenNow("Level");
        // Waiting after each step lets the SDK finish before the next one, so that events do not
        // depend on thread timing.
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                world.Step(1f / 60f);
                Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            }
        }
        Step(5);
        InterstitialAd? loaded = null;
        ads.Sdk.LoadInterstitialAd("level", new AdRequest(), (ad, _) => loaded = ad);
        Step(3);
        loaded!.Show();
        Step(3);
        Assert.True(ads.Sdk.Screen.IsShowingFullScreen);
        ads.Sdk.Screen.Advance(1f);
        devices.Press(KeyCode.Escape);
        Step(20); // held a third of a second, past the close
        devices.Release(KeyCode.Escape);
        Step(5 * 60); // past the count back into the game that follows every ad
        Assert.False(ads.Sdk.Screen.IsShowingFullScreen);
        var pause = Ridgeline.Game.Pause.LevelPause.Current;
        // A level with no pause object counts as not paused; the world's own clock is checked as
        // well.
        Assert.True(pause == null || !pause.IsPaused);
        Assert.False(world.Time.Paused);
    }

    [Fact]
    public void A_click_on_a_loaded_banner_opens_its_page_and_a_click_beside_it_reaches_the_game()
    {
        var view = _sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Top);
        view.OnAdClicked += () => _events.Add("clicked");
        view.OnAdFullScreenContentOpened += () => _events.Add("opened");
        var rect = AdLayout.Banner(view, Screen);
        Assert.Equal(new Vector2(480f, 75f), rect.Size);
        // Centred at the top: (1280 − 480) / 2 = 400, so the banner spans x 400 to 880 and y 0 to
        // 75.
        Assert.Equal(new Vector2(400f, 0f), rect.Min);

        // Not loaded yet: nothing is drawn there, so the press is the game's.
        Assert.True(Click(rect.Centre));
        view.LoadAd(new AdRequest());
        Deliver();

        // Level with the banner but left of its edge at 400, so only the horizontal position makes
        // it miss.
        Assert.True(Click(new Vector2(200f, 30f)));
        Assert.False(Click(rect.Centre));
        Assert.Equal(["clicked", "opened"], _events);
        Assert.Equal(FullScreenAdKind.BannerLanding, _sdk.Screen.FullScreen!.Kind);
    }

    /// <summary>
    /// Where a press starts decides whose it is. This one starts below the banner and is dragged
    /// onto it: the game keeps seeing the button held, and letting go there opens no landing page.
    /// </summary>
    [Fact]
    public void A_press_that_starts_in_the_game_is_released_to_the_game_even_over_a_banner()
    {
        var view = _sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Top);
        view.LoadAd(new AdRequest());
        Deliver();
        var rect = AdLayout.Banner(view, Screen);

        _devices.SetMousePosition(new Vector2(200f, 300f)).SetMouseButton(0, true);
        Assert.True(Frame().MouseButtons[0]);
        _devices.SetMousePosition(rect.Centre);
        Assert.True(Frame().MouseButtons[0]);
        _devices.SetMouseButton(0, false);
        Frame();
        Deliver();
        Assert.False(_sdk.Screen.IsShowingFullScreen);
    }
}

public class AdFrameAllocationTests
{
    [Fact]
    public void Steady_frames_with_a_banner_and_a_counting_down_ad_allocate_nothing()
    {
        using var session = Ridgeline.Content.GameSession.Create(1, null, inMemoryStore: true);
        var world = session.World;
        var ads = Ridgeline.Game.Ads.AdsSystem.Install(world, MobileAdsOptions.Immediate with { CloseCountdownSeconds = 60f });
        world.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Empty", _ => { }));
        world.Scenes.OpenNow("Empty");
        var manager = world.CreateObject("Interstitial").AddComponent<InterstitialAdsManager>();
        world.CreateObject("Banner").AddComponent<BannerAd>();
        var devices = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f)).SetMousePosition(new Vector2(640f, 30f));
        var pointer = new AdPointer(devices, ads.Sdk.Screen);
        var state = new InputSnapshot();
        // Only the frame itself is counted: waiting for the stand-in's workers may block, and a
        // blocking wait makes its event object on first use, which is the test's cost, not the frame's.
        long Frames(int n)
        {
            long bytes = 0;
            for (var i = 0; i < n; i++)
            {
                // The counter is per thread, so only what the test's own thread allocates between
                // the two readings is added.
                var before = GC.GetAllocatedBytesForCurrentThread();
                state.Clear();
                pointer.Poll(state);
                world.Step(1f / 60f);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            }
            return bytes;
        }

        // The byte counts of the warm-up frames are ignored, which keeps first-use costs out of
        // the measured run.
        Frames(5);
        manager.ShowInterstitialAd();
        Frames(30); // the ad's events arrive and the handlers' first lines are written
        Assert.True(ads.Sdk.Screen.IsShowingFullScreen);
        Assert.NotNull(Assert.Single(ads.Sdk.Screen.Banners).Creative);

        // These 100 frames last about 1.7 s, far less than the 60 s countdown, so the ad is still
        // counting down throughout, as the last check confirms.
        Assert.Equal(0, Frames(100));
        Assert.True(ads.Sdk.Screen.FullScreen!.Remaining > 0f);
    }
}
