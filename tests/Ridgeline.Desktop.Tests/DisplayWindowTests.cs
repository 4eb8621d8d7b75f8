/*
 * Drives the built game in a real window through a scripted mouse, then checks what it logs, the
 * size of its screenshots and what its store holds. Each test gives the game a data folder with a
 * fresh name, so no earlier choice leaks in, and carries state between steps only through that
 * folder. The first goes from picking a size to a second start; the second plants a size
 * beforehand and looks at the store afterwards.
 */
using System.Globalization;
using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Settings;

namespace Ridgeline.Desktop.Tests;

/// <summary>The display page's choices carried into a real window, and kept for the next start.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DisplayWindowTests(DesktopRun run)
{
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {p.Y:F0}");

    [Fact]
    public void A_resolution_picked_on_the_display_page_resizes_the_window_and_holds_at_the_next_start()
    {
        var data = run.WorkPath("display-" + Guid.NewGuid().ToString("N"));
        var script = run.WorkPath("display.script");
        var picked = run.WorkPath("display-picked.png");
        var list = DisplayPanel.ControlCentre("Resolution");
        // The list opens under the box, its entries as tall as the box: the window's own, then
        // 640 x 480, 800 x 600, 1024 x 768...
        var entry = list + new Vector2(0f, 34f * 4f);
        // Each click is a move, a press two frames later and a release two after that, so the
        // window sees the steps on separate frames. The entry lies 4 x 34 = 136 px below the box,
        // which makes it the fourth, 1024 x 768.
        File.WriteAllLines(script,
        [
            $"10 move {At(MenuScene.ButtonCentre("Settings"))}", "12 press", "14 release",
            $"20 move {At(DisplayPanel.OpenButtonCentre)}", "22 press", "24 release",
            $"30 move {At(list)}", "32 press", "34 release",
            $"40 move {At(entry)}", "42 press", "44 release",
            $"60 shot {picked}",
        ]);
        var (code, output) = run.RunWithStore(data, "--input-script", script, "--frames", "62");
        Assert.True(code == 0, output);
        Assert.Contains("[info] Display: Windowed at 1024 x 768, V-Sync off, frame cap Device.", output);
        var shot = Pixels.Load(picked);
        Assert.Equal((1024, 768), (shot.Width, shot.Height));

        // This start has the same data folder but no input script, so the size can only come from
        // the store.
        var again = run.WorkPath("display-again.png");
        var (_, next) = run.RunWithStore(data, "--frames", "5", "--screenshot", again);
        Assert.Contains("[info] Display: Windowed at 1024 x 768", next);
        Assert.Equal(1024, Pixels.Load(again).Width);
    }

    [Fact]
    public void A_stored_resolution_the_monitor_cannot_show_is_refused_with_a_message_and_forgotten()
    {
        var data = run.WorkPath("display-refused-" + Guid.NewGuid().ToString("N"));
        // The block closes the store before the game opens the same file.
        using (var store = Store.Open(Path.Combine(data, Store.FileName), new Log()))
        {
            store.SetInt(DisplayPreferences.ResolutionWidthKey, 7000);
            store.SetInt(DisplayPreferences.ResolutionHeightKey, 5000);
            store.Flush();
        }
        var shot = run.WorkPath("display-refused.png");
        var (code, output) = run.RunWithStore(data, "--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("[warning] The display cannot show 7000 x 5000; the window stays at 1280 x 720.", output);
        Assert.Equal(1280, Pixels.Load(shot).Width);
        // Opened after the game has exited: the missing key shows that the width was removed, not
        // merely passed over.
        using var after = Store.Open(Path.Combine(data, Store.FileName), new Log());
        Assert.False(after.HasKey(DisplayPreferences.ResolutionWidthKey));
    }
}
