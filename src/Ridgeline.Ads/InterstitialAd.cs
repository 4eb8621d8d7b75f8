namespace Ridgeline.Ads;

/// <summary>
/// A loaded full-screen ad. It shows once: after it has been shown, or destroyed, it cannot be shown
/// again and a new one has to be loaded.
/// </summary>
public sealed class InterstitialAd
{
    private readonly MobileAds _sdk;
    private readonly ResponseInfo _response;
    private readonly object _gate = new();
    private bool _shown;
    private bool _destroyed;

    internal InterstitialAd(MobileAds sdk, string adUnitId, HouseAd creative, ResponseInfo response)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Creative = creative;
        _response = response;
    }

    /// <summary>The ad unit it was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>The house ad it shows.</summary>
    public HouseAd Creative { get; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed => Volatile.Read(ref _destroyed);

    /// <summary>The ad earned money from an impression.</summary>
    public event Action<AdValue>? OnAdPaid;

    /// <summary>An impression was recorded.</summary>
    public event Action? OnAdImpressionRecorded;

    /// <summary>The player clicked the ad.</summary>
    public event Action? OnAdClicked;

    /// <summary>The ad went on the screen.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>The ad left the screen.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The ad could not be put on the screen.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True when <see cref="Show"/> would put the ad on the screen now.</summary>
    public bool CanShowAd()
    {
        lock (_gate)
            return !_shown && !_destroyed && !_sdk.IsDisposed && !_sdk.Screen.IsShowingFullScreen;
    }

    /// <summary>
    /// Puts the ad on top of the game and returns at once; opened, impression and paid follow as
    /// events, or failed-to-open when it cannot be shown.
    /// </summary>
    public void Show()
    {
        AdError? error = null;
        lock (_gate)
        {
            if (_destroyed)
                error = new AdError(AdErrorCodes.AdDestroyed, "The ad has been destroyed.");
            else if (_shown)
                error = new AdError(AdErrorCodes.AdAlreadyUsed, "The ad has already been shown.");
            else if (_sdk.IsDisposed)
                error = new AdError(AdErrorCodes.ShutDown, "The SDK has been shut down.");
            else if (_sdk.Roll(_sdk.Options.ShowFailureRate))
                error = new AdError(AdErrorCodes.PresentationFailed, "The ad could not be presented.");
            else if (!_sdk.Screen.TryPresent(new FullScreenAd(Creative, FullScreenAdKind.Interstitial, this, null, _sdk.Options.SafeCountdown)))
                error = new AdError(AdErrorCodes.FullScreenBusy, "Another full-screen ad is being shown.");
            else
                _shown = true;
        }
        if (error != null)
        {
            _sdk.Deliver(() =>
            {
                if (!IsDestroyed)
                    OnAdFullScreenContentFailed?.Invoke(error);
            }, onWorker: false);
            return;
        }
        var value = new AdValue(Creative.ValueMicros, Creative.CurrencyCode);
        _sdk.Deliver(() =>
        {
            // Destroyed while the events were on their way: the ad is not used again.
            if (IsDestroyed)
                return;
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        }, onWorker: false);
    }

    /// <summary>Releases the ad; it is not shown again and raises no more events.</summary>
    public void Destroy()
    {
        lock (_gate)
            _destroyed = true;
        _sdk.Screen.Withdraw(this);
    }

    /// <summary>The response that filled the load.</summary>
    public ResponseInfo GetResponseInfo() => _response;

    internal void RaiseClicked()
    {
        if (!IsDestroyed)
            _sdk.Deliver(() =>
            {
                if (!IsDestroyed)
                    OnAdClicked?.Invoke();
            }, onWorker: false);
    }

    internal void RaiseClosed()
    {
        if (!IsDestroyed)
            _sdk.Deliver(() =>
            {
                if (!IsDestroyed)
                    OnAdFullScreenContentClosed?.Invoke();
            }, onWorker: false);
    }
}
