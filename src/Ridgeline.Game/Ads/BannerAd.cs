using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

/// <summary>
/// Puts one standard banner at the top of the screen when the scene starts; from then on the SDK
/// shows it by itself and this component only writes the banner's events to the log.
/// </summary>
public class BannerAd : Behaviour
{
    /// <summary>The registered banner component.</summary>
    public static BannerAd? Instance;

    private readonly string _adUnitId = AdNetworkConfig.Current.BannerAdUnitId;
    private BannerView? _bannerView;

    /// <summary>The banner view currently held, for tests.</summary>
    internal BannerView? HeldView => _bannerView;

    protected override void Awake() => AdsSystem.Register(ref Instance, this);

    protected override void Start()
    {
        AdsSystem.StartFor(this);
        LoadAd();
    }

    /// <summary>Loads a new ad into the held banner view, making the view first when none is held.</summary>
    public void LoadAd()
    {
        if (_bannerView == null)
            CreateBannerView();
        var request = new AdRequest();
        Log.Info("Loading banner ad.", this);
        _bannerView!.LoadAd(request);
    }

    /// <summary>Makes a new standard banner view at the top of the screen, destroying a held one first.</summary>
    public void CreateBannerView()
    {
        Log.Info("Creating banner view", this);
        if (_bannerView != null)
            DestroyAd();
        _bannerView = AdsSystem.Of(World).Sdk.CreateBannerView(_adUnitId, AdSize.Banner, AdPosition.Top);
        ListenToAdEvents();
    }

    /// <summary>Destroys the held banner view, if any.</summary>
    public void DestroyAd()
    {
        if (_bannerView == null)
            return;
        Log.Info("Destroying banner view.", this);
        _bannerView.Destroy();
        _bannerView = null;
    }

    private void ListenToAdEvents()
    {
        var view = _bannerView!;
        view.OnBannerAdLoaded += OnBannerAdLoaded;
        view.OnBannerAdLoadFailed += OnBannerAdLoadFailed;
        view.OnAdPaid += OnAdPaid;
        view.OnAdImpressionRecorded += OnAdImpressionRecorded;
        view.OnAdClicked += OnAdClicked;
        view.OnAdFullScreenContentOpened += OnAdFullScreenContentOpened;
        view.OnAdFullScreenContentClosed += OnAdFullScreenContentClosed;
    }

    private void OnBannerAdLoaded() =>
        Log.Info("Banner view loaded an ad with response : " + _bannerView?.GetResponseInfo(), this);

    private void OnBannerAdLoadFailed(LoadAdError error) =>
        Log.Error("Banner view failed to load an ad with error : " + error, this);

    private void OnAdPaid(AdValue adValue) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", adValue.Value, adValue.CurrencyCode), this);

    private void OnAdImpressionRecorded() => Log.Info("Banner view recorded an impression.", this);

    private void OnAdClicked() => Log.Info("Banner view was clicked.", this);

    private void OnAdFullScreenContentOpened() => Log.Info("Banner view full screen content opened.", this);

    private void OnAdFullScreenContentClosed() => Log.Info("Banner view full screen content closed.", this);
}
