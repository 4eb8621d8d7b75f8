using System.Globalization;
using System.Numerics;
using Ridgeline.Ads;
using Ridgeline.Content.Scenes;
using Ridgeline.Desktop.Ui;

namespace Ridgeline.Desktop.Tests;

/// <summary>The save button in a real window: the ad covers the game, the menu loads behind it, a click closes it.</summary>
[Collection(DesktopCollection.Name)]
public class AdFlowTests(DesktopRun run)
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {p.Y:F0}");

    private static bool Near(Raylib_cs.Color c, uint rgba, int tolerance = 12) =>
        Math.Abs(c.R - (int)(rgba >> 24)) <= tolerance && Math.Abs(c.G - (int)((rgba >> 16) & 0xFF)) <= tolerance && Math.Abs(c.B - (int)((rgba >> 8) & 0xFF)) <= tolerance;

    [Fact]
    public void Saving_shows_the_ad_over_the_stopped_level_and_the_menu_opens_once_its_close_button_ends_it()
    {
        var overLevel = run.WorkPath("ads-interstitial-over-level.png");
        var menuAfter = run.WorkPath("ads-menu-after-close.png");
        var script = run.WorkPath("save.script");
        // A scripted frame is 1/60 s of game time and comes at up to 90 a second: the save at frame 300
        // waits well past the ad's load (wall-clock time on the network's thread) and comes before the
        // first wave reaches the player. The close button is pressed again and again, so one press
        // lands after the countdown. The level's cursor is the game's in keyboard mode, so the run
        // plays by touch.
        var lines = new List<string>
        {
            $"300 move {At(AdsSetup.SaveButtonPosition + AdsSetup.SaveButtonSize / 2f)}",
            "302 press",
            "304 release",
            $"390 shot {overLevel}",
            $"395 move {At(AdLayout.Close(Screen).Centre)}",
            $"when MainMenu shot {menuAfter}",
        };
        for (var frame = 400; frame <= 760; frame += 40)
            lines.AddRange([$"{frame} press", $"{frame + 2} release"]);
        File.WriteAllLines(script, lines);

        var (code, output) = run.RunWithStore(run.WorkPath("ads-flow-store"), "--scene", "Level", "--seed", "1", "--touch", "--frames", "780", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");

        // The level waits under the ad: the menu comes only after the ad has closed.
        var opened = output.IndexOf("Interstitial ad full screen content opened.", StringComparison.Ordinal);
        var closed = output.IndexOf("Interstitial ad full screen content closed.", StringComparison.Ordinal);
        var menu = output.IndexOf("scene=MainMenu", StringComparison.Ordinal);
        Assert.True(opened >= 0 && closed > opened && menu > closed, "opened, then closed, then the menu: " + output);
        var loaded = output.Split('\n').First(l => l.Contains("Interstitial ad loaded !!", StringComparison.Ordinal));
        var ad = HouseAdCatalogue.Default.Single(a => loaded.Contains($"\"{a.Id}\"", StringComparison.Ordinal));

        var covered = Pixels.Load(overLevel);
        Assert.True(Near(covered[40, 700], ad.Background), $"the ad covers the level: {covered[40, 700]}");
        var menuShot = Pixels.Load(menuAfter);
        Assert.False(Near(menuShot[40, 700], ad.Background), $"the menu shows without the ad: {menuShot[40, 700]}");
        DesktopRun.Keep(overLevel, "ads-interstitial-over-level.png");
        DesktopRun.Keep(menuAfter, "ads-menu-after-close.png");
    }

    [Fact]
    public void Continuing_after_the_ad_keeps_the_loading_bar_moving_once_the_ad_is_closed()
    {
        var folder = run.WorkPath("ads-continue-store");
        Directory.CreateDirectory(folder);
        using (var store = Ridgeline.Engine.Storage.Store.Open(Path.Combine(folder, Ridgeline.Engine.Storage.Store.FileName), new Ridgeline.Engine.Core.Log()))
        {
            store.SetInt("HasSavedGame", 1);
            store.SetInt("SavedScene", GameScenesLevel);
            store.SetFloat("PlayerX", 0f);
            store.SetFloat("PlayerY", 0f);
            store.SetFloat("PlayerZ", 0f);
            store.SetInt("Score", 30);
            store.SetFloat("PlayerHealth", 90f);
            store.Flush();
        }
        var script = run.WorkPath("continue.script");
        var lines = new List<string>
        {
            // Late enough for the ad to have loaded on the network's thread, however fast frames come.
            $"300 move {At(MenuScene.ButtonCentre("Continue"))}",
            "302 press",
            "304 release",
            $"350 move {At(AdLayout.Close(Screen).Centre)}",
            "when Level quit",
        };
        for (var frame = 360; frame <= 840; frame += 40)
            lines.AddRange([$"{frame} press", $"{frame + 2} release"]);
        File.WriteAllLines(script, lines);

        // The load is stretched to 8 s of game time (480 frames), well past the ad's countdown.
        var (code, output) = run.RunWithStore(folder, "--seed", "1", "--frames", "6000", "--load-seconds", "8", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");

        var closed = output.IndexOf("Interstitial ad full screen content closed.", StringComparison.Ordinal);
        Assert.True(closed > 0, "the ad was closed: " + output);
        var bars = new List<float>();
        foreach (var line in output[closed..].Split('\n'))
        {
            if (!line.StartsWith("FRAME ", StringComparison.Ordinal) || !line.Contains("scene=MainMenu loading=shown", StringComparison.Ordinal))
                continue;
            var bar = line[(line.IndexOf("bar=", StringComparison.Ordinal) + 4)..].Trim();
            bars.Add(float.Parse(bar, CultureInfo.InvariantCulture));
        }
        Assert.True(bars.Distinct().Count() > 3, "after the ad the bar still moves: " + string.Join(", ", bars));
        for (var i = 1; i < bars.Count; i++)
            Assert.True(bars[i] >= bars[i - 1], "the bar only fills");
        Assert.Contains("scene=Level", output[closed..], StringComparison.Ordinal);
    }

    private const int GameScenesLevel = Ridgeline.Content.GameScenes.Level;
}
