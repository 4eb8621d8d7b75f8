/*
 * Drives the desktop program through its menus and the level with scripted mouse and key input,
 * then judges the run from outside. A test writes a script file, starts the program through the
 * shared DesktopRun, and checks the exit code before anything else, so that a failed start is
 * reported with its output. After that it reads the FRAME lines for scene and loading state, or
 * samples pixels in the screenshots the script asked for. Click positions come from the layout
 * values of the UI classes, so they follow the layout when it moves.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ridgeline.Content.Scenes;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public partial class MenuFlowTests(DesktopRun run)
{
    /// <summary>
    /// Multiline lets ^ match at the start of any line. From "FRAME 12 scene=MainMenu loading=shown
    /// bar=0.45" the groups are 12, MainMenu, shown and 0.45.
    /// </summary>
    [GeneratedRegex(@"^FRAME (\d+) scene=(\S+) loading=(\S+) bar=(-?[\d.]+)", RegexOptions.Multiline)]
    private static partial Regex FrameLine();

    /// <summary>
    /// Formats a point as the two arguments of a "move" command, rounded to whole pixels: (640.4,
    /// 300) becomes "640 300". The invariant culture keeps the text the same on any machine.
    /// </summary>
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {p.Y:F0}");

    [Fact]
    public void A_scripted_click_on_new_game_loads_the_level_behind_the_filling_loading_bar()
    {
        var menu = run.WorkPath("ui-main-menu.png");
        var settings = run.WorkPath("ui-settings.png");
        var loading = run.WorkPath("ui-loading.png");
        var level = run.WorkPath("ui-level.png");
        var script = run.WorkPath("menu.script");
        // A click needs the move first, then press and release on later frames. The last three
        // commands wait for the loading panel or the level instead of a frame number, so they hold
        // however many frames the load takes.
        File.WriteAllLines(script,
        [
            $"10 move {At(MenuScene.ButtonCentre("Continue"))}",
            $"20 shot {menu}",
            $"25 move {At(MenuScene.ButtonCentre("Settings"))}",
            "27 press",
            "29 release",
            "35 move 700 460",
            $"40 shot {settings}",
            "45 key Escape",
            $"55 move {At(MenuScene.ButtonCentre("New Game"))}",
            "57 press",
            "59 release",
            $"loading shot {loading}",
            $"when Level shot {level}",
            "when Level quit",
        ]);

        // The 5000 frames are an upper limit, since "when Level quit" is meant to end the run. The
        // load has to last long enough for several frames to show the panel and for one to catch
        // the bar between 0.3 and 0.8.
        var (code, output) = run.Run("--seed", "1", "--frames", "5000", "--load-seconds", "1.5", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");

        var frames = FrameLine().Matches(output).Select(m => (Scene: m.Groups[2].Value, Loading: m.Groups[3].Value == "shown", Bar: float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture))).ToList();
        var shown = frames.Where(f => f.Loading).ToList();
        Assert.True(shown.Count > 3, "the loading panel stays up for a while: " + output);
        Assert.All(shown, f => Assert.Equal("MainMenu", f.Scene));
        Assert.Contains(shown, f => f.Bar is > 0.3f and < 0.8f);
        // Neighbouring frames may show the same value; only a step backwards fails.
        for (var i = 1; i < shown.Count; i++)
            Assert.True(shown[i].Bar >= shown[i - 1].Bar, "the bar only fills");
        Assert.Equal("Level", frames[^1].Scene);
        Assert.False(frames[^1].Loading);

        foreach (var (path, name) in new[] { (menu, "ui-main-menu.png"), (settings, "ui-settings.png"), (loading, "ui-loading.png"), (level, "ui-level-after-load.png") })
        {
            Assert.True(File.Exists(path), "no screenshot " + name);
            DesktopRun.Keep(path, name);
        }

        // Mid-load: the left of the bar is filled, its right end is still the empty track.
        var shot = Pixels.Load(loading);
        // Samples halfway down the bar, at a quarter and at nine tenths of its width. For a bar
        // 400 wide that is 100 and 360 pixels from its left end, so the screenshot must catch the
        // fill between those points.
        var barY = (int)(MenuLoadingPanel.BarPosition.Y + MenuLoadingPanel.BarSize.Y / 2);
        var filled = shot[(int)(MenuLoadingPanel.BarPosition.X + MenuLoadingPanel.BarSize.X * 0.25f), barY];
        var empty = shot[(int)(MenuLoadingPanel.BarPosition.X + MenuLoadingPanel.BarSize.X * 0.9f), barY];
        // The fill is recognised as light blue, with strong blue and green and less red. The track
        // must be dark in blue, with red and blue close together.
        Assert.True(filled.B > 200 && filled.G > 150 && filled.R < 140, $"filled part {filled}");
        Assert.True(empty.B < 120 && Math.Abs(empty.R - empty.B) < 30, $"empty part {empty}");

        // The settings panel's dark frame covers the right of the screen.
        var panel = Pixels.Load(settings)[(int)(SettingsPanel.PanelPosition.X + 20), (int)(SettingsPanel.PanelPosition.Y + SettingsPanel.PanelSize.Y - 20)];
        Assert.True(panel.R < 40 && panel.G < 40 && panel.B < 50, $"settings frame {panel}");
    }

    [Fact]
    public void In_touch_mode_the_level_shows_the_on_screen_controls_and_a_finger_tilts_the_stick()
    {
        var shot = run.WorkPath("ui-touch-drag.png");
        var script = run.WorkPath("touch.script");
        // The finger goes down on the stick's centre and is dragged 80 pixels to the right. The
        // screenshot on frame 30 has to come before the release on frame 32, while the stick is
        // still tilted.
        File.WriteAllLines(script, ["20 move 170 550", "22 press", "24 move 250 550", $"30 shot {shot}", "32 release"]);
        var (code, output) = run.Run("--scene", "Level", "--touch", "--frames", "34", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        DesktopRun.Keep(shot, "ui-touch-drag.png");

        static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;
        var pixels = Pixels.Load(shot);
        // The stick's handle followed the finger to the right of the base's centre.
        Assert.True(Brightness(pixels[250, 550]) > Brightness(pixels[170, 550]) + 30, $"handle {pixels[250, 550]} base {pixels[170, 550]}");
        // The fire button by the right thumb is drawn over the world.
        var fire = MobileControls.Buttons.First(b => b.Name == "Fire").FromCorner + new Vector2(1280f, 720f);
        // FromCorner is added to the screen size, so it is an offset from the bottom right corner:
        // (-100, -120) would mean (1180, 600). The sample is taken 30 pixels above that point.
        Assert.True(Brightness(pixels[(int)fire.X, (int)fire.Y - 30]) > 300, $"fire button {pixels[(int)fire.X, (int)fire.Y - 30]}");
    }

    [Fact]
    public void The_headless_runner_takes_the_same_script_and_new_game_opens_a_fresh_level()
    {
        var script = run.WorkPath("headless.script");
        File.WriteAllLines(script,
        [
            $"5 move {At(MenuScene.ButtonCentre("New Game"))}",
            "6 press",
            "8 release",
            "when Level quit",
        ]);
        var (code, output) = run.Run("--headless", "--frames", "600", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        var frames = FrameLine().Matches(output).Select(m => m.Groups[2].Value).ToList();
        Assert.Equal("MainMenu", frames[0]);
        Assert.Equal("Level", frames[^1]);
        // Spaces are removed first so that the match does not depend on how the JSON is laid out.
        Assert.Contains("\"score\":0", output.Replace(" ", ""));
    }

    [Fact]
    public void Offline_the_menu_shows_the_no_connection_notice_at_the_top()
    {
        var shot = run.Screenshot("MainMenu", 20, "--offline");
        var red = 0;
        // Stays 8 pixels clear of both ends and samples every fourth pixel. More than 100 red
        // samples therefore means red spread over at least 400 pixels of width.
        for (var x = (int)(ConnectionNotice.CentreX - ConnectionNotice.Width / 2 + 8); x < ConnectionNotice.CentreX + ConnectionNotice.Width / 2 - 8; x += 4)
        {
            var c = shot[x, (int)(ConnectionNotice.Top + 6)];
            if (c.R > 110 && c.G < 60 && c.B < 50)
                red++;
        }
        Assert.True(red > 100, $"the red band across the top ({red} red samples)");
        var path = run.WorkPath(Path.Combine("shots", "MainMenu.png"));
        DesktopRun.Keep(path, "ui-no-connection.png");
    }

    [Fact]
    public void In_the_level_a_click_with_the_locked_cursor_presses_nothing()
    {
        // Aims at the centre of the save button, where a click that got through would be expected
        // to open an ad or leave the level. The test looks for signs of both in the output.
        var script = run.WorkPath("locked.script");
        File.WriteAllLines(script,
        [
            $"20 move {At(AdsSetup.SaveButtonPosition + AdsSetup.SaveButtonSize / 2f)}",
            "22 press",
            "24 release",
        ]);
        var (code, output) = run.Run("--scene", "Level", "--frames", "60", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.DoesNotContain("scene=MainMenu", output);
        Assert.DoesNotContain("Interstitial ad full screen content opened.", output);
    }

    [Fact]
    public void A_bad_input_script_is_refused_with_its_line()
    {
        var script = run.WorkPath("bad.script");
        File.WriteAllLines(script, ["10 move 1 2", "12 jump"]);
        var (code, output) = run.Run("--frames", "1", "--input-script", script);
        // A refused script ends with exit code 2, unlike the 0 of a finished run. The first line
        // is valid, so the number reported must be that of the second.
        Assert.Equal(2, code);
        Assert.Contains("line 2", output);
    }
}
