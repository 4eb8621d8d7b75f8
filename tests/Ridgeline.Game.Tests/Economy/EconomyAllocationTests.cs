using Ridgeline.Ads;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Economy;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.Economy;

[Collection(AllocationMeter.Alone)]
public class EconomyAllocationTests
{
    /// <summary>
    /// The level with the ad network answering at once, every answer (the banner's load, its paid
    /// event and their log lines) handled before anything is measured: they come from the network's
    /// threads whenever they come, and are no frame's own allocation.
    /// </summary>
    private static GameWorld Level()
    {
        var g = new GameWorld();
        AdsSystem.Install(g.World, MobileAdsOptions.Immediate);
        g.Open("Level").WithRules().WithUndyingPlayer();
        g.Step();
        var ads = AdsSystem.Of(g.World);
        for (var i = 0; i < 5 && (ads.Sdk.PendingWork > 0 || ads.Queue.Count > 0); i++)
        {
            Assert.True(ads.Sdk.WaitForIdle(TimeSpan.FromSeconds(20)));
            g.Step();
        }
        return g;
    }

    [Fact]
    public void Frames_allocate_nothing_while_the_player_buys_rounds_and_armour_at_their_stations()
    {
        using var g = Level();
        var keys = new ScriptedInputBackend();
        Input.Of(g.World).Backend = keys;
        g.WithArmedPlayer();
        g.StepSeconds(1f);
        var rifle = g.Controller().WeaponInHands!;
        var armour = g.Player.GetComponent<Armour>()!;
        var ammo = g.Station(StationKind.Ammunition).Transform.Position;
        var vest = g.Station(StationKind.Armour).Transform.Position;
        void BuyAt(System.Numerics.Vector3 at)
        {
            rifle.totalAmmo = 0;
            armour.Points = 0f;
            g.Player.Transform.Position = at;
            g.Step(3); // the prompt comes up with the price
            // Three purchases: the last fills the reserve to its cap, or the armour to its most.
            for (var i = 0; i < 3; i++)
            {
                keys.Press(KeyCode.E);
                g.Step();
                keys.Release(KeyCode.E);
                g.Step(5);
            }
            g.Step(100); // the answer goes, the prompt comes back
        }
        void Shopping()
        {
            g.Purse().Earn(1000);
            BuyAt(ammo);
            BuyAt(vest);
        }
        // Every text once, the buffers at their size, the frame's code compiled at its last tier.
        for (var i = 0; i < 4; i++)
            Shopping();
        var spent = g.Purse().Spent;
        var bytes = AllocationMeter.BytesOf(Shopping);
        Assert.True(g.Purse().Spent > spent, "nothing was bought while measured");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frames_allocate_nothing_while_the_hud_counts_payments_and_the_break()
    {
        using var g = Level();
        g.Step();
        g.KillAll(); // the break begins: its countdown runs for 22 s
        g.Step(10);
        var purse = g.Purse();
        void Counting()
        {
            for (var frame = 0; frame < 180; frame++)
            {
                if (frame % 20 == 0)
                    purse.Earn(frame + 7); // a kill's pay, as the kills bring it, a new figure each time
                g.Step();
            }
        }
        for (var i = 0; i < 3; i++)
            Counting();
        var countdown = g.World.FindFirstObjectByType<Ridgeline.Game.Hud.BreakCountdown>()!;
        var before = countdown.ShownSeconds;
        var bytes = AllocationMeter.BytesOf(Counting);
        Assert.True(countdown.ShownSeconds < before && countdown.ShownSeconds > 0, $"the countdown did not count: {before} then {countdown.ShownSeconds}");
        Assert.Equal(0, bytes);
    }
}
