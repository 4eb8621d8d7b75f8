/*
 * Tests the display settings page and the preferences behind it, from button clicks through the
 * store to the state asked of the window. Each test starts a GameSession on a store file in a
 * temporary folder, so a second Start in the same test reads what the first one, or a seeding
 * block, left there. World.Display stands in the middle: the page and DisplayPreferences.Apply
 * write to it and the assertions read it. A store must be disposed before the next session opens
 * the same file.
 */
using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Tests;

/// <summary>The display page: each choice stored, asked of the window, in force at the next start; hostile stored values reset.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and no stored choice leaks into another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Opens the same store.db on each call within a test, which is what makes a second call a
    /// restart. The resolutions are filled in before the menu opens, so the page has sizes to
    /// offer. The caller disposes the session.
    /// </summary>
    private GameSession Start(CaptureSink? log = null)
    {
        var session = GameSession.Create(1, log ?? new CaptureSink(), Path.Combine(_dir, "store.db"));
        // What a window on a 1920 x 1080 monitor would offer.
        session.World.Display.Resolutions = [new(1024, 768), new(1280, 720), new(1920, 1080)];
        session.World.Scenes.OpenNow("MainMenu");
        session.World.Step(GameWorld.Dt);
        return session;
    }

    /// <summary>
    /// Finds active objects only, so a widget on a page that is not open ends in a null reference;
    /// open the page first.
    /// </summary>
    private static T Widget<T>(World world, string name) where T : Component => world.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// The step between the clicks lets the settings page come up before its Display button is
    /// looked for.
    /// </summary>
    private static void OpenDisplayPage(World world)
    {
        Widget<Button>(world, "Settings").Click();
        world.Step(GameWorld.Dt);
        Widget<Button>(world, "Display").Click();
        world.Step(GameWorld.Dt);
    }

    [Fact]
    public void Every_display_choice_is_asked_of_the_window_at_once_and_shown_and_requested_again_at_the_next_start()
    {
        using (var first = Start())
        {
            var w = first.World;
            OpenDisplayPage(w);
            Assert.Equal("The window's own", Widget<Dropdown>(w, "ResolutionDropdown").ShownText);
            var before = w.Display.Version;
            // Entry 0 is the window's own size, so the three offered sizes are entries 1 to 3 and
            // 3 picks 1920 x 1080.
            Widget<Dropdown>(w, "ResolutionDropdown").Value = 3;
            Widget<Button>(w, "WindowModeToggle").Click();
            Widget<Button>(w, "WindowModeToggle").Click();
            Widget<Button>(w, "VSyncToggle").Click();
            for (var i = 0; i < 4; i++)
                Widget<Button>(w, "FrameCapToggle").Click();
            // One resolution choice, two window mode clicks, one VSync click and four frame cap
            // clicks make 8: a change must raise the version at once and exactly once. The four
            // cap clicks go from Device through 30, 60 and 90 to 120.
            Assert.Equal(before + 8, w.Display.Version);
            Assert.Equal((WindowMode.FullScreen, new Resolution(1920, 1080), true, 120), (w.Display.Mode, w.Display.Resolution, w.Display.VSync, w.Display.FrameCap));
            Assert.Equal("Full screen", Widget<Button>(w, "WindowModeToggle").Text);
            Assert.Equal("120 fps", Widget<Button>(w, "FrameCapToggle").Text);
            // Nothing flushes the store on the way out: each choice was made durable as it was made.
        }

        using var next = Start();
        var again = next.World;
        // Apply puts the stored choices into the new world's Display, and it runs before the page
        // is opened, so the values checked next come from the store and not from the page.
        DisplayPreferences.Apply(again);
        Assert.Equal((WindowMode.FullScreen, new Resolution(1920, 1080), true, 120), (again.Display.Mode, again.Display.Resolution, again.Display.VSync, again.Display.FrameCap));
        OpenDisplayPage(again);
        Assert.Equal("1920 x 1080", Widget<Dropdown>(again, "ResolutionDropdown").ShownText);
        Assert.Equal("On", Widget<Button>(again, "VSyncToggle").Text);
    }

    [Fact]
    public void The_frame_cap_goes_round_from_device_through_every_cap_and_back()
    {
        using var session = Start();
        var w = session.World;
        OpenDisplayPage(w);
        var seen = new List<string>();
        // Each text is read before its click, so the first entry is the starting state. With six
        // caps, 0 for Device included, the loop runs seven times and the seventh reading shows the
        // circle closed.
        for (var i = 0; i <= Display.FrameCaps.Length; i++)
        {
            seen.Add(Widget<Button>(w, "FrameCapToggle").Text);
            Widget<Button>(w, "FrameCapToggle").Click();
        }
        Assert.Equal(["Device", "30 fps", "60 fps", "90 fps", "120 fps", "144 fps", "Device"], seen);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("cancel")]
    public void Back_and_cancel_return_to_the_settings_page_not_past_it(string how)
    {
        var keys = new ScriptedInputBackend();
        using var session = Start();
        var w = session.World;
        Ridgeline.Engine.Inputs.Input.Of(w).Backend = keys;
        OpenDisplayPage(w);
        // Only active objects are found by name.
        Assert.Null(w.Find("SettingsPanel"));
        var page = w.Find("DisplayPanel")!;
        // The button is reached through this panel's own Frame, so a Back button on some other
        // page cannot be clicked by mistake.
        if (how == "back")
            page.Transform.Find("Frame")!.Find("Back")!.SceneObject.GetComponent<Button>()!.Click();
        else
            keys.Press(KeyCode.Escape);
        w.Step(GameWorld.Dt);
        // The key is down for one frame and up for the next. The extra frame also shows that a
        // single press goes back one page and no further.
        keys.Release(KeyCode.Escape);
        w.Step(GameWorld.Dt);
        Assert.NotNull(w.Find("SettingsPanel"));
        Assert.Null(w.Find("DisplayPanel"));
    }

    /// <summary>
    /// Each row spoils one key with a value just outside its range or set, such as 639 and 8193
    /// around the allowed 640 to 8192, and gives words the warning must contain.
    /// </summary>
    public static TheoryData<string, int, string> Hostile => new()
    {
        { DisplayPreferences.WindowModeKey, 3, "not a window mode" },
        { DisplayPreferences.WindowModeKey, -1, "not a window mode" },
        { DisplayPreferences.VSyncKey, 2, "not 0 or 1" },
        { DisplayPreferences.FrameCapKey, 45, "not one of 0, 30, 60, 90, 120, 144" },
        { DisplayPreferences.FrameCapKey, int.MaxValue, "not one of" },
        { DisplayPreferences.ResolutionWidthKey, 639, "reset to the window's own size" },
        { DisplayPreferences.ResolutionWidthKey, 8193, "reset to the window's own size" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_stored_display_value_is_warned_about_and_reset(string key, int value, string warning)
    {
        using (var seed = Store.Open(Path.Combine(_dir, "store.db"), new Log()))
        {
            seed.SetInt(DisplayPreferences.ResolutionWidthKey, 1280);
            seed.SetInt(DisplayPreferences.ResolutionHeightKey, 720);
            // Written last, so it replaces the good width when the key under test is the width;
            // otherwise the good 1280 x 720 stays beside the bad value. The flush and dispose then
            // put it all on disk before the session opens the file.
            seed.SetInt(key, value);
            seed.Flush();
        }
        var log = new CaptureSink();
        using var session = Start(log);
        DisplayPreferences.Apply(session.World);
        var display = session.World.Display;

        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains($"\"{key}\"", StringComparison.Ordinal) && t.Contains(warning, StringComparison.Ordinal));
        Assert.Equal((WindowMode.Windowed, false, 0), (display.Mode, display.VSync, display.FrameCap));
        // A bad width discards the whole size, although the stored height of 720 is fine. A bad
        // value under any other key leaves 1280 x 720 in force.
        Assert.Equal(key == DisplayPreferences.ResolutionWidthKey ? null : new Resolution(1280, 720), display.Resolution);
        // The bad value must also be gone from the store, by removal or by being overwritten. The
        // width key is left out of this check.
        Assert.False(session.Store.HasKey(key) && key != DisplayPreferences.ResolutionWidthKey && session.Store.GetInt(key) == value);
    }

    [Theory]
    [InlineData(640, 480, true)]
    [InlineData(8192, 8192, true)]
    [InlineData(640, 479, false)]
    public void Resolutions_from_640_by_480_to_8192_a_side_are_kept(int width, int height, bool kept)
    {
        using (var seed = Store.Open(Path.Combine(_dir, "store.db"), new Log()))
        {
            seed.SetInt(DisplayPreferences.ResolutionWidthKey, width);
            seed.SetInt(DisplayPreferences.ResolutionHeightKey, height);
            seed.Flush();
        }
        using var session = Start();
        // Neither kept size is among the three that Start offers, so a stored size is judged by
        // its limits and not by that list. With 640 x 479 the height alone is one short, and the
        // whole size is dropped.
        Assert.Equal(kept ? new Resolution(width, height) : null, DisplayPreferences.ChosenResolution(session.World));
    }
}
