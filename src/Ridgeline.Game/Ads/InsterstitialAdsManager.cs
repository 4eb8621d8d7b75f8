using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

/// <summary>
/// Holds one full-screen ad, loaded as soon as the scene starts, and shows it when a gated action
/// asks. Every event the SDK reports about the ad is only written to the log.
/// </summary>
public class InterstitialAdsManager : Behaviour
{
    /// <summary>The registered manager, read by the gated actions.</summary>
    public static InterstitialAdsManager? Instance;

    private readonly string interId = AdNetworkConfig.Current.InterstitialAdUnitId;
    private readonly string requestKeyword = AdNetworkConfig.Current.RequestKeyword;
    private InterstitialAd? interstitialAd;

    /// <summary>The ad currently held, for tests.</summary>
    internal InterstitialAd? HeldAd => interstitialAd;

    protected override void Awake() => AdsSystem.Register(ref Instance, this);

    protected override void Start()
    {
        AdsSystem.StartFor(this);
        LoadInterstitialAd();
    }

    /// <summary>Shows the held ad when the SDK says it can be shown; returns at once either way.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            return;
        }
        Log.Info("Intersititial ad not ready!!", this);
    }

    /// <summary>Drops the held ad and asks the SDK for a new one; returns before it arrives.</summary>
    public void LoadInterstitialAd()
    {
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        var request = new AdRequest();
        request.Keywords.Add(requestKeyword);
        AdsSystem.Of(World).Sdk.LoadInterstitialAd(interId, request, OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("Interstitial ad failed to load" + error, this);
            return;
        }
        Log.Info("Interstitial ad loaded !!" + ad.GetResponseInfo(), this);
        interstitialAd = ad;
        InterstitialEvent(ad);
    }

    /// <summary>Attaches the manager's six logging handlers to <paramref name="ad"/>.</summary>
    public void InterstitialEvent(InterstitialAd ad)
    {
        ad.OnAdPaid += OnAdPaid;
        ad.OnAdImpressionRecorded += OnAdImpressionRecorded;
        ad.OnAdClicked += OnAdClicked;
        ad.OnAdFullScreenContentOpened += OnAdFullScreenContentOpened;
        ad.OnAdFullScreenContentClosed += OnAdFullScreenContentClosed;
        ad.OnAdFullScreenContentFailed += OnAdFullScreenContentFailed;
    }

    private void OnAdPaid(AdValue adValue) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode), this);

    private void OnAdImpressionRecorded() => Log.Info("Interstitial ad recorded an impression.", this);

    private void OnAdClicked() => Log.Info("Interstitial ad was clicked.", this);

    private void OnAdFullScreenContentOpened() => Log.Info("Interstitial ad full screen content opened.", this);

    private void OnAdFullScreenContentClosed() => Log.Info("Interstitial ad full screen content closed.", this);

    private void OnAdFullScreenContentFailed(AdError error) =>
        Log.Error("Interstitial ad failed to open full screen content with error : " + error, this);
}
