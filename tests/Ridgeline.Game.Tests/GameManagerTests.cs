/*
 * Exercises GameManager through small worlds whose scene builders add it, sometimes next to the
 * on-screen controls. Device values are set before the scene opens, because the manager acts on
 * them as the scene starts; the tests then read the device, the log and the controls' active
 * state. The static instace outlives a scene change, so one test loads a second scene to see which
 * manager stays.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Game.Flow;

namespace Ridgeline.Game.Tests;

public class GameManagerTests
{
    [Theory]
    [InlineData(4000, 90)]
    [InlineData(3999, 40)]
    [InlineData(16384, 90)]
    [InlineData(512, 40)]
    public void The_frame_rate_follows_the_memory_size_and_the_log_shows_what_the_engine_took(int megabytes, int fps)
    {
        using var w = new BareWorld();
        // 4000 and 3999 pin the threshold: 4000 is the smallest tested size that gives 90, and one
        // megabyte less gives 40.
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
        // Starts from a mode that neither row's manager sets, so an untouched cursor (Confined)
        // can be told from a locked one.
        w.World.Device.CursorLockState = CursorLockMode.Confined;
        w.AddScene("S", world =>
        {
            MobileControls.Create(world);
            // The flag is set after AddComponent returns, so the true row passes only if the
            // manager reads it later, in its start-up.
            world.CreateObject("GameManager").AddComponent<GameManager>().mobileControl = mobile;
        });
        w.Open("S");
        Assert.Equal(cursor, w.World.Device.CursorLockState);
        Assert.Equal(shown, GameManager.instace!.MobileCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)] // a destroyed manager compares equal to none
    public void Touch_mode_is_a_live_manager_set_for_the_touch_controls(bool? mobile, bool destroyed, bool touch)
    {
        using var w = new BareWorld();
        // Filled by the scene builder, and still null after opening in the row that makes no
        // manager.
        GameManager? manager = null;
        w.AddScene("S", world =>
        {
            if (mobile is { } m)
                (manager = world.CreateObject("GameManager").AddComponent<GameManager>()).mobileControl = m;
        });
        w.Open("S");
        if (destroyed)
        {
            w.World.Destroy(manager!.SceneObject);
            // A frame lets the destruction take effect. The C# reference itself stays non-null, so
            // IsTouch has to go by the engine's own equality.
            w.Step();
        }
        Assert.Equal(touch, InputMode.IsTouch(manager));
        if (mobile != null)
            Assert.Equal(touch, InputMode.Touch);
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
        // Frames for the requested load to happen and for the second manager to start and remove
        // itself.
        w.Step(2);

        Assert.Same(first, GameManager.instace);
        Assert.True(GameManager.instace == first);
        Assert.Single(FindAll(w.World));
        Assert.True(w.World.Find(MobileControls.ObjectName)!.ActiveSelf); // shown by the later manager
        // The survivor keeps its own false flag, so the visible controls above can only be the
        // work of the Level scene's manager.
        Assert.False(GameManager.instace!.mobileControl);
    }

    [Fact]
    public void A_scene_without_on_screen_controls_is_no_trouble()
    {
        using var w = new BareWorld();
        w.AddScene("S", world => world.CreateObject("GameManager").AddComponent<GameManager>().mobileControl = true);
        w.Open("S");
        w.Step();
        // No MobileControls.Create ran, so a touch manager finds nothing to show and must carry on
        // without logging an error.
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
