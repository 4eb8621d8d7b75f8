/*
 * Checks that keys and the gamepad move the selection between widgets and activate the selected
 * one. Menu builds the same layout for each test, and the tests read the selection from the
 * fixture's Ui and the activations from the list of clicks.
 */
using System.Numerics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// The buttons form a column with centres at y 330, 410 and 490. The slider lies to the right
    /// with its centre at y 390, so the middle button is the one beside it.
    /// </summary>
    private static (UiFixture F, Button[] Buttons, Slider Slider, List<string> Clicks) Menu()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var buttons = new Button[3];
        string[] names = ["New Game", "Continue", "Restart"];
        for (var i = 0; i < 3; i++)
        {
            var b = f.Add<Button>(names[i], new Vector2(100f, 300f + i * 80f), new Vector2(300f, 60f));
            // A copy for each pass of the loop. The handler runs later, when i has already reached
            // 3, and names[i] would then be out of range.
            var name = names[i];
            b.Text = name;
            b.Clicked += () => clicks.Add(name);
            buttons[i] = b;
        }
        var slider = f.Add<Slider>("Sensitivity", new Vector2(600f, 380f), new Vector2(200f, 20f));
        return (f, buttons, slider, clicks);
    }

    [Fact]
    public void Arrows_move_from_the_top_and_enter_clicks()
    {
        var (f, buttons, _, clicks) = Menu();
        using var _ = f;
        f.Key(KeyCode.Return);   // nothing selected: enter does nothing
        f.Key(KeyCode.DownArrow);
        // With nothing selected, the first arrow only selects the top button and does not move
        // past it.
        Assert.Same(buttons[0], f.Ui.Selected);
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.DownArrow); // nothing further down
        Assert.Same(buttons[2], f.Ui.Selected);
        f.Key(KeyCode.UpArrow);
        f.Key(KeyCode.Return);
        // The downward presses stop at the last button, one up goes back to "Continue", and the
        // first Return left no entry.
        Assert.Equal(["Continue"], clicks);
    }

    [Fact]
    public void The_gamepad_navigates_too_and_sideways_moves_a_slider_before_leaving_it()
    {
        var (f, buttons, slider, clicks) = Menu();
        using var _ = f;
        // Each press is let go with a step of its own, so it counts as one move: the pad selects
        // the first button and the stick goes on to the second.
        f.Script.SetGamepadButton(GamepadButton.DpadDown, true);
        f.Step();
        f.Script.SetGamepadButton(GamepadButton.DpadDown, false);
        f.Step();
        f.Script.SetGamepadAxis(GamepadAxis.LeftY, -1f); // stick down
        f.Step();
        f.Script.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        f.Step();
        Assert.Same(buttons[1], f.Ui.Selected);

        f.Key(KeyCode.RightArrow); // over to the slider beside it
        Assert.Same(slider, f.Ui.Selected);
        f.Key(KeyCode.RightArrow);
        // The first right arrow only moved the selection here. The second stays on the slider and
        // raises it by 0.05.
        Assert.Equal(0.05f, slider.Value, 4);
        f.Script.SetGamepadButton(GamepadButton.South, true);
        f.Step();
        Assert.Empty(clicks); // submit on a slider does nothing
    }

    [Fact]
    public void Covered_or_dimmed_out_widgets_and_a_scene_without_navigation()
    {
        var (f, buttons, _, clicks) = Menu();
        using var _ = f;
        buttons[0].Interactable = false;
        // Ends at y 420, below the centres at 330 and 410 but above the one at 490, so only the
        // last button can be reached.
        var cover = f.Add<Panel>("Loading", Vector2.Zero, new Vector2(1280f, 340f + 80f)); // covers the first two centres
        cover.SortOrder = 10;
        f.Key(KeyCode.DownArrow);
        Assert.Same(buttons[2], f.Ui.Selected);
        // There is no reachable widget above, so the selection stays instead of being lost.
        f.Key(KeyCode.UpArrow);
        Assert.Same(buttons[2], f.Ui.Selected);

        // The last button is still selected, so with navigation on this Return would have clicked
        // "Restart".
        f.Ui.NavigationEnabled = false;
        f.Key(KeyCode.Return);
        Assert.Empty(clicks);
    }
}
