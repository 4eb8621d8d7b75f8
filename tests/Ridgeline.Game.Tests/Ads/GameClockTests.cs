using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>The SDK stand-in answering in game time, as a host stepping at a fixed rate has it.</summary>
public class GameClockTests
{
    private static MobileAdsOptions OnGameClock(double latencySeconds, double fill = 0.5, int seed = 7) => new()
    {
        Clock = AdClock.GameTime,
        Latency = TimeSpan.FromSeconds(latencySeconds),
        FillRate = fill,
        LoadFailureRate = 0.2,
        Seed = seed,
    };

    /// <summary>Initialises and loads three interstitials at once, then advances the clock in steps; what arrived, in order.</summary>
    private static List<string> Run(MobileAdsOptions options, params double[] steps)
    {
        var queue = new MainThreadQueue();
        using var sdk = new MobileAds(queue, options) { RaiseAdEventsOnMainThread = true };
        var heard = new List<string>();
        sdk.Initialize(_ => heard.Add("init"));
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            sdk.LoadInterstitialAd("unit", new AdRequest(), (ad, error) =>
                heard.Add(ad != null ? $"ad{n} {ad.GetResponseInfo().GetResponseId()}" : $"error{n} {error!.Code}"));
        }
        foreach (var step in steps)
        {
            sdk.AdvanceClock(step);
            queue.Drain();
            heard.Add($"| {sdk.GameSeconds:0.00}");
        }
        return heard;
    }

    [Fact]
    public void Answers_come_when_the_game_clock_reaches_the_latency_not_before()
    {
        var heard = Run(OnGameClock(0.75), 0.5, 0.24, 0.01, 1.0);
        // Nothing by 0.74 s of game time; everything asked for at once arrives at 0.75 s, in the order asked.
        Assert.Equal(["| 0.50", "| 0.74"], heard.Take(2));
        Assert.Equal("init", heard[2]);
        Assert.Equal("| 0.75", heard[6]);
        Assert.Equal("| 1.75", heard[7]);
        Assert.Equal(8, heard.Count);
    }

    [Fact]
    public void A_seeded_run_hears_the_same_answers_in_the_same_order_every_time()
    {
        var first = Run(OnGameClock(0.3), 0.1, 0.1, 0.1, 0.1);
        var second = Run(OnGameClock(0.3), 0.1, 0.1, 0.1, 0.1);
        Assert.Equal(first, second);
        Assert.Contains(first, h => h.StartsWith("error", StringComparison.Ordinal)); // the rolls vary within a run
        Assert.Contains(first, h => h.StartsWith("ad", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_time_clock_ignores_the_game_clock()
    {
        var queue = new MainThreadQueue();
        using var sdk = new MobileAds(queue, new MobileAdsOptions { Latency = TimeSpan.FromMinutes(1) });
        sdk.Initialize(_ => { });
        sdk.AdvanceClock(120);
        Assert.Equal(1, sdk.PendingWork);
        Assert.Equal(0.0, sdk.GameSeconds);
    }

    [Fact]
    public void A_world_on_the_game_clock_logs_the_initialisation_at_the_frame_the_latency_has_passed()
    {
        var game = new GameWorld();
        var ads = AdsSystem.Install(game.World, OnGameClock(0.5, fill: 1));
        game.World.Scenes.Add(new SceneDefinition("Room", _ => { }));
        game.World.Scenes.OpenNow("Room");
        game.World.CreateObject("Ads").AddComponent<InterstitialAdsManager>();
        var frames = 0;
        while (!game.Log.Entries.Any(e => e.Text == "Ads Initialised !!") && frames < 100)
        {
            game.Step();
            frames++;
        }
        // Started in the first frame; 0.5 s at 1/60 s a frame is due in the 31st frame's input phase.
        Assert.Equal(31, frames);
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Interstitial ad loaded", StringComparison.Ordinal));
        Assert.Equal(0, ads.Sdk.PendingWork);
        game.Dispose();
    }
}
