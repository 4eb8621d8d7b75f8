/*
 * Checks how gamepad input appears through the keyboard, mouse and named-button queries, and where
 * it must not appear. Make joins a fresh world's input to a scripted backend; tests set pad state
 * on the script, step the world so it is read, and then query. The expected keys are the default
 * bindings, so changing a default means changing the table here.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.Inputs;

public class GamepadLayoutTests
{
    private static (World World, Input Input, ScriptedInputBackend Script) Make()
    {
        var world = new World();
        var input = Input.Of(world);
        var script = new ScriptedInputBackend();
        input.Backend = script;
        return (world, input, script);
    }

    [Theory]
    [InlineData(GamepadButton.LeftTrigger, KeyCode.Mouse1, "Aim")]
    [InlineData(GamepadButton.RightTrigger, KeyCode.Mouse0, "Fire")]
    [InlineData(GamepadButton.South, KeyCode.Space, "Jump")]
    [InlineData(GamepadButton.West, KeyCode.R, "Reload")]
    [InlineData(GamepadButton.North, KeyCode.E, "Pickup")]
    [InlineData(GamepadButton.LeftShoulder, KeyCode.Alpha1, "Switch1")]
    [InlineData(GamepadButton.RightShoulder, KeyCode.Alpha2, "Switch2")]
    public void Each_pad_button_presses_its_key_and_its_named_button(GamepadButton pad, KeyCode key, string name)
    {
        var (world, input, script) = Make();
        // This step reads the button as up, which turns the press and the release that follow into
        // separate changes, seen one step apart.
        world.Step(0.02f);
        script.SetGamepadButton(pad, true);
        world.Step(0.02f);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetButtonDown(name));
        script.SetGamepadButton(pad, false);
        world.Step(0.02f);
        Assert.True(input.GetKeyUp(key));
        Assert.True(input.GetButtonUp(name));
    }

    [Fact]
    public void A_trigger_reported_only_as_travel_counts_from_half_way_and_mouse_stand_ins_never_reach_the_ui()
    {
        var (world, input, script) = Make();
        var button = world.CreateObject("Under the cursor").AddComponent<Button>();
        // The button is made large enough to lie under the cursor; otherwise a count of zero
        // clicks would prove nothing.
        button.Size = new Vector2(1280f, 720f);
        var clicks = 0;
        button.Clicked += () => clicks++;
        script.SetMousePosition(new Vector2(100f, 100f));

        // At 0.4 the travel is short of half way and reads as up; 0.8 below is past it and reads
        // as a press.
        script.SetGamepadAxis(GamepadAxis.RightTrigger, 0.4f);
        world.Step(0.02f);
        Assert.False(input.GetMouseButton(0));
        script.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        world.Step(0.02f);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetButton("Fire"));
        // Game code sees mouse button 0 go down, while the pointer query that stands for the real
        // mouse stays up.
        Assert.False(input.GetPointerButton(0));
        script.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        // Letting go completes a press and release over the button, which would be a click if the
        // interface saw it, so the count is checked only after this step.
        world.Step(0.02f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_right_stick_looks_through_the_mouse_axes()
    {
        var (world, input, script) = Make();
        script.SetGamepadAxis(GamepadAxis.RightX, 0.6f).SetGamepadAxis(GamepadAxis.RightY, -1f);
        world.Step(0.02f);
        // Stick values arrive with sign and size unchanged, and are not scaled by the 0.02 second
        // step.
        Assert.Equal(0.6f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
    }
}
