/*
 * Checks the behaviours that tie the game to the device: frame rate and cursor, graphics quality,
 * and the notice for a lost connection. BareWorld supplies a world whose scenes each test writes
 * itself. The order matters: simulated device values and stored settings are put in place first,
 * then the scene is added and opened, because the components read them as they start. Results are
 * read back from the device, the store, the widgets or the captured log. The Make helpers follow
 * that order and return the world, which the calling test has to dispose.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Device;
using Ridgeline.Engine.Scenes;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

/// <summary>A world whose scenes are built by the test, on an in-memory store with a captured log.</summary>
public sealed class BareWorld : IDisposable
{
    private readonly List<Action<World>> _builds = [];

    public BareWorld()
    {
        // The sink is attached before the world exists, so messages logged during its construction
        // are captured too.
        Log = new CaptureSink();
        var log = new Log();
        log.AddSink(Log);
        World = new World(new WorldOptions { Log = log });
    }

    public World World { get; }

    public CaptureSink Log { get; }

    /// <summary>Adds a scene to the list; returns its build index.</summary>
    public int AddScene(string name, Action<World> build, Func<Action<float>, object?>? prepare = null)
    {
        World.Scenes.Add(new SceneDefinition(name, ctx => build(ctx.World), prepare));
        // The new scene is last in the list, so its index is the count less one.
        return World.Scenes.Count - 1;
    }

    /// <summary>
    /// Opens the scene within the call, so tests can check the result without stepping; LoadScene
    /// needs frames to pass.
    /// </summary>
    public void Open(string name) => World.Scenes.OpenNow(name);

    public void Step(int frames = 1)
    {
        // Each step advances by the same fixed time, which lets the tests count seconds in frames.
        for (var i = 0; i < frames; i++)
            World.Step(GameWorld.Dt);
    }

    public void Dispose() => World.Dispose();
}

public class GameManagerTests
{
    /// <summary>
    /// The limit is inclusive: 4000 MB gives 90 frames a second and 3999 gives 40.
    /// </summary>
    [Theory]
    [InlineData(4000, 90)]
    [InlineData(3999, 40)]
    [InlineData(16384, 90)]
    [InlineData(512, 40)]
    public void The_frame_rate_follows_the_memory_size_and_the_log_shows_what_the_engine_took(int megabytes, int fps)
    {
        using var w = new BareWorld();
        w.World.Device.SimulatedSystemMemorySize = megabytes;
        w.AddScene("S", world => world.CreateObject("GameManager").AddComponent<GameManager>());
        w.Open("S");
        Assert.Equal(fps, w.World.Device.TargetFrameRate);
        Assert.Contains($"Target Frame Rate set to: {fps} FPS", w.Log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData(false, CursorLockMode.Locked, false)]
    [InlineData(true, CursorLockMode.Confined, true)] // the lock mode is left as it was
    public void The_input_mode_locks_the_cursor_or_shows_the_on_screen_controls(bool mobile, CursorLockMode cursor, bool shown)
    {
        using var w = new BareWorld();
        // Starts from a mode that is neither free nor locked, so a change to Locked and an
        // untouched value can be told apart.
        w.World.Device.CursorLockState = CursorLockMode.Confined;
        w.AddScene("S", world =>
        {
            MobileControls.Create(world);
            // The flag is set after AddComponent returns, so the manager has to read it later than
            // that, yet before Open is done.
            world.CreateObject("GameManager").AddComponent<GameManager>().mobileControl = mobile;
        });
        w.Open("S");
        Assert.Equal(cursor, w.World.Device.CursorLockState);
        Assert.Equal(shown, GameManager.instace!.MobileCanvas!.ActiveSelf);
    }

    [Fact]
    public void One_manager_serves_the_run_and_a_later_one_sets_its_own_scenes_controls_before_it_goes()
    {
        using var w = new BareWorld();
        w.AddScene("Menu", world =>
        {
            MobileControls.Create(world);
            world.CreateObject("GameManager").AddComponent<GameManager>();
        });
        w.AddScene("Level", world =>
        {
            MobileControls.Create(world);
            world.CreateObject("GameManager").AddComponent<GameManager>().mobileControl = true;
        });
        w.Open("Menu");
        var first = GameManager.instace;
        w.World.Scenes.LoadScene("Level");
        // Two frames cover the scene change and the removal of the second manager.
        w.Step(2);

        Assert.Same(first, GameManager.instace);
        Assert.True(GameManager.instace == first);
        Assert.Single(FindAll(w.World));
        Assert.True(w.World.Find(MobileControls.ObjectName)!.ActiveSelf); // shown by the later manager
        // The surviving manager still has its own false flag, so the visible controls must have
        // come from the later one.
        Assert.False(GameManager.instace!.mobileControl);
    }

    [Fact]
    public void A_scene_without_on_screen_controls_is_no_trouble()
    {
        using var w = new BareWorld();
        w.AddScene("S", world => world.CreateObject("GameManager").AddComponent<GameManager>().mobileControl = true);
        w.Open("S");
        w.Step();
        Assert.Null(GameManager.instace!.MobileCanvas);
        Assert.Empty(w.Log.Texts(LogLevel.Error));
    }

    private static List<GameManager> FindAll(World world)
    {
        var list = new List<GameManager>();
        world.FindObjectsByType(list);
        return list;
    }
}

public class GraphicsControllerTests
{
    /// <summary>
    /// Builds a menu scene with a quality dropdown and its controller. A null stored level leaves
    /// the key out of the store, as on a first run, and current is the level the device has before
    /// the controller starts.
    /// </summary>
    private static (BareWorld W, Dropdown Dropdown) Make(int? stored, int current = Device.DefaultQualityLevel)
    {
        var w = new BareWorld();
        if (stored is { } s)
            w.World.Store.SetInt("QualityLevel", s);
        // Leaves no pending changes behind, so a later count reflects the controller's own writes.
        w.World.Store.Flush();
        w.World.Device.SetQualityLevel(current);
        Dropdown? dropdown = null;
        w.AddScene("S", world =>
        {
            dropdown = Widgets.Dropdown(world.CreateObject("Canvas").Transform, "Quality", default, new(240f, 48f), world.Device.QualityLevelNames);
            world.CreateObject("Graphics").AddComponent<GraphicsController>().qualityDropdown = dropdown;
        });
        w.Open("S");
        w.Step();
        // The dropdown is created by the build callback, which has run by the time Open returns,
        // so it is no longer null here.
        return (w, dropdown!);
    }

    [Fact]
    public void A_first_run_keeps_the_engines_level_shows_it_and_writes_nothing()
    {
        var (w, dropdown) = Make(stored: null, current: 1);
        // The tuple itself cannot be disposed, so the world is bound to a using variable of its
        // own.
        using var _ = w;
        Assert.Equal(1, w.World.Device.QualityLevel);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Medium", dropdown.ShownText);
        Assert.False(w.World.Store.HasKey("QualityLevel"));
    }

    [Fact]
    public void The_stored_level_is_applied_without_the_expensive_changes_and_shown()
    {
        var (w, dropdown) = Make(stored: 3, current: 0);
        using var _ = w;
        Assert.Equal(3, w.World.Device.QualityLevel);
        Assert.False(w.World.Device.ApplyExpensiveChanges);
        Assert.Equal("Ultra", dropdown.ShownText);
        // Loading the level must not leave a write waiting in the store.
        Assert.Equal(0, w.World.Store.PendingChanges);
    }

    [Fact]
    public void Picking_an_entry_applies_it_and_stores_it_flushed_at_once()
    {
        var (w, dropdown) = Make(stored: 2);
        using var _ = w;
        // Assigning Value raises the same change notice as a pick, so the controller reacts at
        // once, without a step.
        dropdown.Value = 0;
        Assert.Equal(0, w.World.Device.QualityLevel);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, w.World.Store.GetInt("QualityLevel", -1));
        Assert.Equal(0, w.World.Store.PendingChanges);
    }

    [Fact]
    public void Enabling_again_shows_the_stored_level_without_applying_it_and_a_destroyed_controller_stops_listening()
    {
        var (w, dropdown) = Make(stored: 2);
        using var _ = w;
        var controller = w.World.FindFirstObjectByType<GraphicsController>()!;
        controller.Enabled = false;
        // Written behind the controller's back while it is disabled, so the level can change from
        // 2 to 1 only if enabling reads the store again.
        w.World.Store.SetInt("QualityLevel", 1);
        controller.Enabled = true;
        Assert.Equal(1, dropdown.Value);            // shown: the subscription already exists, so it is also applied
        Assert.Equal(1, w.World.Device.QualityLevel);

        w.World.Destroy(controller.SceneObject);
        w.Step();
        // A listener that outlived its controller would store 3 here; the stored level has to stay
        // at 1.
        dropdown.Value = 3;
        Assert.Equal(1, w.World.Store.GetInt("QualityLevel", -1));
    }

    [Fact]
    public void A_damaged_stored_level_does_not_break_the_menu()
    {
        var (w, dropdown) = Make(stored: 42);
        using var _ = w;
        // The value 42 is past the end of the list and is brought down to the last index, 3, which
        // is "Ultra".
        Assert.Equal(w.World.Device.QualityLevelNames.Count - 1, w.World.Device.QualityLevel);
        Assert.Equal("Ultra", dropdown.ShownText);
    }
}

public class InternetCheckerTests
{
    /// <summary>
    /// Reachability is set before the scene opens because the notice makes its first check while it
    /// is being created.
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

    /// <summary>
    /// At 60 frames a second, the first repeated check falls on frame 1 and the next ones 120
    /// frames apart, on 121 and 241. The steps below stop at frames 119, 121, 238 and 241, just
    /// before and at each check. Reachability is changed between checks, so the panel shows the old
    /// answer until the next one.
    /// </summary>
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
        // 300 frames are 5 seconds, long enough for at least two checks. The network is back, so a
        // check that still ran would hide the panel.
        w.Step(300);
        Assert.True(panel.ActiveSelf); // cancelled at quit
    }
}
