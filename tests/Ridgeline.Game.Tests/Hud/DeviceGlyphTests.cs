/*
 * Drives the menu and the level with scripted keys, mouse and pad, and checks which device's names
 * the words use. Each test swaps the world's input backend for a ScriptedInputBackend with a pad
 * already connected, so using a device, not plugging it in, is what turns the words. The two Tap
 * helpers spend one frame on the press and one on the release, and the words are read after that.
 * The names expected before any rebinding are Space or A for jumping and E or Y for picking up.
 */
using Ridgeline.Content.Assets;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hints;
using Ridgeline.Game.Hud;
using Ridgeline.Game.Tests.Carry;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>The prompts and the Controls page name the buttons of the device last used, and turn as the player changes device.</summary>
public class DeviceGlyphTests
{
    /// <summary>
    /// The backend goes in before the scene opens, so the menu's first frame already reads scripted
    /// input. The caller disposes the world and keeps the backend to press things with.
    /// </summary>
    private static GameWorld Menu(out ScriptedInputBackend keys)
    {
        var g = new GameWorld();
        keys = new ScriptedInputBackend().SetGamepadConnected(true);
        EngineInput.Of(g.World).Backend = keys;
        g.Open("MainMenu");
        g.Step();
        return g;
    }

    /// <summary>
    /// Press and release each get a step of their own; done within one frame, the game would never
    /// see the button down.
    /// </summary>
    private static void Tap(GameWorld g, ScriptedInputBackend keys, GamepadButton button)
    {
        keys.SetGamepadButton(button, true);
        g.Step();
        keys.SetGamepadButton(button, false);
        g.Step();
    }

    /// <summary>
    /// The same two frames for a key, so either device can be made the one last used.
    /// </summary>
    private static void Tap(GameWorld g, ScriptedInputBackend keys, KeyCode key)
    {
        keys.Press(key);
        g.Step();
        keys.Release(key);
        g.Step();
    }

    [Fact]
    public void The_controls_page_opens_on_the_device_last_used_and_turns_when_the_player_changes_device()
    {
        using var g = Menu(out var keys);
        // A pad plugged in but never touched: the player is on the keyboard.
        g.Widget<Button>("Controls").Click();
        g.Step();
        var page = g.Widget<ControlsPage>("ControlsPanel");
        Assert.False(page.ShowsGamepad);
        Assert.Equal("Space", g.Widget<Button>("JumpBinding").Text);

        // Moving about with the D-pad is enough to make the pad the device in use; no bound action
        // has to be pressed.
        Tap(g, keys, GamepadButton.DpadDown);
        Assert.True(page.ShowsGamepad);
        Assert.Equal("A", g.Widget<Button>("JumpBinding").Text);

        // The keyboard tab chosen with the pad still in hand stays until the device changes.
        page.ShowDevice(false);
        // The pad was already the device last used, so this press is no change and the page keeps
        // the tab chosen by hand.
        Tap(g, keys, GamepadButton.DpadDown);
        Assert.False(page.ShowsGamepad);

        // Nothing visible turns here, as the page already shows the keyboard, but the key makes
        // the next pad press count as a change of device.
        Tap(g, keys, KeyCode.DownArrow);
        Assert.False(page.ShowsGamepad);
        Tap(g, keys, GamepadButton.DpadUp);
        Assert.True(page.ShowsGamepad);
        Tap(g, keys, KeyCode.UpArrow);
        Assert.False(page.ShowsGamepad);
        Assert.Equal("Space", g.Widget<Button>("JumpBinding").Text);
    }

    [Fact]
    public void A_row_waiting_for_a_pad_button_is_not_turned_by_a_key()
    {
        using var g = Menu(out var keys);
        Tap(g, keys, GamepadButton.DpadDown);
        g.Widget<Button>("Controls").Click();
        g.Step();
        var page = g.Widget<ControlsPage>("ControlsPanel");
        Assert.True(page.ShowsGamepad);
        g.Widget<Button>("JumpBinding").Click();
        g.Step();
        // WaitingRow is -1 when no row is waiting for a button.
        Assert.NotEqual(-1, page.WaitingRow);
        // Outside a rebind this key would turn the page to the keyboard, and the row would be left
        // waiting for a pad button on a page that no longer shows the pad.
        Tap(g, keys, KeyCode.Q);
        Assert.True(page.ShowsGamepad);
        Assert.NotEqual(-1, page.WaitingRow);
        Tap(g, keys, GamepadButton.North);
        Assert.Equal(-1, page.WaitingRow);
        Assert.Equal("Y", g.Widget<Button>("JumpBinding").Text);
    }

    [Fact]
    public void A_pad_press_turns_the_showing_hint_to_the_pads_button_and_a_key_press_turns_it_back()
    {
        using var g = new GameWorld();
        var keys = new ScriptedInputBackend().SetGamepadConnected(true);
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        g.Step();
        var hints = FirstRunHints.Current!;
        // A weapon in reach for as long as the test runs, so the hint stays up.
        g.Player.GetComponent<Halcyra.PlayerController>()!.currentPickUpItem = g.World.FindWithTag("Weapon");
        // The hint is raised by a direct call, so the player need not be walked up to the weapon.
        hints.WeaponInReach();
        Assert.Equal("Press E to pick up the weapon", hints.Line);

        Tap(g, keys, GamepadButton.DpadLeft);
        Assert.Equal("Press Y to pick up the weapon", hints.Line);
        // A rebound pad button is the one named.
        Assert.True(EngineInput.Of(g.World).Bindings.RebindPad(InputBindings.Actions.Pickup, GamepadButton.West, out _));
        // The rebinding touches the pad alone: a key press still brings back E, and X appears with
        // the next pad press.
        Tap(g, keys, KeyCode.F);
        Assert.Equal("Press E to pick up the weapon", hints.Line);
        Tap(g, keys, GamepadButton.DpadLeft);
        Assert.Equal("Press X to pick up the weapon", hints.Line);

        // A pad pulled out leaves the words to the keyboard, whatever was last used.
        Assert.True(Ridgeline.Game.Settings.DeviceWords.UsesPad(g.World));
        keys.SetGamepadConnected(false);
        g.Step();
        Assert.False(Ridgeline.Game.Settings.DeviceWords.UsesPad(g.World));
    }

    [Fact]
    public void The_weapon_rows_name_the_pads_shoulder_buttons_while_the_pad_is_in_hand()
    {
        using var s = new CarryScene();
        var keys = new ScriptedInputBackend().SetGamepadConnected(true);
        EngineInput.Of(s.World).Backend = keys;
        // The rifle fills the primary row, so its label reads as an action on a held weapon,
        // "holster".
        s.Take(WeaponAssets.Rifle);
        s.Step();
        var marks = s.World.FindFirstObjectByType<WeaponRowMarks>()!;
        Assert.Equal("1  holster", marks.PrimaryKey.Text);
        keys.SetGamepadButton(GamepadButton.DpadUp, true);
        s.Step();
        Assert.Equal("Left bumper  holster", marks.PrimaryKey.Text);
        Assert.Equal("Right bumper  holster", marks.SecondaryKey.Text);
        // The release and the mouse movement fall in one frame. The movement by itself hands the
        // words back to the keyboard and mouse, without a key press, and letting go of a pad
        // button does not keep them on the pad.
        keys.SetGamepadButton(GamepadButton.DpadUp, false).MoveMouse(new System.Numerics.Vector2(10f, 0f));
        s.Step();
        Assert.Equal("1  holster", marks.PrimaryKey.Text);
    }

    [Fact]
    public void The_pick_up_panel_turns_to_the_pads_button_on_a_pad_press_and_back_on_a_key_press()
    {
        using var g = new GameWorld();
        var keys = new ScriptedInputBackend().SetGamepadConnected(true);
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        g.Step();
        // The panel is switched on directly, with no weapon in reach, because only its wording is
        // under test.
        g.Player.GetComponent<Halcyra.PlayerController>()!.pickupItemPanel!.SetActive(true);
        g.Step();
        // Connected but untouched, the pad is not named.
        Assert.Equal("E  pick up", g.LabelText("PickupHint"));
        Tap(g, keys, GamepadButton.DpadRight);
        Assert.Equal("Y  pick up", g.LabelText("PickupHint"));
        // The arrow is not the pick-up key; it changes the words simply by being a key.
        Tap(g, keys, KeyCode.LeftArrow);
        Assert.Equal("E  pick up", g.LabelText("PickupHint"));
    }
}
