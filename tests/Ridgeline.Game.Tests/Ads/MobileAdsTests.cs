/*
 * Tests the ad SDK directly, without a game world. Harness joins a MobileAds to a MainThreadQueue:
 * requests are answered on worker threads, which post callbacks to the queue, and Deliver waits
 * for them and runs the callbacks on the test's thread. Handlers note what they hear in Events, so
 * tests can compare order as well as content. Countdowns move only through Screen.Advance, not
 * with real time. The last tests cover banner placement as plain arithmetic and the queue by
 * itself.
 */
using System.Numerics;
using Ridgeline.Ads;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>The SDK stand-in on its own: fill, failures, threads, the full-screen lifecycle, banners.</summary>
public class MobileAdsTests
{
    /// <summary>
    /// An upper limit for waits on other threads. A wait ends as soon as its condition holds, so
    /// the full 20 s are spent only when something has gone wrong.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    private sealed class Harness : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor's body, so Queue already exists when it
        /// is handed over here.
        /// </summary>
        public Harness(MobileAdsOptions options) => Sdk = new MobileAds(Queue, options);

        public MainThreadQueue Queue { get; } = new();

        public MobileAds Sdk { get; }

        public List<string> Events { get; } = [];

        /// <summary>Waits for the workers, then runs what they posted, on this (the "main") thread.</summary>
        public void Deliver()
        {
            // The wait has to come before the drain; the other way round, a callback posted a
            // moment later would stay in the queue.
            Assert.True(Sdk.WaitForIdle(Generous));
            Queue.Drain();
        }

        /// <summary>
        /// Turns main-thread delivery on, so the callback runs inside Deliver and both locals are
        /// set by the time they are read. Usable only with options under which the load succeeds,
        /// since an error fails the test.
        /// </summary>
        public InterstitialAd LoadInterstitial(AdRequest? request = null)
        {
            InterstitialAd? loaded = null;
            LoadAdError? failed = null;
            Sdk.RaiseAdEventsOnMainThread = true;
            Sdk.LoadInterstitialAd("unit", request ?? new AdRequest(), (ad, error) => (loaded, failed) = (ad, error));
            Deliver();
            Assert.Null(failed);
            return Assert.IsType<InterstitialAd>(loaded);
        }

        /// <summary>
        /// Events is a plain list without a lock, so these handlers count on the main-thread
        /// delivery that LoadInterstitial turns on.
        /// </summary>
        public void Listen(InterstitialAd ad)
        {
            ad.OnAdFullScreenContentOpened += () => Events.Add("opened");
            ad.OnAdImpressionRecorded += () => Events.Add("impression");
            ad.OnAdPaid += v => Events.Add($"paid {v.Value} {v.CurrencyCode}");
            ad.OnAdClicked += () => Events.Add("clicked");
            ad.OnAdFullScreenContentClosed += () => Events.Add("closed");
            ad.OnAdFullScreenContentFailed += e => Events.Add($"failed {e.Code}");
        }

        public void Dispose() => Sdk.Dispose();
    }

    /// <summary>
    /// The unit id is judged before the rates matter: an empty or blank one is an invalid request
    /// even at a fill rate of 1. A fill rate that is not a number counts as no fill.
    /// </summary>
    public static TheoryData<string, double, double, string, int?> LoadOutcomes => new()
    {
        // unit id, fill rate, load failure rate, expected, expected error code
        { "unit", 1.0, 0.0, "ad", null },
        { "unit", 0.0, 0.0, "error", AdErrorCodes.NoFill },
        { "unit", 1.0, 1.0, "error", AdErrorCodes.NetworkError },
        { "", 1.0, 0.0, "error", AdErrorCodes.InvalidRequest },
        { "   ", 1.0, 0.0, "error", AdErrorCodes.InvalidRequest },
        { "unit", double.NaN, 0.0, "error", AdErrorCodes.NoFill },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_completes_once_with_either_an_ad_or_an_error(string unit, double fill, double failure, string expected, int? code)
    {
        using var h = new Harness(MobileAdsOptions.Immediate with { FillRate = fill, LoadFailureRate = failure });
        h.Sdk.RaiseAdEventsOnMainThread = true;
        var calls = new List<(InterstitialAd? Ad, LoadAdError? Error)>();
        h.Sdk.LoadInterstitialAd(unit, new AdRequest(), (ad, error) => calls.Add((ad, error)));
        h.Deliver();
        // A second round gives a callback raised twice the chance to show up, which Assert.Single
        // would then reject.
        h.Deliver();

        var (ad, error) = Assert.Single(calls);
        if (expected == "ad")
        {
            Assert.NotNull(ad);
            Assert.Null(error);
            // Ties the response to the creative that was delivered, so that a logged response can
            // be traced to its ad.
            Assert.Contains(ad!.Creative.Id, ad.GetResponseInfo().ToString());
            return;
        }
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        Assert.Contains($"Code: {code}", error.ToString());
        // A server that answered leaves a response behind; a request that never left does not.
        Assert.Equal(code == AdErrorCodes.NoFill, error.ResponseInfo != null);
    }

    [Fact]
    public void An_empty_catalogue_answers_no_fill()
    {
        // The fill rate is left as it is, so the missing ad comes from the empty catalogue alone,
        // and it is reported as an error, not thrown.
        using var h = new Harness(MobileAdsOptions.Immediate with { Catalogue = [] });
        h.Sdk.RaiseAdEventsOnMainThread = true;
        LoadAdError? failed = null;
        h.Sdk.LoadInterstitialAd("unit", new AdRequest(), (_, e) => failed = e);
        h.Deliver();
        Assert.Equal(AdErrorCodes.NoFill, failed!.Code);
    }

    [Fact]
    public void Nothing_arrives_before_the_latency_and_nothing_after_shutdown()
    {
        // Not a using variable, because the test disposes it halfway and then looks at the queue
        // again.
        var h = new Harness(MobileAdsOptions.Immediate with { Latency = TimeSpan.FromMinutes(5) });
        h.Sdk.RaiseAdEventsOnMainThread = true;
        var called = false;
        h.Sdk.Initialize(_ => called = true);
        h.Sdk.LoadInterstitialAd("unit", new AdRequest(), (_, _) => called = true);
        // One for the initialisation and one for the load, both held back by the five-minute
        // latency.
        Assert.Equal(2, h.Sdk.PendingWork);
        Assert.Equal(0, h.Queue.Drain());
        h.Dispose();
        // Drain returns how many actions it ran, so 0 shows that shutting down did not push the
        // pending answers out.
        Assert.Equal(0, h.Queue.Drain());
        Assert.False(called);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callbacks_and_events_run_on_the_main_thread_only_with_the_option_on(bool mainThread)
    {
        using var h = new Harness(MobileAdsOptions.Immediate);
        var main = Environment.CurrentManagedThreadId;
        // With the option off, callbacks may come from several workers at once, which an ordinary
        // list would not withstand.
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        InterstitialAd? loaded = null;
        using var opened = new ManualResetEventSlim();
        h.Sdk.RaiseAdEventsOnMainThread = mainThread;
        h.Sdk.Initialize(_ => threads.Add(Environment.CurrentManagedThreadId));
        h.Sdk.LoadInterstitialAd("unit", new AdRequest(), (ad, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            loaded = ad;
        });
        // Needed in both cases: with the option on it runs the callbacks, with it off its wait for
        // the workers makes sure that loaded has been set.
        h.Deliver();
        Assert.NotNull(loaded);
        loaded!.OnAdFullScreenContentOpened += () =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            opened.Set();
        };
        loaded.Show();
        h.Deliver();
        // With the option off the handler runs on another thread, so the test waits for its signal
        // before counting.
        Assert.True(opened.Wait(Generous));

        // One entry each from initialisation, load and opening; the count keeps the checks below
        // from passing on an empty bag.
        Assert.Equal(3, threads.Count);
        if (mainThread)
            Assert.All(threads, t => Assert.Equal(main, t));
        else
            Assert.All(threads, t => Assert.NotEqual(main, t));
    }

    [Fact]
    public void A_shown_interstitial_opens_records_and_pays_then_closes_after_its_countdown()
    {
        var catalogue = new[] { new HouseAd { Id = "big", Advertiser = "A", Headline = "H", ValueMicros = 120_000, CurrencyCode = "USD" } };
        using var h = new Harness(MobileAdsOptions.Immediate with { Catalogue = catalogue, CloseCountdownSeconds = 3f });
        var ad = h.LoadInterstitial();
        h.Listen(ad);
        Assert.True(ad.CanShowAd());

        ad.Show();
        h.Deliver();
        Assert.Equal(["opened", "impression", "paid 120000 USD"], h.Events);
        // Fetched while the ad is up, so its countdown can still be read through this reference.
        var shown = h.Sdk.Screen.FullScreen!;
        Assert.Same(catalogue[0], shown.Creative);
        Assert.False(ad.CanShowAd());

        h.Sdk.Screen.ClickFullScreen();
        h.Sdk.Screen.Advance(2.9f);
        h.Deliver();
        // 3 − 2.9 leaves 0.1 s, which is reported as 1: the seconds left are rounded up, so 0 is
        // not shown while the ad is still held open.
        Assert.Equal(1, shown.SecondsLeft);
        Assert.True(h.Sdk.Screen.IsShowingFullScreen);
        // Brings the total to 3.1 s, past the countdown of 3 s, and the ad closes by itself.
        h.Sdk.Screen.Advance(0.2f);
        h.Deliver();
        Assert.False(h.Sdk.Screen.IsShowingFullScreen);
        Assert.Equal(["opened", "impression", "paid 120000 USD", "clicked", "closed"], h.Events);
    }

    [Fact]
    public void A_person_closes_the_ad_only_once_the_close_button_is_offered()
    {
        using var h = new Harness(MobileAdsOptions.Immediate with { CloseCountdownSeconds = 2f });
        // With AutoClose off, the end of the countdown merely permits closing, and the ad stays
        // until Close is called.
        h.Sdk.Screen.AutoClose = false;
        var ad = h.LoadInterstitial();
        h.Listen(ad);
        ad.Show();
        // Close reports refusal through its result and leaves the ad up while the countdown of 2 s
        // is running.
        Assert.False(h.Sdk.Screen.Close());
        h.Sdk.Screen.Advance(5f);
        Assert.True(h.Sdk.Screen.IsShowingFullScreen);
        Assert.True(h.Sdk.Screen.FullScreen!.CanClose);
        Assert.True(h.Sdk.Screen.Close());
        h.Deliver();
        Assert.Equal("closed", h.Events[^1]);
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_says_why_through_its_failed_event()
    {
        using var h = new Harness(MobileAdsOptions.Immediate with { ShowFailureRate = 1 });
        var ad = h.LoadInterstitial();
        h.Listen(ad);
        ad.Show();
        h.Deliver();
        // A refused show raises the failed event alone, with no opened or impression before it.
        Assert.Equal([$"failed {AdErrorCodes.PresentationFailed}"], h.Events);
        Assert.False(h.Sdk.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void An_interstitial_shows_once_and_not_while_another_covers_the_screen()
    {
        using var h = new Harness(MobileAdsOptions.Immediate);
        var first = h.LoadInterstitial();
        var second = h.LoadInterstitial();
        h.Listen(first);
        first.Show();
        Assert.False(second.CanShowAd());
        second.OnAdFullScreenContentFailed += e => h.Events.Add($"second failed {e.Code}");
        second.Show();
        // Two reasons apply to the first ad now, as it is used and the screen is covered, by
        // itself. The code expected for it is AdAlreadyUsed, so having been used takes precedence.
        first.Show();
        h.Deliver();
        Assert.Contains($"second failed {AdErrorCodes.FullScreenBusy}", h.Events);
        Assert.Contains($"failed {AdErrorCodes.AdAlreadyUsed}", h.Events);
    }

    [Fact]
    public void A_destroyed_ad_leaves_the_screen_and_raises_nothing_more()
    {
        using var h = new Harness(MobileAdsOptions.Immediate);
        var ad = h.LoadInterstitial();
        h.Listen(ad);
        ad.Show();
        // Destroyed before the queue is drained, so events from Show that are still on their way
        // must be dropped on delivery.
        ad.Destroy();
        h.Deliver();
        Assert.Empty(h.Events);
        Assert.False(h.Sdk.Screen.IsShowingFullScreen);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_request_keyword_prefers_the_house_ads_that_suit_it()
    {
        using var h = new Harness(MobileAdsOptions.Immediate);
        // Eight loads in a row make it unlikely that a random pick would pass for a preference.
        for (var i = 0; i < 8; i++)
        {
            var request = new AdRequest();
            request.Keywords.Add("SHOOTER");
            var ad = h.LoadInterstitial(request);
            Assert.Equal("house-starfall-tactics", ad.Creative.Id);
        }
    }

    [Fact]
    public void Waiting_for_idle_waits_for_every_load_however_many_are_on_their_way_at_once()
    {
        using var h = new Harness(MobileAdsOptions.Immediate);
        h.Sdk.RaiseAdEventsOnMainThread = true;
        const int perThread = 500;
        var callers = new Thread[4];
        for (var t = 0; t < callers.Length; t++)
        {
            callers[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                    h.Sdk.LoadInterstitialAd("unit", new AdRequest(), (_, _) => { });
            });
            callers[t].Start();
        }
        // All requests must have been made before the wait begins, or the SDK could be idle for a
        // moment between two of them.
        foreach (var caller in callers)
            caller.Join();

        Assert.True(h.Sdk.WaitForIdle(Generous));
        Assert.Equal(0, h.Sdk.PendingWork);
        // 4 × 500 = 2000 callbacks, one for each load; a smaller number would mean that
        // WaitForIdle returned before the last was posted.
        Assert.Equal(callers.Length * perThread, h.Queue.Drain());
    }

    [Fact]
    public void A_seeded_network_answers_the_same_way_every_run()
    {
        static string Run()
        {
            using var h = new Harness(MobileAdsOptions.Immediate with { FillRate = 0.5, Seed = 7 });
            h.Sdk.RaiseAdEventsOnMainThread = true;
            var outcomes = new string[12];
            for (var i = 0; i < outcomes.Length; i++)
            {
                // The loop has one i for all its rounds, and it stands at 12 when the callbacks
                // run. The copy gives each callback its own slot, so outcomes are kept in the
                // order asked.
                var slot = i;
                h.Sdk.LoadInterstitialAd("unit", new AdRequest(), (ad, _) => outcomes[slot] = ad?.Creative.Id ?? "none");
            }
            h.Deliver();
            return string.Join(",", outcomes);
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Both outcomes must occur, otherwise two runs could agree simply because every answer was
        // the same.
        Assert.Contains("none", first);
        Assert.Contains("house-", first);
    }

    [Fact]
    public void A_banner_is_on_the_screen_from_its_creation_and_shows_what_is_loaded_into_it()
    {
        var catalogue = new[] { new HouseAd { Id = "strip", Advertiser = "A", Headline = "H", ValueMicros = 5000, CurrencyCode = "EUR" } };
        using var h = new Harness(MobileAdsOptions.Immediate with { Catalogue = catalogue });
        h.Sdk.RaiseAdEventsOnMainThread = true;
        var view = h.Sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Top);
        view.OnBannerAdLoaded += () => h.Events.Add("loaded");
        view.OnAdImpressionRecorded += () => h.Events.Add("impression");
        view.OnAdPaid += v => h.Events.Add($"paid {v.Value} {v.CurrencyCode}");
        view.OnAdClicked += () => h.Events.Add("clicked");
        view.OnAdFullScreenContentOpened += () => h.Events.Add("opened");
        view.OnAdFullScreenContentClosed += () => h.Events.Add("closed");
        // The view is listed as soon as it is created, before it has any creative or response to
        // show.
        Assert.Equal([view], h.Sdk.Screen.Banners);
        Assert.Null(view.Creative);
        Assert.Null(view.GetResponseInfo());

        view.LoadAd(new AdRequest());
        h.Deliver();
        Assert.Same(catalogue[0], view.Creative);
        Assert.Contains("strip", view.GetResponseInfo()!.ToString());
        Assert.Equal(["loaded", "impression", "paid 5000 EUR"], h.Events);

        // A click opens a landing page that takes the full-screen place, with a kind of its own to
        // tell it from an interstitial.
        h.Sdk.Screen.ClickBanner(view);
        Assert.Equal(FullScreenAdKind.BannerLanding, h.Sdk.Screen.FullScreen!.Kind);
        // The landing page has no long countdown: a tenth of a second is enough for it to close.
        h.Sdk.Screen.Advance(0.1f);
        h.Deliver();
        Assert.Equal(["loaded", "impression", "paid 5000 EUR", "clicked", "opened", "closed"], h.Events);
    }

    [Fact]
    public void A_destroyed_banner_leaves_the_screen_and_a_load_still_on_its_way_is_dropped()
    {
        using var h = new Harness(MobileAdsOptions.Immediate with { Latency = TimeSpan.FromMinutes(5) });
        h.Sdk.RaiseAdEventsOnMainThread = true;
        var view = h.Sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Top);
        var events = 0;
        view.OnBannerAdLoaded += () => events++;
        view.OnBannerAdLoadFailed += _ => events++;
        view.LoadAd(new AdRequest());
        view.Destroy();
        Assert.Empty(h.Sdk.Screen.Banners);
        // Clicking a view that has left the screen does nothing: it neither throws nor opens a
        // landing page.
        h.Sdk.Screen.ClickBanner(view);
        Assert.False(h.Sdk.Screen.IsShowingFullScreen);
        h.Sdk.Dispose();
        // Neither the loaded nor the failed event may arrive for the destroyed view, even once the
        // SDK has shut down with its load pending.
        Assert.Equal(0, h.Queue.Drain());
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The banner is 320 by 50 before scaling. At scale 1.5 it is 480 wide, so on a 1280 screen the
    /// centred x is (1280 − 480) / 2 = 400. At the bottom, y is 720 − 50 = 670; at the top right, x
    /// is 1280 − 320 = 960.
    /// </summary>
    public static TheoryData<AdPosition, float, float, float, float> Placements => new()
    {
        // position, screen width, scale, expected x, expected y (screen height 720)
        { AdPosition.Top, 1280f, 1.5f, 400f, 0f },
        { AdPosition.Top, 1920f, 2.25f, 600f, 0f },
        { AdPosition.Bottom, 1280f, 1f, 480f, 670f },
        { AdPosition.TopRight, 1280f, 1f, 960f, 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_banner_is_placed_by_its_position_and_scaled_from_its_size(AdPosition position, float width, float scale, float x, float y)
    {
        var (at, size) = BannerPlacement.Place(position, AdSize.Banner, new Vector2(width, 720f), scale);
        Assert.Equal(new Vector2(x, y), at);
        Assert.Equal(new Vector2(320f, 50f) * scale, size);
    }

    [Fact]
    public void A_banner_wider_than_the_screen_shrinks_to_fit_keeping_its_shape()
    {
        // Scaled by 2 the banner would be 640 wide on a screen of 240, so the width is cut to 240
        // and the height follows in proportion: 240 × 50 / 320 = 37.5.
        var (at, size) = BannerPlacement.Place(AdPosition.Top, AdSize.Banner, new Vector2(240f, 400f), 2f);
        Assert.Equal(Vector2.Zero, at);
        Assert.Equal(240f, size.X, 3);
        Assert.Equal(240f * 50f / 320f, size.Y, 3);
    }

    [Fact]
    public void The_main_thread_queue_runs_only_what_was_queued_when_the_drain_began()
    {
        var queue = new MainThreadQueue();
        var errors = new List<string>();
        queue.ExceptionHandler = e => errors.Add(e.Message);
        var ran = new List<int>();
        // The action posted from inside the drain waits for the next one, so an action that keeps
        // posting itself cannot trap a frame in an endless drain.
        queue.Post(() => { ran.Add(1); queue.Post(() => ran.Add(3)); });
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => ran.Add(2));
        // The throwing action counts among the three, and the one after it still runs, because its
        // exception goes to ExceptionHandler.
        Assert.Equal(3, queue.Drain());
        Assert.Equal([1, 2], ran);
        Assert.Equal(["boom"], errors);
        Assert.Equal(1, queue.Drain());
        Assert.Equal([1, 2, 3], ran);
    }
}
