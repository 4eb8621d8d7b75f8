/*
 * Checks the notice that covers the game when no network is reachable, and the timing of the
 * checks behind it. Make builds a bare scene holding just the notice, and the tests then change
 * the simulated reachability and step frames. The panel changes when a check runs, not when the
 * network does, so its state shows whether a check has happened.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

public class InternetCheckerTests
{
    /// <summary>
    /// Reachability is set before the scene opens, because the first check runs while the notice is
    /// being created. The caller disposes the returned world.
    /// </summary>
    private static (BareWorld W, SceneObject Panel, Label Text) Make(NetworkReachability reachability)
    {
        var w = new BareWorld();
        w.World.Device.SimulatedReachability = reachability;
        w.AddScene("S", world => ConnectionNotice.Create(world, world.CreateObject("Canvas").Transform));
        w.Open("S");
        var checker = w.World.FindFirstObjectByType<InternetChecker>()!;
        return (w, checker.NoInternetPanel!, checker.NoInternetText!);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, "")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, "")]
    [InlineData(NetworkReachability.NotReachable, true, "Adventure paused! Please connect to the internet")]
    public void The_notice_shows_only_without_any_reachability(NetworkReachability reachability, bool shown, string text)
    {
        var (w, panel, label) = Make(reachability);
        using var _ = w;
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(text, label.Text);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void The_check_runs_at_creation_then_on_the_first_frame_then_every_two_seconds()
    {
        var (w, panel, _) = Make(NetworkReachability.ReachableViaLocalAreaNetwork);
        using var _ = w;
        Assert.False(panel.ActiveSelf); // the check at creation

        w.World.Device.SimulatedReachability = NetworkReachability.NotReachable;
        w.Step();
        Assert.True(panel.ActiveSelf);  // the invocation's first run, 0 s later

        w.World.Device.SimulatedReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // At 60 frames a second, the first step plus these 118 make 119 frames, just under 2 s;
        // two more reach the next check. The same count leads to the check at 4 s.
        w.Step(118);                    // 1.98 s: no check yet
        Assert.True(panel.ActiveSelf);
        w.Step(2);                      // 2.0 s
        Assert.False(panel.ActiveSelf);

        w.World.Device.SimulatedReachability = NetworkReachability.NotReachable;
        w.Step(117);                    // 3.97 s
        Assert.False(panel.ActiveSelf);
        w.Step(3);                      // 4.02 s
        Assert.True(panel.ActiveSelf);

        w.World.NotifyApplicationQuit();
        w.World.Device.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // 300 frames are 5 s, room for at least two more checks. The network is back, so a check
        // still running would have hidden the panel.
        w.Step(300);
        Assert.True(panel.ActiveSelf); // cancelled at quit
    }
}
