using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>
/// A game world whose ads SDK answers as the test says (by default at once and always filled), with
/// an empty scene "AdsRoom" open to put components in.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string Room = "AdsRoom";
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    public AdsFixture(MobileAdsOptions? options = null, Action<SceneBuildContext>? room = null)
    {
        Game = new GameWorld();
        Ads = AdsSystem.Install(World, options ?? MobileAdsOptions.Immediate);
        World.Scenes.Add(new SceneDefinition(Room, room ?? (_ => { })));
        World.Scenes.OpenNow(Room);
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public AdsSystem Ads { get; }

    public MobileAds Sdk => Ads.Sdk;

    public CaptureSink Log => Game.Log;

    /// <summary>Infos, warnings and errors, oldest first.</summary>
    public List<string> Lines() => Log.Entries.Select(e => e.Text).ToList();

    public T Add<T>(string name) where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    /// <summary>
    /// Lets the SDK's workers finish and delivers what they posted: waits on the SDK going idle, then
    /// steps a frame to drain the queue, until nothing is outstanding.
    /// </summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Assert.True(Sdk.WaitForIdle(Generous), "the ads SDK's workers did not finish");
            Game.Step();
            if (Sdk.PendingWork == 0 && Ads.Queue.Count == 0)
                return;
        }
        Assert.Fail("the ads SDK kept posting work");
    }

    /// <summary>A manager that has started and holds a loaded ad.</summary>
    public InterstitialAdsManager LoadedManager(string name = "InterstitialAds")
    {
        var manager = Add<InterstitialAdsManager>(name);
        Game.Step();
        Settle();
        return manager;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Keeps the managed thread of every log line, to see where handlers ran.</summary>
public sealed class ThreadSink : ILogSink
{
    private readonly List<(string Text, int Thread)> _lines = [];

    public void Write(in LogEntry entry)
    {
        lock (_lines)
            _lines.Add((entry.Text, Environment.CurrentManagedThreadId));
    }

    public List<(string Text, int Thread)> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }
}
