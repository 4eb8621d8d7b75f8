namespace Ridgeline.Ads;

/// <summary>
/// The mobile ads SDK stand-in. Requests are answered from a local catalogue of house ads after
/// <see cref="MobileAdsOptions.Latency"/> on a worker thread. Callbacks and ad events arrive on a
/// worker thread, as a real SDK's do, unless <see cref="RaiseAdEventsOnMainThread"/> is on: then
/// they are posted to the main-thread dispatcher and run when the game drains it.
/// </summary>
public sealed partial class MobileAds : IDisposable
{
    private readonly IMainThreadDispatcher _dispatcher;
    private readonly object _gate = new();
    private readonly Random _random;
    private volatile bool _raiseOnMainThread;
    private volatile bool _disposed;
    private int _pending;
    private int _responses;

    /// <summary>Makes the SDK; <paramref name="dispatcher"/> is where main-thread delivery posts to.</summary>
    public MobileAds(IMainThreadDispatcher dispatcher, MobileAdsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        _dispatcher = dispatcher;
        Options = options ?? new MobileAdsOptions();
        _random = new Random(Options.Seed);
        Screen = new AdScreen(this);
    }

    /// <summary>How the stand-in behaves.</summary>
    public MobileAdsOptions Options { get; }

    /// <summary>What the SDK shows on top of the game; the host draws it and passes clicks to it.</summary>
    public AdScreen Screen { get; }

    /// <summary>
    /// When true, every callback and ad event from now on runs on the main thread, through the
    /// dispatcher; when false, on a worker thread.
    /// </summary>
    public bool RaiseAdEventsOnMainThread
    {
        get => _raiseOnMainThread;
        set => _raiseOnMainThread = value;
    }

    /// <summary>Receives exceptions that game handlers throw on a worker thread, where nothing else would see them.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    /// <summary>True once the SDK has been shut down; nothing is delivered after that.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Worker jobs not yet finished (loads waiting out their latency, events on their way).</summary>
    public int PendingWork => Volatile.Read(ref _pending);

    /// <summary>
    /// Starts the SDK; <paramref name="onComplete"/> runs once, after the latency, with the state of
    /// the ad sources. Loads need not wait for it.
    /// </summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var status = new InitializationStatus(new Dictionary<string, bool> { ["Ridgeline house ads"] = true });
        RunOnWorker(Options.SafeLatency, () => Deliver(() => onComplete(status), onWorker: true));
    }

    /// <summary>
    /// Loads an interstitial for <paramref name="adUnitId"/>. <paramref name="onLoaded"/> runs once,
    /// later, with either an ad and no error, or no ad and the load error.
    /// </summary>
    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var outcome = Decide(adUnitId, request, AdFormats.Interstitial);
        RunOnWorker(outcome.Error?.Code == AdErrorCodes.InvalidRequest ? TimeSpan.Zero : Options.SafeLatency, () =>
        {
            if (outcome.Error != null)
            {
                Deliver(() => onLoaded(null, outcome.Error), onWorker: true);
                return;
            }
            var ad = new InterstitialAd(this, adUnitId, outcome.Creative!, outcome.Response!);
            Deliver(() => onLoaded(ad, null), onWorker: true);
        });
    }

    /// <summary>
    /// Makes a banner view for <paramref name="adUnitId"/> at <paramref name="position"/>. It is on
    /// the screen at once and shows each ad loaded into it by itself.
    /// </summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(this, adUnitId ?? "", size, position);
        if (!_disposed)
            Screen.AddBanner(view);
        return view;
    }

    /// <summary>
    /// Waits until no worker job is outstanding, so every result has been delivered or posted to the
    /// dispatcher; false when <paramref name="timeout"/> passed first. For tests and orderly shutdown.
    /// On <see cref="AdClock.GameTime"/>, answers that are not yet due are not waited for.
    /// </summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        lock (_gate)
        {
            var deadline = DateTime.UtcNow + timeout;
            // On the game clock, answers not yet due are the frames' to bring, not a wait's.
            while (_pending - _timed.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                    return _pending - _timed.Count == 0;
            }
            return true;
        }
    }

    /// <summary>Shuts the SDK down: results still on their way are dropped and the screen is cleared.</summary>
    public void Dispose()
    {
        _disposed = true;
        Screen.Clear();
    }

    internal bool Roll(double rate)
    {
        rate = MobileAdsOptions.Rate(rate);
        if (rate <= 0)
            return false;
        if (rate >= 1)
            return true;
        lock (_gate)
            return _random.NextDouble() < rate;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="delay"/>.</summary>
    internal void RunOnWorker(TimeSpan delay, Action work)
    {
        if (_disposed)
            return;
        // Counted under the same lock the workers count down under: a count taken with Interlocked
        // while a worker's locked decrement was midway could be lost, and WaitForIdle then returned
        // while work was still on its way.
        lock (_gate)
        {
            _pending++;
            if (Options.Clock == AdClock.GameTime)
            {
                QueueForGameTime(delay, work);
                return;
            }
        }
        StartWorker(delay, work);
    }

    /// <summary>Runs counted work on a worker thread after <paramref name="delay"/>, counting it off when done.</summary>
    private void StartWorker(TimeSpan delay, Action work)
    {
        Task.Run(async () =>
        {
            try
            {
                if (delay > TimeSpan.Zero)
                    await Task.Delay(delay).ConfigureAwait(false);
                if (!_disposed)
                    work();
            }
            catch (Exception e)
            {
                Report(e);
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        });
    }

    /// <summary>
    /// Hands a callback to the game: posted to the main thread when that option is on, else run on a
    /// worker thread (this one, when the caller already is a worker).
    /// </summary>
    internal void Deliver(Action callback, bool onWorker)
    {
        if (_disposed)
            return;
        if (_raiseOnMainThread)
        {
            _dispatcher.Post(() =>
            {
                if (!_disposed)
                    callback();
            });
            return;
        }
        if (onWorker)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Report(e);
            }
            return;
        }
        RunOnWorker(TimeSpan.Zero, callback);
    }

    private void Report(Exception e)
    {
        var handler = UnhandledException;
        if (handler != null)
            handler(e);
        else
            Console.Error.WriteLine($"Ridgeline.Ads: a callback threw {e.GetType().Name}: {e.Message}");
    }

    internal string NextResponseId() => $"house-{Options.Seed:x}-{Interlocked.Increment(ref _responses):D6}";
}
