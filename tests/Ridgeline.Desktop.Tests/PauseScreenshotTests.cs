/*
 * Plays one scripted session in a real window through the pause menu and its pages, taking a
 * screenshot at each stage, and then compares the pictures. The script fixes the frame of each
 * click, key and shot, so the whole sequence happens in a single run of the game. Freezing is
 * judged by equal pixels, and dimming by mean brightness or a single pixel in a panel. The order
 * matters: each click relies on the page that the steps before it left open.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Content.Scenes;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class PauseScreenshotTests(DesktopRun run)
{
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {p.Y:F0}");

    /// <summary>
    /// Counts sampled pixels whose red, green or blue differ. It looks at every third column and
    /// row from row 80 down, so changes in the top 80 rows do not count, and b must be at least as
    /// large as a.
    /// </summary>
    private static int Differing(Pixels a, Pixels b)
    {
        var n = 0;
        for (var y = 80; y < a.Height; y += 3)
            for (var x = 0; x < a.Width; x += 3)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (p.R != q.R || p.G != q.G || p.B != q.B)
                    n++;
            }
        return n;
    }

    [Fact]
    public void The_first_run_hint_the_frozen_pause_menu_its_pages_mid_rebind_and_the_countdown()
    {
        // The names are the keys by which the script finds its output paths, and part of the names
        // under which the pictures are kept.
        var names = new[] { "first-run-hint", "pause-menu", "pause-menu-later", "settings-page", "controls-mid-rebind", "countdown", "after-blur" };
        var shots = names.ToDictionary(n => n, n => run.WorkPath("pause-" + n + ".png"));
        var script = run.WorkPath("pause.script");
        // Escape at 70 opens the menu, shot at 90 and again at 150. The Escapes at 215 and 220
        // must lead from the waiting rebind back to the menu, since the click after them aims at
        // its Resume button.
        File.WriteAllLines(script,
        [
            "keep controls",
            $"60 shot {shots["first-run-hint"]}",
            "70 key Escape",
            $"90 shot {shots["pause-menu"]}",
            $"150 shot {shots["pause-menu-later"]}",
            $"155 move {At(PauseMenu.ButtonCentre("Settings"))}",
            "157 press",
            "159 release",
            $"170 shot {shots["settings-page"]}",
            "175 key Escape",
            $"185 move {At(PauseMenu.ButtonCentre("Controls"))}",
            "187 press",
            "189 release",
            $"195 move {At(ControlsPanel.BindingCentre(7))}",
            "197 press",
            "199 release",
            $"210 shot {shots["controls-mid-rebind"]}",
            "215 key Escape",
            "220 key Escape",
            $"230 move {At(PauseMenu.ButtonCentre("Resume"))}",
            "232 press",
            "234 release",
            $"250 shot {shots["countdown"]}",
            "500 blur",
            $"510 shot {shots["after-blur"]}",
        ]);
        var data = run.WorkPath("pause-data");
        // Undying keeps the level from ending while the script plays, and 515 frames reach past
        // the last shot at 510.
        var (code, output) = run.RunWithStore(data, "--scene", "Level", "--seed", "1", "--undying", "--frames", "515", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        // Copies are kept before the pixels are judged, so the pictures can be looked at even when
        // a check below fails.
        foreach (var (name, path) in shots)
        {
            Assert.True(File.Exists(path), "no screenshot " + name);
            DesktopRun.Keep(path, "pause-" + name + ".png");
        }

        // Sixty frames apart behind the menu, not a pixel of the level has moved.
        var menu = Pixels.Load(shots["pause-menu"]);
        Assert.Equal(0, Differing(menu, Pixels.Load(shots["pause-menu-later"])));
        // The menu dims the level; the hint panel sat dark over the sky before it.
        var hint = Pixels.Load(shots["first-run-hint"]);
        var panel = hint[(int)HintsPanel.PanelPosition.X + 10, (int)HintsPanel.PanelPosition.Y + 10];
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"hint panel {panel}");
        // The sample lies 20 px in from the panel's left edge and 10 px above its bottom.
        var settings = Pixels.Load(shots["settings-page"])[(int)(SettingsPanel.PanelPosition.X + 20), (int)(SettingsPanel.PanelPosition.Y + SettingsPanel.PanelSize.Y - 10)];
        Assert.True(settings.R < 40 && settings.G < 40 && settings.B < 50, $"settings frame {settings}");
        // The countdown shows the undimmed level again with its number in the middle.
        var countdown = Pixels.Load(shots["countdown"]);
        // Compares mean green over rows 400 to 699; a gap of more than 30 out of 255 is needed, so
        // small changes in the scene do not decide it.
        Assert.True(countdown.Mean(400, 700).G > menu.Mean(400, 700).G + 30, "the countdown leaves the level undimmed");
        // Losing the focus brings the menu back over the level.
        Assert.True(Pixels.Load(shots["after-blur"]).Mean(400, 700).G < countdown.Mean(400, 700).G - 30, "the menu is back after the focus went");
    }
}
