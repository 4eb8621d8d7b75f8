/*
 * Checks how the controls panel, the pick-up words and the aim-first hint are worded for each
 * device, and when the aim-first hint appears. Level opens the level as a player on the given
 * device would have it: a pad is connected but not pressed, and touch is a flag on the
 * GameManager. The tests then raise a hint directly or fire with the mouse, and read the hint's
 * line or the label. FirstRunHints.Current belongs to the open level, so it is read again after a
 * reopening.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Hints;
using Ridgeline.Game.Settings;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>What the hints say is worded for the device in use, and the aim-first hint comes once a run.</summary>
public class DeviceWordsTests
{
    public enum Device { KeyboardAndMouse, Gamepad, Touch }

    /// <summary>
    /// The backend is set before the level opens. The touch flag can only follow, since it sits on
    /// the GameManager that comes with the level, and it is set before the first step so that the
    /// first frame is already worded for touch. The caller disposes the world.
    /// </summary>
    private static GameWorld Level(Device device, out ScriptedInputBackend keys, bool controlsPanel = false)
    {
        var g = new GameWorld(controlsPanel: controlsPanel);
        keys = new ScriptedInputBackend().SetGamepadConnected(device == Device.Gamepad);
        EngineInput.Of(g.World).Backend = keys;
        g.Open("Level");
        if (device == Device.Touch)
            GameManager.instace!.mobileControl = true;
        g.Step();
        return g;
    }

    [Theory]
    [InlineData(Device.KeyboardAndMouse, "Press any key to play")]
    [InlineData(Device.Gamepad, "Press any button to play")]
    [InlineData(Device.Touch, "Tap to play")]
    public void The_controls_panel_says_how_to_put_it_away_on_the_device(Device device, string dismiss)
    {
        using var g = Level(device, out _, controlsPanel: true);
        Assert.True(FirstRunHints.Current!.ShowsControls);
        Assert.Equal(dismiss, g.LabelText("Dismiss"));
        if (device == Device.Touch)
        {
            // The touch lines are checked for words they must not hold, so they can be rephrased
            // without breaking the test.
            var lines = g.LabelText("Lines");
            Assert.DoesNotContain("Press", lines);
            Assert.DoesNotContain("Esc", lines);
            Assert.DoesNotContain("mouse", lines);
        }
    }

    [Theory]
    [InlineData(Device.KeyboardAndMouse, "Press E to pick up the weapon", "E  pick up")]
    [InlineData(Device.Touch, "Tap PICK to pick up the weapon", "PICK  pick up")]
    public void The_pick_up_words_name_the_devices_control(Device device, string line, string panel)
    {
        using var g = Level(device, out _);
        var hints = FirstRunHints.Current!;
        hints.WeaponInReach();
        Assert.Equal(line, hints.Line);
        // The panel and the hint line are worded separately, so both are brought up and compared:
        // "Press E to pick up the weapon" beside "E  pick up".
        g.Player.GetComponent<Halcyra.PlayerController>()!.pickupItemPanel!.SetActive(true);
        g.Step(2);
        Assert.Equal(panel, g.LabelText("PickupHint"));
    }

    [Fact]
    public void The_pick_up_panel_names_the_pads_button_with_a_pad_and_a_rebound_key_without()
    {
        // Both calls pass a pad button, and the first argument decides: 1 names the button, 0
        // names the key. F in place of the usual E shows that the key comes from the argument.
        Assert.Equal(ControlNames.Of(GamepadButton.North) + "  pick up", PickupHintWords.TextFor(1, KeyCode.E, GamepadButton.North));
        Assert.Equal("F  pick up", PickupHintWords.TextFor(0, KeyCode.F, GamepadButton.North));
    }

    [Theory]
    [InlineData(Device.KeyboardAndMouse)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Touch)]
    public void The_aim_first_words_fit_the_device(Device device)
    {
        using var g = Level(device, out _);
        var text = FirstRunHints.Current!.AimFirstText();
        // The expected words for keys and pad are built from the live bindings, so changing a
        // default binding does not break the test.
        var bindings = EngineInput.Of(g.World).Bindings;
        switch (device)
        {
            case Device.KeyboardAndMouse:
                Assert.Equal("Aim first (" + ControlNames.Of(bindings.KeyOf(InputBindings.Actions.Aim)) + "), then fire", text);
                break;
            case Device.Gamepad:
                // PadOf may have no button to give; Value then throws, and the test fails instead
                // of comparing an empty name.
                Assert.Equal("Aim first (" + ControlNames.Of(bindings.PadOf(InputBindings.Actions.Aim)!.Value) + "), then fire", text);
                break;
            default:
                // Touch has no binding to look up, so its words are fixed.
                Assert.Equal("Tap AIM first, then FIRE", text);
                break;
        }
    }

    [Fact]
    public void Fire_without_aim_says_aim_first_once_a_run_and_the_line_goes_once_aiming()
    {
        using var g = Level(Device.KeyboardAndMouse, out var keys);
        g.WithArmedPlayer();
        g.Step(2);
        var hints = FirstRunHints.Current!;
        var player = g.Player.GetComponent<Halcyra.PlayerController>()!;
        Assert.Null(hints.Line);

        // Press and release take a frame each, so the shot is seen as a fresh press each time.
        void Click()
        {
            keys.Press(KeyCode.Mouse0);
            g.Step();
            keys.Release(KeyCode.Mouse0);
            g.Step();
        }

        Click();
        Assert.Equal(hints.AimFirstText(), hints.Line);
        // Aiming is what the hint asks for, so it must take the line away.
        player.Aim(true);
        g.Step(2);
        Assert.Null(hints.Line);
        player.Aim(false);
        g.Step(2);
        // The same mistake again in the same run: the hint has been spent, so nothing is said.
        Click();
        Assert.Null(hints.Line);

        // A new run in the same world says it again.
        g.Open("Level");
        // Reopening brings a new player with empty hands, who has to be armed again before firing
        // can raise the hint.
        g.Step();
        g.WithArmedPlayer();
        g.Step(2);
        Click();
        Assert.Equal(FirstRunHints.Current!.AimFirstText(), FirstRunHints.Current!.Line);
    }

    [Fact]
    public void Fire_with_empty_hands_says_nothing_of_aiming()
    {
        // The player is not armed here; otherwise the click is the one that raises the hint in the
        // test above.
        using var g = Level(Device.KeyboardAndMouse, out var keys);
        keys.Press(KeyCode.Mouse0);
        g.Step();
        keys.Release(KeyCode.Mouse0);
        g.Step();
        Assert.Null(FirstRunHints.Current!.Line);
    }
}
