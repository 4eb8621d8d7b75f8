using Ridgeline.Ads;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The world's ads SDK and its main-thread queue. At the start of every frame it runs the full-screen
/// ad's countdown and then everything the SDK posted for the main thread, so ad callbacks run between
/// frames like any other game code.
/// </summary>
public sealed class AdsSystem : WorldSystem
{
    private AdsSystem(MobileAdsOptions options)
    {
        Queue = new MainThreadQueue();
        Sdk = new MobileAds(Queue, options);
    }

    /// <summary>The SDK.</summary>
    public MobileAds Sdk { get; }

    /// <summary>Where the SDK posts main-thread work.</summary>
    public MainThreadQueue Queue { get; }

    /// <summary>The world's ads system, added on first use with the house network of the ad configuration.</summary>
    public static AdsSystem Of(World world) =>
        world.GetSystem<AdsSystem>() ?? Add(world, AdNetworkConfig.Current.HouseNetwork);

    /// <summary>
    /// Adds the ads system with the given options; for hosts and tests that want their own latency
    /// and rates. It must come before anything uses the SDK.
    /// </summary>
    public static AdsSystem Install(World world, MobileAdsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (world.GetSystem<AdsSystem>() != null)
            throw new InvalidOperationException("The ads system of this world is already in use; install it before the first scene opens.");
        return Add(world, options);
    }

    /// <summary>
    /// Adds the ads system with the house network of the ad configuration answering in game time:
    /// for hosts that step the world at a fixed rate, so a seeded run hears the same answers in the
    /// same frames every time. It must come before anything uses the SDK.
    /// </summary>
    public static AdsSystem InstallOnGameClock(World world) =>
        Install(world, AdNetworkConfig.Current.HouseNetwork with { Clock = AdClock.GameTime });

    /// <summary>
    /// Registers a scene's ad component as its class's single instance, or destroys the duplicate,
    /// saying which in the log as both ad components do.
    /// </summary>
    public static void Register<T>(ref T? instance, T component) where T : Behaviour
    {
        if (SingleInstance.Register(ref instance, component))
            component.World.Log.Info("AdsManager initialized", component);
        else
            component.World.Log.Error("AdsManager instance already exists", component);
    }

    /// <summary>
    /// Readies the SDK for a scene's ad component as it starts: reports a problem with the ad
    /// configuration, has the SDK raise its events between frames (the components' handlers touch the
    /// log and themselves), and begins initialisation, logged when it is done.
    /// </summary>
    public static MobileAds StartFor(Behaviour owner)
    {
        var log = owner.World.Log;
        var config = AdNetworkConfig.Current;
        if (config.Problem != null)
            log.Error(config.Problem, owner);
        var ads = Of(owner.World).Sdk;
        ads.RaiseAdEventsOnMainThread = true;
        ads.Initialize(_ => log.Info("Ads Initialised !!", owner));
        return ads;
    }

    private static AdsSystem Add(World world, MobileAdsOptions options)
    {
        var system = world.AddSystem(new AdsSystem(options));
        var log = world.Log;
        system.Queue.ExceptionHandler = e => log.Error($"An ad callback failed: {e.GetType().Name}: {e.Message}");
        system.Sdk.UnhandledException = e => log.Error($"An ad callback failed on a worker thread: {e.GetType().Name}: {e.Message}");
        return system;
    }

    /// <inheritdoc />
    protected override void PollInput()
    {
        Sdk.AdvanceClock(World.Time.UnscaledDeltaTime);
        Sdk.Screen.Advance(World.Time.UnscaledDeltaTime);
        Queue.Drain();
    }

    /// <inheritdoc />
    public override void Dispose() => Sdk.Dispose();
}
