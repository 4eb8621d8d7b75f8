namespace Ridgeline.Ads;

/// <summary>
/// Runs work on the game's main thread. The SDK posts callbacks and ad events here when
/// <see cref="MobileAds.RaiseAdEventsOnMainThread"/> is on; the game drains it once per frame.
/// </summary>
public interface IMainThreadDispatcher
{
    /// <summary>Queues <paramref name="action"/> to run on the main thread; safe from any thread.</summary>
    void Post(Action action);
}
