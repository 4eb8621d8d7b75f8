/*
 * Exercises the component that registers itself as the one ads manager, starts the SDK, loads an
 * interstitial and logs what happens to it. AdsFixture supplies the world, the SDK and the
 * captured log; its LoadedManager gives a manager whose load has been answered, and Settle lets
 * outstanding SDK answers arrive. Tests then compare log lines and HeldAd, often with options
 * tuned so that the outcome is certain. The registration is static and so shared between tests,
 * which is why each one disposes its fixture.
 */
using Ridgeline.Ads;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Ads;

public class InterstitialAdsManagerTests
{
    /// <summary>
    /// As the sole entry in a catalogue it is bound to be picked, and its value and currency give
    /// the expected line "paid 120000 USD".
    /// </summary>
    private static readonly HouseAd BigSpender = new()
    {
        Id = "big-spender",
        Advertiser = "A",
        Headline = "H",
        ValueMicros = 120_000,
        CurrencyCode = "USD",
    };

    [Fact]
    public void The_first_manager_registers_and_a_second_destroys_its_own_object()
    {
        using var f = new AdsFixture();
        var first = f.Add<InterstitialAdsManager>("First");
        var second = f.Add<InterstitialAdsManager>("Second");
        // No frame has run yet, so registration and the duplicate's refusal both happen while the
        // component is being added.
        Assert.Same(first, InterstitialAdsManager.Instance);
        Assert.Equal(["AdsManager initialized"], f.Log.Texts(LogLevel.Info));
        Assert.Equal(["AdsManager instance already exists"], f.Log.Texts(LogLevel.Error));

        // The duplicate's object is still there until this frame carries out its destruction.
        f.Game.Step();
        Assert.Null(f.World.Find("Second"));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, InterstitialAdsManager.Instance);
    }

    [Fact]
    public void A_duplicate_built_with_a_loaded_scene_is_gone_before_its_first_frame()
    {
        using var f = new AdsFixture();
        f.World.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("TwoManagers", ctx =>
        {
            ctx.World.CreateObject("First").AddComponent<InterstitialAdsManager>();
            ctx.World.CreateObject("Second").AddComponent<InterstitialAdsManager>();
        }));
        // Both managers are created inside the scene's build, so the duplicate is refused in the
        // same frame that brings the scene in.
        f.World.Scenes.LoadScene("TwoManagers");
        f.Game.Step();
        Assert.Null(f.World.Find("Second"));
        Assert.Equal("First", InterstitialAdsManager.Instance!.SceneObject.Name);
        f.Game.Step();
        f.Settle();
        // Exactly one loaded line shows that the duplicate was removed before it could start a
        // load of its own.
        Assert.Single(f.Log.Texts(LogLevel.Info), t => t.StartsWith("Interstitial ad loaded !!", StringComparison.Ordinal));
        Assert.Equal(["AdsManager instance already exists"], f.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_registration_lapses_with_its_scene_object()
    {
        using var f = new AdsFixture();
        var first = f.Add<InterstitialAdsManager>("First");
        f.World.Destroy(first.SceneObject);
        f.Game.Step();
        // Goes through the == operator, whereas Assert.Null would look at the bare reference.
        Assert.True(InterstitialAdsManager.Instance == null);
        var next = f.Add<InterstitialAdsManager>("Next");
        Assert.Same(next, InterstitialAdsManager.Instance);
        // The next manager registers without the duplicate error, so the destroyed one no longer
        // holds the place.
        Assert.Empty(f.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Start_up_sets_main_thread_delivery_initialises_and_loads_without_waiting()
    {
        // The long latency keeps everything that was asked for pending, so PendingWork can be
        // counted exactly.
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { Latency = TimeSpan.FromMinutes(5) });
        f.Add<InterstitialAdsManager>("Ads");
        // Adding the component does not touch the SDK yet; the first frame does.
        Assert.False(f.Sdk.RaiseAdEventsOnMainThread);
        f.Game.Step();
        Assert.True(f.Sdk.RaiseAdEventsOnMainThread);
        // Initialisation and the load are both on their way at once.
        Assert.Equal(2, f.Sdk.PendingWork);
    }

    [Fact]
    public void A_loaded_ad_is_logged_with_its_response_and_handlers_run_on_the_main_thread()
    {
        using var f = new AdsFixture();
        var threads = new ThreadSink();
        // Added before the manager, so the sink also hears the lines logged during start-up and
        // loading.
        f.World.Log.AddSink(threads);
        var manager = f.LoadedManager();

        var lines = f.Log.Texts(LogLevel.Info);
        Assert.Contains("Ads Initialised !!", lines);
        var loaded = Assert.Single(lines, t => t.StartsWith("Interstitial ad loaded !!", StringComparison.Ordinal));
        var ad = manager.HeldAd!;
        Assert.Equal("Interstitial ad loaded !!" + ad.GetResponseInfo(), loaded);

        manager.ShowInterstitialAd();
        f.Settle();
        // The test's own thread steps the game and so plays the main thread.
        var main = Environment.CurrentManagedThreadId;
        Assert.All(threads.Lines, l => Assert.Equal(main, l.Thread));
        // Without this line the thread check could pass on the loading messages alone, with no ad
        // event among them.
        Assert.Contains(threads.Lines, l => l.Text == "Interstitial ad full screen content opened.");
    }

    [Fact]
    public void A_shown_ad_logs_opened_impression_paid_and_after_its_countdown_closed()
    {
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { Catalogue = [BigSpender], CloseCountdownSeconds = 1f });
        var manager = f.LoadedManager();
        // Drops the loading lines, so Lines() starts with the showing of the ad.
        f.Log.Clear();

        manager.ShowInterstitialAd();
        Assert.True(f.Sdk.Screen.IsShowingFullScreen);
        f.Settle();
        Assert.Equal(
            ["Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.", "Interstitial ad paid 120000 USD."],
            f.Lines());

        f.Sdk.Screen.ClickFullScreen();
        // 1.1 s is just past the one-second countdown, after which the ad closes without anyone
        // closing it.
        f.Game.StepSeconds(1.1f);
        f.Settle();
        Assert.False(f.Sdk.Screen.IsShowingFullScreen);
        // The first three lines were checked above, so the range skips them and leaves the click
        // and the close.
        Assert.Equal(["Interstitial ad was clicked.", "Interstitial ad full screen content closed."], f.Lines()[3..]);
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_error_and_leaves_nothing_to_show()
    {
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { FillRate = 0 });
        // Despite its name, LoadedManager returns here with the load answered by an error, because
        // a fill rate of 0 yields no ad.
        var manager = f.LoadedManager();
        var failed = Assert.Single(f.Log.Texts(LogLevel.Error));
        Assert.StartsWith("Interstitial ad failed to load" + "Code: 3", failed, StringComparison.Ordinal);
        Assert.Null(manager.HeldAd);

        manager.ShowInterstitialAd();
        Assert.Equal("Intersititial ad not ready!!", f.Log.Texts(LogLevel.Info)[^1]);
        f.Settle();
        Assert.False(f.Sdk.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void An_ad_that_fails_to_open_logs_the_error_line()
    {
        // The load itself succeeds; the failure comes at the moment of showing and arrives through
        // the ad's event.
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { ShowFailureRate = 1 });
        var manager = f.LoadedManager();
        manager.ShowInterstitialAd();
        f.Settle();
        var line = Assert.Single(f.Log.Texts(LogLevel.Error));
        Assert.Equal("Interstitial ad failed to open full screen content with error : " + $"Code: {AdErrorCodes.PresentationFailed}, Message: The ad could not be presented., Domain: {AdError.SdkDomain}", line);
    }

    [Fact]
    public void The_same_ad_is_offered_again_and_the_sdk_says_it_cannot_be_shown_twice()
    {
        // With no countdown the ad has closed again by the end of Settle, so the second attempt
        // meets a used ad and not a busy screen.
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { CloseCountdownSeconds = 0f });
        var manager = f.LoadedManager();
        var ad = manager.HeldAd;
        manager.ShowInterstitialAd();
        f.Settle();
        Assert.False(f.Sdk.Screen.IsShowingFullScreen);

        manager.ShowInterstitialAd();
        // The manager keeps the used ad and does not fetch another by itself; a new one needs a
        // call to LoadInterstitialAd.
        Assert.Same(ad, manager.HeldAd);
        Assert.Equal("Intersititial ad not ready!!", f.Log.Texts(LogLevel.Info)[^1]);
        Assert.Single(f.Log.Texts(LogLevel.Info), t => t == "Interstitial ad full screen content opened.");
    }

    [Fact]
    public void Loading_again_destroys_the_held_ad_before_asking_for_a_new_one()
    {
        using var f = new AdsFixture();
        var manager = f.LoadedManager();
        var old = manager.HeldAd!;
        manager.LoadInterstitialAd();
        // The old ad is gone as soon as the call returns, and nothing is held until the new load
        // is answered, so a show in between finds no ad.
        Assert.True(old.IsDestroyed);
        Assert.Null(manager.HeldAd);
        f.Settle();
        Assert.NotSame(old, manager.HeldAd);
        Assert.True(manager.HeldAd!.CanShowAd());
    }
}
