namespace Ridgeline.Ads;

/// <summary>
/// What the SDK puts on top of the game: at most one full-screen ad and the banner views. The host
/// draws it each frame, advances its clock and hands it the player's clicks. All of this runs on the
/// host's main thread; loads completing on workers only swap a banner's creative.
/// </summary>
public sealed class AdScreen
{
    private readonly MobileAds _sdk;
    private readonly object _gate = new();
    private volatile FullScreenAd? _fullScreen;
    private volatile BannerView[] _banners = [];

    internal AdScreen(MobileAds sdk) => _sdk = sdk;

    /// <summary>
    /// When true, a full-screen ad closes by itself once its countdown has run out, as nobody is there
    /// to press the close button (headless runs). A windowed host turns this off.
    /// </summary>
    public bool AutoClose { get; set; } = true;

    /// <summary>The content covering the screen, or null.</summary>
    public FullScreenAd? FullScreen => _fullScreen;

    /// <summary>True while something covers the screen.</summary>
    public bool IsShowingFullScreen => _fullScreen != null;

    /// <summary>The banner views on the screen, oldest first. The array is replaced, never changed, so it can be read without a lock.</summary>
    public BannerView[] Banners => _banners;

    /// <summary>Runs the full-screen ad's countdown by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        var shown = _fullScreen;
        if (shown == null || !(seconds > 0f) || !float.IsFinite(seconds))
            return;
        shown.Elapsed += seconds;
        shown.Remaining = MathF.Max(0f, shown.Remaining - seconds);
        if (AutoClose && shown.CanClose)
            Close();
    }

    /// <summary>Closes the full-screen content when its close button is offered; false when it is not (yet).</summary>
    public bool Close()
    {
        FullScreenAd? closed;
        lock (_gate)
        {
            closed = _fullScreen;
            if (closed == null || !closed.CanClose)
                return false;
            _fullScreen = null;
        }
        if (closed.Interstitial != null)
            closed.Interstitial.RaiseClosed();
        else
            closed.Banner?.RaiseClosed();
        return true;
    }

    /// <summary>A click on the full-screen content itself (not on its close button).</summary>
    public void ClickFullScreen()
    {
        var shown = _fullScreen;
        if (shown == null)
            return;
        if (shown.Interstitial != null)
            shown.Interstitial.RaiseClicked();
        else
            shown.Banner?.RaiseClicked();
    }

    /// <summary>A click on a banner: clicked, and its advertiser's page opens full screen.</summary>
    public void ClickBanner(BannerView banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        var creative = banner.Creative;
        if (banner.IsDestroyed || creative == null || Array.IndexOf(_banners, banner) < 0)
            return;
        if (!TryPresent(new FullScreenAd(creative, FullScreenAdKind.BannerLanding, null, banner, 0f)))
        {
            banner.RaiseClicked();
            return;
        }
        banner.RaiseClickedAndOpened();
    }

    internal bool TryPresent(FullScreenAd ad)
    {
        lock (_gate)
        {
            if (_fullScreen != null || _sdk.IsDisposed)
                return false;
            _fullScreen = ad;
            return true;
        }
    }

    internal void Withdraw(InterstitialAd ad)
    {
        lock (_gate)
            if (_fullScreen != null && ReferenceEquals(_fullScreen.Interstitial, ad))
                _fullScreen = null;
    }

    internal void AddBanner(BannerView view)
    {
        lock (_gate)
            _banners = [.. _banners, view];
    }

    internal void RemoveBanner(BannerView view)
    {
        lock (_gate)
        {
            var index = Array.IndexOf(_banners, view);
            if (index < 0)
                return;
            var next = new BannerView[_banners.Length - 1];
            Array.Copy(_banners, 0, next, 0, index);
            Array.Copy(_banners, index + 1, next, index, next.Length - index);
            _banners = next;
        }
    }

    internal void Clear()
    {
        lock (_gate)
        {
            _fullScreen = null;
            _banners = [];
        }
    }
}
