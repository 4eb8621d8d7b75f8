/*
 * Drives the input system through a scripted backend and checks what its queries return frame by
 * frame. A test takes a fresh world from Make, changes the script, calls world.Step so that the
 * change is picked up, and then reads keys, axes, buttons or touches. Edges such as GetKeyDown
 * last one step, so the number of steps between a change and a read is part of the check. Virtual
 * buttons differ: they are set on the input itself and show before the next step.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Inputs;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and NavAgentTests,
/// which names the same one, do not measure allocations at the same time.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class InputTests
{
    /// <summary>
    /// Tenth-of-a-second steps keep the sums short: an axis easing at 3 per second gains 0.3 a
    /// step.
    /// </summary>
    private const float Dt = 0.1f;

    private static (World World, Input Input, ScriptedInputBackend Script, CaptureSink Log) Make()
    {
        var log = new Log();
        var sink = new CaptureSink();
        log.AddSink(sink);
        var world = new World(new WorldOptions { Log = log });
        var input = Input.Of(world);
        var script = new ScriptedInputBackend();
        // Has to happen before the first step, or that step would not read the script.
        input.Backend = script;
        return (world, input, script, sink);
    }

    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        var (world, input, script, _) = Make();
        script.Press(KeyCode.Space);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        // Nothing changed in the script, so this step only ages the press: the down edge goes, the
        // held state stays.
        world.Step(Dt);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        script.Release(KeyCode.Space);
        world.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.Space));
        world.Step(Dt);
        Assert.False(input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Keyboard_axis_eases_in_snaps_on_reversal_and_falls_back()
    {
        var (world, input, script, _) = Make();
        script.Press(KeyCode.D);
        world.Step(Dt);
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Five more steps of 0.3 would make 1.8; the axis is held at 1.
        for (var i = 0; i < 5; i++)
            world.Step(Dt);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);

        // Both changes fall before one step, so no frame sees the axis without a key. Easing on
        // from +1 would give 0.7 here instead of -0.3.
        script.Release(KeyCode.D).Press(KeyCode.A);
        world.Step(Dt);
        // Snap: the reversal starts from zero, not from +1.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 3);

        script.Release(KeyCode.A);
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// A tilt of 0.1 lies inside the dead zone, 0.6 passes through without being rescaled, and -1.4
    /// is clamped to -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-1.4f, -1f)]
    public void Left_stick_feeds_vertical_with_a_dead_zone(float tilt, float expected)
    {
        var (world, input, script, _) = Make();
        script.SetGamepadAxis(GamepadAxis.LeftY, tilt);
        world.Step(Dt);
        Assert.Equal(expected, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Mouse_axes_follow_movement_with_up_positive()
    {
        var (world, input, script, _) = Make();
        script.MoveMouse(new Vector2(20f, -10f));
        world.Step(Dt);
        // Movement is scaled by 0.1, and the vertical sign is flipped: -10 reads as +1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 3);
        // Movement belongs to the step that took it in, so a step without any reads zero.
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Named_buttons_combine_keys_mouse_and_virtual_presses()
    {
        var (world, input, script, _) = Make();
        script.SetMouseButton(0, true);
        world.Step(Dt);
        Assert.True(input.GetButtonDown("Fire1"));
        script.SetMouseButton(0, false);
        world.Step(Dt);
        Assert.True(input.GetButtonUp("Fire1"));
        world.Step(Dt);

        // No step stands between this call and the read: a virtual press shows its edge at once,
        // and the next step clears it.
        input.SetVirtualButton("Fire1", true);
        Assert.True(input.GetButtonDown("Fire1"));
        world.Step(Dt);
        Assert.True(input.GetButton("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));
        input.SetVirtualButton("Fire1", false);
        Assert.True(input.GetButtonUp("Fire1"));
        world.Step(Dt);
        Assert.False(input.GetButton("Fire1"));
        Assert.False(input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void Unknown_names_read_as_nothing_and_warn_once()
    {
        var (world, input, _, log) = Make();
        world.Step(Dt);
        // Two axis reads and a button read of the same unknown name must leave one warning between
        // them.
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.False(input.GetButton("Nope"));
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Mouse_acts_as_one_finger_only_when_touch_controls_are_on()
    {
        var (world, input, script, _) = Make();
        script.SetMousePosition(new Vector2(100f, 50f)).SetMouseButton(0, true);
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);

        input.SimulateTouchWithMouse = true;
        // The button was already down when simulation came on. Letting go for one step and
        // pressing again gives a press that starts as a touch, hence Began.
        script.SetMouseButton(0, false);
        world.Step(Dt);
        script.SetMouseButton(0, true);
        world.Step(Dt);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        script.MoveMouse(new Vector2(5f, 0f));
        world.Step(Dt);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        script.SetMouseButton(0, false);
        // The ended touch stays in the list for this one step, so its phase can be read, and is
        // gone after the next.
        world.Step(Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_mouse_standing_in_for_a_finger_moves_no_look_axis_while_the_stick_still_does()
    {
        var (world, input, script, _) = Make();
        script.MoveMouse(new Vector2(30f, 10f));
        world.Step(Dt);
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);

        input.SimulateTouchWithMouse = true;
        // The same kind of movement that read 3 above must now read zero, so only the switch can
        // explain the difference.
        script.MoveMouse(new Vector2(30f, 10f));
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse Y"));
        script.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        world.Step(Dt);
        Assert.Equal(0.5f, input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Real_touches_get_phases_by_finger()
    {
        var (world, input, script, _) = Make();
        // The finger's id is 7, yet it is read at index 0: GetTouch takes a position in the list,
        // not an id.
        script.SetTouch(7, new Vector2(10f, 10f));
        world.Step(Dt);
        Assert.Equal(new Touch(7, new Vector2(10f, 10f), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        world.Step(Dt);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        script.LiftTouch(7);
        world.Step(Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Reading_input_does_not_allocate()
    {
        var (world, input, script, _) = Make();
        script.Press(KeyCode.W);
        // Steps once before measuring, so that what the first step sets up is not counted.
        world.Step(Dt);
        var measured = AllocationMeter.BytesOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                world.Step(Dt);
                _ = input.GetAxis("Vertical") + input.GetAxisRaw("Mouse X");
                // The single | evaluates both sides, so both queries run whatever the first
                // returns.
                _ = input.GetButtonDown("Jump") | input.GetKey(KeyCode.W);
            }
        });
        Assert.Equal(0, measured);
    }
}
