using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

namespace Ridgeline.Desktop.Ui;

/// <summary>
/// Puts a full-screen house ad over whatever scene is open, as soon as one loads: for looking at the
/// overlay (and screenshotting it) without playing up to a save.
/// </summary>
internal static class InterstitialPreview
{
    private const int Attempts = 5;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Loads and shows the ad before the first frame, so it is up from the first frame on however
    /// fast the frames come.
    /// </summary>
    public static void Start(World world)
    {
        var ads = AdsSystem.Of(world);
        ads.Sdk.RaiseAdEventsOnMainThread = true;
        Load(ads.Sdk, AdNetworkConfig.Current, world.Log, Attempts);
        for (var i = 0; i < Attempts && !ads.Sdk.Screen.IsShowingFullScreen; i++)
        {
            // On the game clock nothing is due until the frames bring it; the preview does not wait
            // for them and moves the clock on by one answer's latency instead.
            if (ads.Sdk.Options.Clock == AdClock.GameTime)
                ads.Sdk.AdvanceClock(Math.Clamp(ads.Sdk.Options.Latency.TotalSeconds, 0.0, 60.0));
            else if (!ads.Sdk.WaitForIdle(Patience))
                break;
            ads.Queue.Drain();
        }
    }

    private static void Load(MobileAds sdk, AdNetworkConfig config, Log log, int attemptsLeft)
    {
        var request = new AdRequest();
        request.Keywords.Add(config.RequestKeyword);
        sdk.LoadInterstitialAd(config.InterstitialAdUnitId, request, (ad, error) =>
        {
            if (ad != null)
            {
                log.Info($"Previewing house ad \"{ad.Creative.Id}\".");
                ad.Show();
                return;
            }
            // A house network that did not fill is asked again, a few times.
            if (attemptsLeft > 1)
                Load(sdk, config, log, attemptsLeft - 1);
            else
                log.Error($"No house ad to preview: {error}");
        });
    }
}
