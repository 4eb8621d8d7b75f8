/*
 * Follows a banner component from start-up through loading, clicks, replacement and failure,
 * mostly by comparing the exact log lines it writes. Started adds the component and runs one
 * frame, which creates the view and asks for an ad; the answer arrives only when Settle lets the
 * SDK's workers finish and drains their queue. Tests clear the log between these steps so that the
 * later lines stand alone.
 */
using Ridgeline.Ads;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Ads;

public class BannerAdTests
{
    /// <summary>
    /// A catalogue of just this ad makes the paid event predictable. The log prints the amount in
    /// micros as it stands, so 5000 appears unconverted although it is 0.005 EUR.
    /// </summary>
    private static readonly HouseAd Strip = new()
    {
        Id = "strip",
        Advertiser = "A",
        Headline = "H",
        ValueMicros = 5000,
        CurrencyCode = "EUR",
    };

    /// <summary>
    /// Returns with the load still outstanding: the view exists, but its result has not been
    /// logged. Call Settle to get the loaded state.
    /// </summary>
    private static BannerAd Started(AdsFixture f)
    {
        var banner = f.Add<BannerAd>("Banner");
        f.Game.Step();
        return banner;
    }

    [Fact]
    public void Start_up_creates_one_top_banner_then_loads_it_and_logs_its_events()
    {
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { Catalogue = [Strip] });
        var threads = new ThreadSink();
        // Added before the banner starts, so the thread of each line the banner writes is kept for
        // the check at the end.
        f.World.Log.AddSink(threads);
        var banner = Started(f);
        Assert.Equal(["AdsManager initialized", "Creating banner view", "Loading banner ad."], f.Lines());
        var view = Assert.Single(f.Sdk.Screen.Banners);
        Assert.Same(view, banner.HeldView);
        Assert.Equal(AdSize.Banner, view.Size);
        Assert.Equal(new AdSize(320, 50), view.Size);
        Assert.Equal(AdPosition.Top, view.Position);
        Assert.True(f.Sdk.RaiseAdEventsOnMainThread);

        f.Settle();
        var lines = f.Lines();
        Assert.Contains("Ads Initialised !!", lines);
        Assert.Contains("Banner view loaded an ad with response : " + view.GetResponseInfo(), lines);
        // Initialisation completes on a worker of its own, so only the banner's lines keep an order.
        var bannerLines = lines.Where(l => l.StartsWith("Banner view", StringComparison.Ordinal)).ToList();
        // The range takes the last two banner lines; the impression must come before the payment.
        Assert.Equal(["Banner view recorded an impression.", "Banner view paid 5000 EUR."], bannerLines[^2..]);
        var main = Environment.CurrentManagedThreadId;
        // The SDK works on other threads, but its events are raised through the queue during a
        // frame, so each line must carry the test's own thread.
        Assert.All(threads.Lines, l => Assert.Equal(main, l.Thread));
    }

    [Fact]
    public void A_click_logs_clicked_and_opened_and_closing_the_page_logs_closed()
    {
        using var f = new AdsFixture();
        var banner = Started(f);
        f.Settle();
        f.Log.Clear();
        f.Sdk.Screen.ClickBanner(banner.HeldView!);
        f.Settle();
        f.Settle();
        Assert.Equal(["Banner view was clicked.", "Banner view full screen content opened.", "Banner view full screen content closed."], f.Lines());
    }

    [Fact]
    public void Loading_again_reuses_the_held_view()
    {
        using var f = new AdsFixture();
        var banner = Started(f);
        var view = banner.HeldView;
        f.Settle();
        f.Log.Clear();
        banner.LoadAd();
        // No "Creating banner view" line appears, which shows that LoadAd creates a view only when
        // none is held.
        Assert.Equal(["Loading banner ad."], f.Lines());
        Assert.Same(view, banner.HeldView);
        Assert.Single(f.Sdk.Screen.Banners);
        f.Settle();
        Assert.StartsWith("Banner view loaded an ad with response : ", f.Lines()[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Creating_a_view_while_one_is_held_destroys_the_old_one_and_its_events_go_quiet()
    {
        using var f = new AdsFixture();
        var banner = Started(f);
        var old = banner.HeldView!;
        f.Log.Clear();

        // Called before Settle, so the first view's load has not been delivered yet. This is the
        // case where a late event could reach a view already destroyed.
        banner.CreateBannerView();
        Assert.Equal(["Creating banner view", "Destroying banner view."], f.Lines());
        Assert.True(old.IsDestroyed);
        var fresh = banner.HeldView!;
        Assert.NotSame(old, fresh);
        Assert.Equal([fresh], f.Sdk.Screen.Banners);
        // The old view's load was on its way, or already queued; nothing of it reaches the log.
        f.Settle();
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("Banner view", StringComparison.Ordinal));
        // CreateBannerView does not load anything by itself; the new view stays empty until LoadAd
        // is called.
        Assert.Null(fresh.Creative);
    }

    [Fact]
    public void Destroying_with_no_view_held_does_nothing()
    {
        using var f = new AdsFixture();
        // No frame is run, so the component has not started and holds no view. Adding it already
        // writes a line, hence the clearing below.
        var banner = f.Add<BannerAd>("Banner");
        f.Log.Clear();
        banner.DestroyAd();
        Assert.Empty(f.Lines());
        Assert.Empty(f.Sdk.Screen.Banners);
    }

    [Fact]
    public void A_failed_load_logs_the_error_and_keeps_the_view()
    {
        // A failure rate of 1 makes the load fail without relying on chance.
        using var f = new AdsFixture(MobileAdsOptions.Immediate with { LoadFailureRate = 1 });
        var banner = Started(f);
        f.Settle();
        var line = Assert.Single(f.Log.Texts(LogLevel.Error));
        Assert.Equal("Banner view failed to load an ad with error : " + $"Code: {AdErrorCodes.NetworkError}, Message: Network error: the ad server could not be reached., Domain: {AdError.SdkDomain}", line);
        Assert.NotNull(banner.HeldView);
        Assert.Single(f.Sdk.Screen.Banners);
    }

    [Fact]
    public void A_second_banner_component_destroys_its_own_object_and_leaves_the_interstitial_registration_alone()
    {
        using var f = new AdsFixture();
        var manager = f.Add<InterstitialAdsManager>("Interstitial");
        var first = f.Add<BannerAd>("First");
        f.Add<BannerAd>("Second");
        // Instance is set as the component is added, before any frame, so the first one added
        // wins. The banner and the interstitial manager each keep an Instance of their own.
        Assert.Same(first, BannerAd.Instance);
        Assert.Same(manager, InterstitialAdsManager.Instance);
        // One line is from the manager and one from the first banner; the second banner logs the
        // error instead.
        Assert.Equal(["AdsManager initialized", "AdsManager initialized"], f.Log.Texts(LogLevel.Info));
        Assert.Equal(["AdsManager instance already exists"], f.Log.Texts(LogLevel.Error));
        // The duplicate's object is gone once a frame has run, and its removal must not clear the
        // first banner's registration.
        f.Game.Step();
        Assert.Null(f.World.Find("Second"));
        Assert.Same(first, BannerAd.Instance);
    }
}
