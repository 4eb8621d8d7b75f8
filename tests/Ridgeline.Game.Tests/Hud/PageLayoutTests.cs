/*
 * Drives whole scenes in a GameWorld and reads the widgets back to check what covers what on the
 * screen. Two theories open a page by clicking its button, from the pause menu or the main menu,
 * and pass the centres of the buttons beneath to AssertHides. Another test follows the wave banner
 * through pause, countdown and play again. The last one estimates the boxes of small texts and
 * checks that they do not collide. Widgets react when the world steps, so the tests step after a
 * click or key press before they check.
 */
using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Pause;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>Pages that hide what they open over, and the small words of the screens kept clear of each other.</summary>
public class PageLayoutTests
{
    /// <summary>
    /// The search stays under one named object, so a button of the same name on another page cannot
    /// be picked. First throws if none matches the caption.
    /// </summary>
    private static Button ButtonOn(GameWorld g, string caption, string under)
    {
        var buttons = new List<Button>();
        g.World.Find(under)!.GetComponentsInChildren(buttons);
        return buttons.First(b => b.SceneObject.Name == caption);
    }

    /// <summary>
    /// The walk starts at the transform itself, so root counts as being under itself. It ends at
    /// the top of the hierarchy, where Parent is null.
    /// </summary>
    private static bool Under(Ridgeline.Engine.Core.Transform t, Ridgeline.Engine.Core.Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    /// <summary>
    /// A page hides what is beneath in two ways, and both are checked: its backdrop must be shown,
    /// nearly opaque and as large as the reference screen, and it must also take the pointer. A
    /// point that hits no element at all fails as well.
    /// </summary>
    private static void AssertHides(GameWorld g, string page, IEnumerable<Vector2> beneath)
    {
        var ui = UiSystem.Of(g.World);
        var backdrop = g.World.Find(page)!.Transform.Find("Backdrop")!.GetComponent<Panel>()!;
        Assert.True(backdrop.IsShown);
        Assert.True(backdrop.Color.A >= 0.95f);
        Assert.Equal(new UiRect(Vector2.Zero, new Vector2(ReferenceScreen.Width, ReferenceScreen.Height)), backdrop.Rect);
        // Nothing of the page beneath is reached through it.
        foreach (var point in beneath)
        {
            var hit = ui.HitTest(point);
            Assert.NotNull(hit);
            Assert.True(hit!.SceneObject == backdrop.SceneObject || Under(hit.Transform, g.World.Find(page)!.Transform),
                $"{hit.SceneObject.Name} at {point} shows through {page}");
        }
    }

    [Theory]
    [InlineData("Settings", "SettingsPanel")]
    [InlineData("Controls", "ControlsPanel")]
    public void A_page_opened_over_the_pause_menu_hides_it(string caption, string page)
    {
        using var g = new GameWorld();
        var keys = new ScriptedInputBackend();
        // The scripted backend goes in before the level opens, so the level's first step already
        // reads its keys from the test.
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        g.Step();
        keys.Press(KeyCode.Escape);
        g.Step();
        // Escape is let go with a step of its own, so the key is no longer down when the menu's
        // button is clicked.
        keys.Release(KeyCode.Escape);
        g.Step();
        Assert.Equal(PauseState.Menu, LevelPause.Current!.State);
        ButtonOn(g, caption, "PauseMenu").Click();
        g.Step();
        AssertHides(g, page, PauseMenu.ButtonCaptions.Select(PauseMenu.ButtonCentre));
    }

    [Theory]
    [InlineData("Settings", "SettingsPanel")]
    [InlineData("Controls", "ControlsPanel")]
    public void A_page_opened_over_the_main_menu_hides_it(string caption, string page)
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        g.World.Find(caption)!.GetComponent<Button>()!.Click();
        g.Step();
        AssertHides(g, page, MenuScene.ButtonCaptions.Select(MenuScene.ButtonCentre));
    }

    [Fact]
    public void The_wave_banner_hides_under_the_pause_and_the_countdown_and_comes_back_after()
    {
        using var g = new GameWorld();
        var keys = new ScriptedInputBackend();
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        g.Step(2);
        var banner = g.Hud().banner!;
        Assert.True(banner.IsShown);
        Assert.Equal("Wave 1", banner.Text);

        keys.Press(KeyCode.Escape);
        g.Step();
        keys.Release(KeyCode.Escape);
        // Releasing the key runs no step, so this reads the banner as the step with Escape down
        // left it.
        Assert.False(banner.IsShown);
        // Resume leads into the countdown and not straight to Running, so the banner has to stay
        // hidden for that state too.
        LevelPause.Current!.Resume();
        g.Step();
        Assert.Equal(PauseState.Countdown, LevelPause.Current!.State);
        Assert.False(banner.IsShown);
        // The banner's time stood still under the pause: it shows out what it had left.
        g.StepSeconds(3.2f);
        Assert.Equal(PauseState.Running, LevelPause.Current!.State);
        Assert.True(banner.IsShown);
    }

    /// <summary>A line of text's box, wide enough for any of its letters at the font's size.</summary>
    private static UiRect TextBox(Label label)
    {
        // Estimated from the number of letters: 7 letters at size 20 give a box 7 * 20 * 0.62 =
        // 86.8 wide and 25 high.
        var width = label.Text.Length * label.FontSize * 0.62f;
        // Alignment is the share of the width lying left of the label's own corner: 0 starts the
        // text there, 0.5 centres it on that point and 1 ends it there.
        var at = label.Rect.Min - new Vector2(width * label.Alignment, 0f);
        return new UiRect(at, new Vector2(width, label.FontSize * 1.25f));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// x = 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Game_saved_and_the_frame_rate_keep_clear_of_the_menus_version_and_buttons()
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        var version = TextBox(g.Widget<Label>("Version"));
        var saved = g.World.Find("SavedNotice")!.GetComponent<Label>()!;
        var rate = g.World.Find("FrameRate")!.GetComponent<Label>()!;
        // Set after the step and measured without another one, so the box is that of this text.
        rate.Text = "144 fps";
        var hint = TextBox(g.Widget<Label>("FullScreenHint"));
        var buttons = MenuScene.ButtonCaptions.Select(c => g.World.Find(c)!.GetComponent<Button>()!.Rect).ToList();
        foreach (var box in new[] { TextBox(saved), TextBox(rate) })
        {
            Assert.False(Overlap(box, version), $"{box} over the version {version}");
            Assert.False(Overlap(box, hint), $"{box} over the full-screen hint {hint}");
            Assert.All(buttons, b => Assert.False(Overlap(box, b), $"{box} over a button {b}"));
            Assert.InRange(box.Max.X, 0f, ReferenceScreen.Width);
            Assert.InRange(box.Max.Y, 0f, ReferenceScreen.Height);
        }
    }
}
