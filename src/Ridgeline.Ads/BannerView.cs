namespace Ridgeline.Ads;

/// <summary>
/// A banner strip on the screen. It is shown from the moment it is made and displays each ad loaded
/// into it by itself; a click opens the advertiser's page full screen until it is closed.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAds _sdk;
    private readonly object _gate = new();
    private volatile HouseAd? _creative;
    private ResponseInfo? _response;
    private volatile bool _destroyed;
    private int _loads;

    internal BannerView(MobileAds sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <summary>The ad unit it loads for.</summary>
    public string AdUnitId { get; }

    /// <summary>Its size in density-independent pixels.</summary>
    public AdSize Size { get; }

    /// <summary>Where it sits on the screen.</summary>
    public AdPosition Position { get; }

    /// <summary>The house ad it displays now, or null before the first successful load.</summary>
    public HouseAd? Creative => _creative;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>An ad was loaded into the view.</summary>
    public event Action? OnBannerAdLoaded;

    /// <summary>A load failed.</summary>
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>The banner earned money from an impression.</summary>
    public event Action<AdValue>? OnAdPaid;

    /// <summary>An impression was recorded.</summary>
    public event Action? OnAdImpressionRecorded;

    /// <summary>The player clicked the banner.</summary>
    public event Action? OnAdClicked;

    /// <summary>The advertiser's page went on the screen after a click.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>The advertiser's page left the screen.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Loads an ad into the view; returns at once, the loaded or failed event follows.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed)
            return;
        var outcome = _sdk.Decide(AdUnitId, request, AdFormats.Banner);
        var load = Interlocked.Increment(ref _loads);
        _sdk.RunOnWorker(outcome.Error?.Code == AdErrorCodes.InvalidRequest ? TimeSpan.Zero : _sdk.Options.SafeLatency, () =>
        {
            if (_destroyed)
                return;
            if (outcome.Error != null)
            {
                _sdk.Deliver(() =>
                {
                    if (!_destroyed)
                        OnBannerAdLoadFailed?.Invoke(outcome.Error);
                }, onWorker: true);
                return;
            }
            lock (_gate)
            {
                // A slower, older load does not replace what a newer one put up.
                if (load < Volatile.Read(ref _loads) && _creative != null)
                    return;
                _creative = outcome.Creative;
                _response = outcome.Response;
            }
            var value = new AdValue(outcome.Creative!.ValueMicros, outcome.Creative.CurrencyCode);
            _sdk.Deliver(() =>
            {
                if (_destroyed)
                    return;
                OnBannerAdLoaded?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(value);
            }, onWorker: true);
        });
    }

    /// <summary>Takes the view off the screen for good; it raises no more events.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _sdk.Screen.RemoveBanner(this);
    }

    /// <summary>The response of the load it displays, or null before one succeeded.</summary>
    public ResponseInfo? GetResponseInfo()
    {
        lock (_gate)
            return _response;
    }

    internal void RaiseClickedAndOpened()
    {
        _sdk.Deliver(() =>
        {
            if (_destroyed)
                return;
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
        }, onWorker: false);
    }

    internal void RaiseClicked()
    {
        _sdk.Deliver(() =>
        {
            if (!_destroyed)
                OnAdClicked?.Invoke();
        }, onWorker: false);
    }

    internal void RaiseClosed()
    {
        _sdk.Deliver(() =>
        {
            if (!_destroyed)
                OnAdFullScreenContentClosed?.Invoke();
        }, onWorker: false);
    }
}
