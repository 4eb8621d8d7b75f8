/*
 * Tests how the input layer decides which device was used last and counts the changes. Each test
 * scripts a backend, steps the world and reads LastDevice, which starts as keyboard and mouse. The
 * rule throughout is that only a new act counts: a press, a stick or trigger being moved, or a
 * mouse move of some size. State that is merely held, left over or copied from another device
 * changes nothing, so most tests step again with the input unchanged.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using EngineInput = Ridgeline.Engine.Inputs.Input;

namespace Ridgeline.Engine.Tests.Inputs;

/// <summary>The input layer knows which device last gave input, whatever the pad's buttons are copied onto.</summary>
public class LastDeviceTests
{
    /// <summary>
    /// The pad is connected from the start, so a test that sees the gamepad as last device sees it
    /// because of an input, not because of the connection.
    /// </summary>
    private static (World World, EngineInput Input, ScriptedInputBackend Script) Make()
    {
        var world = new World();
        var input = EngineInput.Of(world);
        var script = new ScriptedInputBackend().SetGamepadConnected(true);
        input.Backend = script;
        world.Step(0.02f);
        return (world, input, script);
    }

    /// <summary>
    /// The text names the case in a failure message; the delegate scripts one act, which the test
    /// applies before its step. The stick is pushed to the negative side, so the size of the push
    /// must count and not its sign.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputBackend>, InputDevice> Acts => new()
    {
        { "pad button", s => s.SetGamepadButton(GamepadButton.South, true), InputDevice.Gamepad },
        { "left stick pushed", s => s.SetGamepadAxis(GamepadAxis.LeftX, -0.8f), InputDevice.Gamepad },
        { "trigger pulled", s => s.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f), InputDevice.Gamepad },
        { "touch", s => s.SetTouch(1, new Vector2(300f, 300f)), InputDevice.Touch },
    };

    [Theory]
    [MemberData(nameof(Acts))]
    public void A_device_that_acts_becomes_the_last_and_a_key_press_takes_it_back(string what, Action<ScriptedInputBackend> act, InputDevice device)
    {
        var (world, input, script) = Make();
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
        act(script);
        world.Step(0.02f);
        Assert.True(device == input.LastDevice, what);
        // DeviceChanges counts switches, not inputs: one for the act, and a second only when the
        // key takes over.
        Assert.Equal(1, input.DeviceChanges);

        // Held on, it stays; a key pressed meanwhile takes over at once.
        world.Step(0.02f);
        Assert.Equal(device, input.LastDevice);
        // The device's own input is still held during this press, so the new key has to win over
        // held state.
        script.Press(KeyCode.E);
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
        Assert.Equal(2, input.DeviceChanges);
    }

    /// <summary>
    /// The last column says whether the act takes over. A move of 6 does; the diagonal (1, 1),
    /// about 1.4 long, is below what counts as a move.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputBackend>, bool> MouseActs => new()
    {
        { "click", s => s.SetMouseButton(0, true), true },
        { "wheel", s => s.Scroll(1f), true },
        { "a real move", s => s.MoveMouse(new Vector2(6f, 0f)), true },
        { "a knock of the desk", s => s.MoveMouse(new Vector2(1f, 1f)), false },
    };

    [Theory]
    [MemberData(nameof(MouseActs))]
    public void The_mouse_takes_the_prompts_back_from_the_pad_but_a_knock_does_not(string what, Action<ScriptedInputBackend> act, bool takes)
    {
        var (world, input, script) = Make();
        script.SetGamepadButton(GamepadButton.West, true);
        world.Step(0.02f);
        // The pad becomes the last device and its button is let go again, so no pad input is
        // active when the mouse acts.
        script.SetGamepadButton(GamepadButton.West, false);
        world.Step(0.02f);
        act(script);
        world.Step(0.02f);
        Assert.True((takes ? InputDevice.KeyboardAndMouse : InputDevice.Gamepad) == input.LastDevice, what);
    }

    [Fact]
    public void A_pad_button_copied_onto_a_key_is_still_the_pad()
    {
        var (world, input, script) = Make();
        // South now also presses E. The key reads as held, but the press came from the pad and
        // must be credited to it.
        input.GamepadKeys.Add((GamepadButton.South, KeyCode.E));
        script.SetGamepadButton(GamepadButton.South, true);
        world.Step(0.02f);
        Assert.True(input.GetKey(KeyCode.E));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // And letting it go (the copied key with it) does not read as the keyboard either.
        script.SetGamepadButton(GamepadButton.South, false);
        world.Step(0.02f);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }

    [Fact]
    public void A_key_held_from_before_and_a_stick_resting_off_centre_do_not_pull_the_device_back()
    {
        var (world, input, script) = Make();
        // W goes down one step before the pad button, so in the steps that follow it is held but
        // not new.
        script.Press(KeyCode.W);
        world.Step(0.02f);
        script.SetGamepadButton(GamepadButton.South, true);
        world.Step(0.02f);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        world.Step(0.02f); // W still held: no new key
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // A stick left at 0.6 counted once, as it crossed; a later key press wins over it.
        script.SetGamepadAxis(GamepadAxis.RightY, 0.6f);
        world.Step(0.02f);
        script.Press(KeyCode.R);
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
        // South is still pressed and the stick still at 0.6 in this extra step; neither may win
        // the device back from the keyboard.
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
    }

    [Fact]
    public void With_the_mouse_standing_in_for_a_finger_a_click_is_touch_and_a_key_is_the_keyboard()
    {
        var (world, input, script) = Make();
        // In this mode the left button plays a finger, so the click must be credited to touch and
        // not to the mouse.
        input.SimulateTouchWithMouse = true;
        script.SetMouseButton(0, true);
        world.Step(0.02f);
        Assert.Equal(InputDevice.Touch, input.LastDevice);
        // The mouse button stays down, so the simulated finger is still touching while the new key
        // takes over.
        script.Press(KeyCode.Space);
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
    }

    [Fact]
    public void A_disconnected_pads_stale_state_is_no_input()
    {
        var (world, input, script) = Make();
        // The backend's setters connect the pad; the disconnection comes last, as a pulled cable's would.
        script.SetGamepadButton(GamepadButton.South, true).SetGamepadAxis(GamepadAxis.LeftX, 1f).SetGamepadConnected(false);
        // The pressed button and the full stick are first seen in this step, when the pad is
        // already disconnected.
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
        // A count of zero also rules out a brief switch to the pad and back, which LastDevice
        // alone would not show.
        Assert.Equal(0, input.DeviceChanges);
    }
}
