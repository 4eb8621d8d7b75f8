/*
 * Checks the controls drawn for touch screens: a joystick that turns a finger's position into a
 * tilt, and a button that feeds a named input button. The fixture's Touch and Lift each advance
 * one frame, so the values read after a call belong to that frame.
 */
using System.Numerics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class OnScreenControlTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // centre
    [InlineData(50f, 0f, 0.5f, 0f)]     // half way right
    [InlineData(0f, -100f, 0f, 1f)]     // up the screen is forward
    [InlineData(0f, 300f, 0f, -1f)]     // beyond the rim: held at −1
    [InlineData(300f, 300f, 0.7071f, -0.7071f)] // diagonal beyond the rim: on the circle
    public void The_joystick_reads_its_tilt_from_minus_one_to_one(float dx, float dy, float h, float v)
    {
        using var f = new UiFixture();
        var stick = f.Add<Joystick>("Joystick", new Vector2(100f, 400f), new Vector2(200f, 200f));
        // The centre is (200, 500) and the rim lies 100 pixels away, so 50 to the right reads 0.5.
        // Screen y grows downward and is negated. A finger at (300, 300) from the centre is pulled
        // back to length 1, which gives 0.7071 on each axis.
        var centre = stick.Rect.Center;
        // The finger goes down in the middle first, so the stick is held before the second touch
        // tilts it.
        f.Touch(0, centre);
        f.Touch(0, centre + new Vector2(dx, dy));
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        f.Lift(0);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void An_on_screen_button_is_pressed_held_and_released_by_name_on_the_right_frames()
    {
        using var f = new UiFixture();
        var jump = f.Add<VirtualButton>("JumpButton", new Vector2(1100f, 500f), new Vector2(120f, 120f));
        jump.ButtonName = "Jump";
        var input = f.Input;
        var frames = new List<(bool Down, bool Held, bool Up)>();
        // Must be called once after each frame, because Down and Up are true for a single frame
        // only.
        void Record() => frames.Add((input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));

        f.Touch(0, new Vector2(1150f, 550f));
        Record();
        // Still within the button: moving the finger must neither press again nor let go.
        f.Touch(0, new Vector2(1160f, 560f));
        Record();
        f.Lift(0);
        Record();
        f.Step();
        Record();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], frames);
    }

    [Fact]
    public void A_name_the_input_does_not_know_yet_becomes_a_virtual_button()
    {
        using var f = new UiFixture();
        var b = f.Add<VirtualButton>("Custom", Vector2.Zero, new Vector2(100f, 100f));
        b.ButtonName = "Crouch";
        f.Touch(0, new Vector2(10f, 10f));
        // The name was never registered by the test, yet the first press already counts, and it
        // does so without a warning.
        Assert.True(f.Input.GetButtonDown("Crouch"));
        Assert.Empty(f.Log.Texts(Ridgeline.Engine.Core.LogLevel.Warning));
    }
}
