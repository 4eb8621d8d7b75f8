/*
 * Checks three menu and game actions that ask for an interstitial ad and then wait 0.2 s of game
 * time before acting. Make builds the component for one Gate and wraps it in a Subject, so the
 * same theory bodies can call it and ask whether it acted. Game time moves only when a test steps
 * the game, at 1/60 s a frame, so 11 frames (0.183 s) fall before the deadline and 13 (0.217 s)
 * after it. The single cases below the theories look closer at a missing save, a double press, the
 * saved values and the loading panel.
 */
using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Ads;

/// <summary>Save, continue and restart ask for an ad and act 0.2 s of game time later.</summary>
public class GatedTransitionTests
{
    /// <summary>
    /// Make sends any value other than Save and Continue to its default branch, so a new value
    /// would be built as Restart until it gets a case of its own. GatesWithoutAnAd picks new values
    /// up by itself, while the InlineData lists have to be extended by hand.
    /// </summary>
    public enum Gate
    {
        Save,
        Continue,
        Restart,
    }

    /// <summary>
    /// Fixture registers a scene under this name and Make looks up its build index for the saved
    /// game, so both have to use the same constant.
    /// </summary>
    private const string Target = "ContinueTarget";

    /// <summary>A component with a gated action, how to call it and how to tell that its action ran.</summary>
    private sealed record Subject(Behaviour Component, Action Call, Func<bool> Acted)
    {
        public SceneObject Object => Component.SceneObject;
    }

    /// <summary>Records, after every frame's updates, whether an object's own active flag is set.</summary>
    private sealed class ActiveProbe : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame, because LateUpdate dereferences it without a
        /// check; Watch does so right after adding the probe.
        /// </summary>
        public SceneObject? Watched;
        public List<bool> Seen { get; } = [];

        protected override void LateUpdate() => Seen.Add(Watched!.ActiveSelf);
    }

    private static AdsFixture Fixture(MobileAdsOptions? options = null)
    {
        var f = new AdsFixture(options);
        f.World.Scenes.Add(new SceneDefinition(Target, _ => { }));
        return f;
    }

    /// <summary>
    /// Needs a fixture from Fixture(), since the Continue case looks up the scene registered there.
    /// Acted is evaluated afresh at each call, so it can be asked before and after the wait.
    /// </summary>
    private static Subject Make(AdsFixture f, Gate gate)
    {
        var scenes = f.World.Scenes;
        // Compares with the room the fixture starts in, so leaving for any other scene counts as
        // having acted.
        bool SceneChanged() => scenes.ActiveScene.Name != AdsFixture.Room;
        switch (gate)
        {
            case Gate.Save:
                {
                    var player = f.World.CreateObject("Player");
                    var health = player.AddComponent<Health>();
                    // Save_after_the_ad_writes_the_game_and_returns_to_the_main_menu expects this
                    // 80 in the store.
                    health.CurrrentHealth = 80f;
                    var spawner = f.Add<EnemySpawner>("Spawner");
                    spawner.initialWaveEnemyCount = 0;
                    spawner.player = player.Transform;
                    spawner.playerHealth = health;
                    // Either sign is enough: the stored position shows that the save was written,
                    // the scene change that the player was sent on.
                    return new Subject(spawner, spawner.SaveGameWithAds, () => SceneChanged() || f.Game.Store.HasKey("PlayerX"));
                }
            case Gate.Continue:
                {
                    // Without a saved game the action would end in a warning and no load, and
                    // Acted would stay false.
                    f.Game.WithSavedGame(score: 20, scene: scenes.GetBuildIndex(Target));
                    var screen = LoadingScreenWithPanel(f);
                    // A load still in progress counts as acting, because the scene itself changes
                    // only once that load has finished.
                    return new Subject(screen, screen.LoadGameWithAds, () => SceneChanged() || scenes.PendingBackgroundLoad != null);
                }
            default:
                {
                    var menu = f.Add<MainMenu>("Menu");
                    return new Subject(menu, menu.RestartGameWithAds, SceneChanged);
                }
        }
    }

    /// <summary>A loading screen whose panel, bar and text sit beside it rather than inside it.</summary>
    private static LoadingScreen LoadingScreenWithPanel(AdsFixture f)
    {
        // The panel is a separate object because the screen's own object is switched off after the
        // wait; a panel inside it would go inactive too.
        var screen = f.Add<LoadingScreen>("Loading");
        var panel = f.World.CreateObject("Panel");
        screen.Loadingscreen = panel;
        screen.LoadingBar = f.World.CreateObject("Bar", panel.Transform).AddComponent<Slider>();
        screen.loadingText = f.World.CreateObject("Text", panel.Transform).AddComponent<Label>();
        panel.SetActive(false);
        return screen;
    }

    private static ActiveProbe Watch(AdsFixture f, SceneObject watched)
    {
        // The probe sits on an object of its own, so it goes on recording after the watched object
        // has been switched off.
        var probe = f.Add<ActiveProbe>("Probe");
        probe.Watched = watched;
        return probe;
    }

    [Theory]
    [InlineData(Gate.Save)]
    [InlineData(Gate.Continue)]
    [InlineData(Gate.Restart)]
    public void With_an_ad_loaded_the_ad_shows_at_once_and_the_action_follows_after_a_fifth_of_a_second(Gate gate)
    {
        using var f = Fixture();
        f.LoadedManager();
        var subject = Make(f, gate);
        var probe = Watch(f, subject.Object);
        f.Game.Step();
        // Drops the frame before the call, so the Assert.All below covers just the frames of the
        // wait.
        probe.Seen.Clear();

        subject.Call();
        Assert.True(f.Sdk.Screen.IsShowingFullScreen);
        Assert.False(subject.Acted());
        // The total stays clear of frame 12, which falls on 0.2 s itself, where rounding could tip
        // the result either way.
        f.Game.Step(11); // 0.183 s
        Assert.False(subject.Acted());
        Assert.All(probe.Seen, Assert.True);
        f.Game.Step(2); // 0.217 s
        Assert.True(subject.Acted());
        Assert.False(probe.Seen[^1]);
    }

    public enum NoAd
    {
        LoadPending,
        LoadFailed,
        FailsToOpen,
    }

    /// <summary>
    /// Crosses every gate with every reason, 3 × 3 = 9 cases, and follows both enums as they grow.
    /// </summary>
    public static TheoryData<Gate, NoAd> GatesWithoutAnAd()
    {
        var data = new TheoryData<Gate, NoAd>();
        foreach (var gate in Enum.GetValues<Gate>())
            foreach (var why in Enum.GetValues<NoAd>())
                data.Add(gate, why);
        return data;
    }

    [Theory]
    [MemberData(nameof(GatesWithoutAnAd))]
    public void Without_an_ad_on_the_screen_it_says_why_and_still_acts_after_a_fifth_of_a_second(Gate gate, NoAd why)
    {
        // Five minutes of latency keep the load on its way for the whole test, a fill rate of 0
        // makes it fail, and a show failure rate of 1 lets it load but refuses to open it.
        var options = why switch
        {
            NoAd.LoadPending => MobileAdsOptions.Immediate with { Latency = TimeSpan.FromMinutes(5) },
            NoAd.LoadFailed => MobileAdsOptions.Immediate with { FillRate = 0 },
            _ => MobileAdsOptions.Immediate with { ShowFailureRate = 1 },
        };
        using var f = Fixture(options);
        f.Add<InterstitialAdsManager>("InterstitialAds");
        f.Game.Step();
        // The pending load is not due for five minutes, so that case has nothing to settle.
        if (why != NoAd.LoadPending)
            f.Settle();
        var subject = Make(f, gate);
        // The lists below are compared whole, so messages from loading have to go first.
        f.Log.Clear();

        subject.Call();
        // This frame lets the failed-to-open event arrive before the log is read. It also counts
        // towards the wait: 1 + 10 = 11 frames must not act, and two more make 13, which must.
        f.Game.Step();
        if (why == NoAd.FailsToOpen)
            Assert.Equal(["Interstitial ad failed to open full screen content with error : " + $"Code: {AdErrorCodes.PresentationFailed}, Message: The ad could not be presented., Domain: {AdError.SdkDomain}"], f.Log.Texts(LogLevel.Error));
        else
            Assert.Equal(["Intersititial ad not ready!!"], f.Log.Texts(LogLevel.Info));
        Assert.False(f.Sdk.Screen.IsShowingFullScreen);
        f.Game.Step(10);
        Assert.False(subject.Acted());
        f.Game.Step(2);
        Assert.True(subject.Acted());
    }

    [Theory]
    [InlineData(Gate.Save, false)]
    [InlineData(Gate.Continue, false)]
    [InlineData(Gate.Restart, false)]
    [InlineData(Gate.Save, true)]
    [InlineData(Gate.Continue, true)]
    [InlineData(Gate.Restart, true)]
    public void Without_a_live_manager_it_logs_the_error_and_acts_at_once_leaving_its_object_active(Gate gate, bool managerDestroyed)
    {
        using var f = Fixture();
        if (managerDestroyed)
        {
            var manager = f.LoadedManager();
            // The step below carries out the destruction, so the gate is called when no live
            // manager is left.
            f.World.Destroy(manager.SceneObject);
            f.Game.Step();
        }
        var subject = Make(f, gate);
        var probe = Watch(f, subject.Object);
        f.Log.Clear();

        subject.Call();
        Assert.Equal(["AdsManager instance is not initialized."], f.Log.Texts(LogLevel.Error));
        Assert.Empty(f.Log.Texts(LogLevel.Info));
        // One frame is far short of 0.2 s, so an action seen after it cannot have waited.
        f.Game.Step();
        Assert.True(subject.Acted());
        Assert.True(probe.Seen[^1]);
    }

    [Theory]
    [InlineData(Gate.Save)]
    [InlineData(Gate.Continue)]
    [InlineData(Gate.Restart)]
    public void A_component_on_an_inactive_object_is_switched_on_to_wait_and_off_again_after(Gate gate)
    {
        using var f = Fixture();
        f.LoadedManager();
        var subject = Make(f, gate);
        var probe = Watch(f, subject.Object);
        // The call has to switch the object back on by itself, which is checked before any further
        // frame runs.
        subject.Object.SetActive(false);
        f.Game.Step();

        subject.Call();
        Assert.True(subject.Object.ActiveSelf);
        f.Game.Step(13);
        Assert.True(subject.Acted());
        // The last two recorded frames show the order: still on while waiting, then off. Checking
        // the last one alone would also pass if the object had never been switched on.
        Assert.False(probe.Seen[^1]);
        Assert.True(probe.Seen[^2]);
    }

    [Fact]
    public void Continue_with_no_saved_game_asks_for_the_ad_then_warns_and_switches_the_loading_screen_off()
    {
        using var f = Fixture();
        f.LoadedManager();
        // No game has been saved here, so the action shows itself as a single warning and starts
        // no load.
        var screen = LoadingScreenWithPanel(f);
        f.Log.Clear();

        screen.LoadGameWithAds();
        Assert.True(f.Sdk.Screen.IsShowingFullScreen);
        f.Game.Step(13);
        Assert.Equal(["No saved game found!"], f.Log.Texts(LogLevel.Warning));
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Null(f.World.Scenes.PendingBackgroundLoad);
        Assert.Equal(AdsFixture.Room, f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_double_press_within_the_wait_asks_for_two_ads_but_acts_once()
    {
        using var f = Fixture();
        f.LoadedManager();
        var screen = LoadingScreenWithPanel(f);
        f.Log.Clear();

        screen.LoadGameWithAds();
        // Three frames are 0.05 s, well inside the first press's wait.
        f.Game.Step(3);
        screen.LoadGameWithAds();
        // The first press showed the ad; the second finds it already on the screen.
        Assert.Equal(["Intersititial ad not ready!!"], f.Log.Texts(LogLevel.Info).Where(t => t.Contains("ready")));
        Assert.True(f.Sdk.Screen.IsShowingFullScreen);
        // Half a second outlasts the wait of either press, so a second action would have left a
        // second warning by now, and a forgotten wait would still be counted in Routines.
        f.Game.Step(30);
        Assert.Equal(["No saved game found!"], f.Log.Texts(LogLevel.Warning));
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Fact]
    public void Save_after_the_ad_writes_the_game_and_returns_to_the_main_menu()
    {
        using var f = Fixture();
        f.LoadedManager();
        var subject = Make(f, Gate.Save);
        f.Game.Step();
        ((EnemySpawner)subject.Component).player!.Position = new System.Numerics.Vector3(4f, 5f, 6f);

        subject.Call();
        f.Game.Step(13);
        var store = f.Game.Store;
        // Each default passed here differs from the value expected, so a key that was never
        // written fails the test instead of passing by chance.
        Assert.Equal(1, store.GetInt("HasSavedGame", 0));
        Assert.Equal(f.World.Scenes.GetBuildIndex(AdsFixture.Room), store.GetInt("SavedScene", -1));
        Assert.Equal(4f, store.GetFloat("PlayerX", 0f));
        Assert.Equal(80f, store.GetFloat("PlayerHealth", 0f));
        Assert.Equal("MainMenu", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Continue_after_the_ad_keeps_the_loading_panel_moving_until_the_loaded_scene_replaces_the_menu()
    {
        // The events are declared before the fixture because using variables are disposed in
        // reverse order: the world goes first, while the events its worker may wait on still
        // exist.
        using var start = new ManualResetEventSlim();
        using var reported = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var generous = TimeSpan.FromSeconds(20);
        using var f = Fixture();
        // The scene's preparation blocks on the events, so it must run on a worker; on this thread
        // it would hold up the very steps that are meant to release it.
        f.World.Scenes.PrepareOnWorkerThread = true;
        f.World.Scenes.Add(new SceneDefinition("Slow", _ => { }, report =>
        {
            start.Wait(generous);
            report(0.5f);
            reported.Set();
            release.Wait(generous);
            return null;
        }));
        f.Game.WithSavedGame(score: 20, scene: f.World.Scenes.GetBuildIndex("Slow"));
        f.LoadedManager();
        var screen = LoadingScreenWithPanel(f);
        var panel = screen.Loadingscreen!;

        screen.LoadGameWithAds();
        f.Game.Step(13);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(panel.ActiveInHierarchy);
        // The worker is still held at start, so no progress can have been reported yet.
        Assert.Equal(0f, screen.LoadingBar!.Value);

        start.Set();
        // Waits for the report itself, so the next frame is certain to find the 0.5.
        Assert.True(reported.Wait(generous));
        f.Game.Step();
        Assert.Equal(0.5f, screen.LoadingBar.Value, 3);
        Assert.Equal(0.5f, screen.TargetValue, 3);
        f.Game.Step(60); // one second on: the text has moved on too
        Assert.Equal("Loading..", screen.loadingText!.Text);
        Assert.Equal(AdsFixture.Room, f.World.Scenes.ActiveScene.Name);

        release.Set();
        var operation = f.World.Scenes.PendingBackgroundLoad!;
        // The worker finishes in real time, not game time, so this waits without stepping; the
        // single frame after it then brings the new scene in.
        Assert.True(SpinWait.SpinUntil(() => operation.Progress >= 0.9f, generous));
        f.Game.Step();
        Assert.Equal("Slow", f.World.Scenes.ActiveScene.Name);
    }
}
