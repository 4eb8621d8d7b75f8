/*
 * Drives the player controller with scripted mouse, touch, gamepad and keyboard input, and checks
 * looking, sensitivities, moving, jumping and picking up. A test sets an input on Keys, steps so
 * that a frame reads it, then asks HandleAxisInputDelegate for that frame's look or compares the
 * live camera's pan. Touch look is a difference between frames, so a finger has to be seen in one
 * place before moving it counts as a drag. The look is scaled by touchSensitivity over 50, which
 * makes 50 the neutral value. Sensitivities also travel through the world's Store, which is read
 * before the first frame and written on a change and at quit.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Player;

public class InputTests
{
    /// <summary>
    /// Touch tests set the screen to the reference size, so a control's Rect can be used directly
    /// as a touch position.
    /// </summary>
    private static readonly Vector2 Screen = new(ReferenceScreen.Width, ReferenceScreen.Height);

    /// <summary>A point on the look pad clear of the stick and the buttons.</summary>
    private static readonly Vector2 OnPad = new(800f, 300f);

    /// <summary>
    /// Gives the pan and tilt of the camera that is live at the moment of the call, so the tests
    /// step at least once first. A result kept in a variable stays with that camera even if another
    /// goes live.
    /// </summary>
    private static PanTilt Look(PlayerScene s) => CameraDirector.Of(s.World).LiveCamera!.GetComponent<PanTilt>()!;

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.99f, 1f)]
    [InlineData(37.5f, 37.5f)]
    [InlineData(100f, 100f)]
    [InlineData(100.5f, 100f)]
    [InlineData(150f, 100f)]
    [InlineData(float.NaN, 1f)]
    public void A_sensitivity_change_is_kept_within_1_to_100_and_stored_unflushed(float value, float kept)
    {
        // Both setters share one rule: 0 and 0.99 rise to 1, 100.5 falls to 100, and NaN becomes
        // 1. A NaN found in the store at start is treated differently and gives the default 50.
        using var s = new PlayerScene();
        s.Step();
        s.Controller.UpdateTouchSensitivity(value);
        s.Controller.UpdateAimSensitivity(value);
        Assert.Equal((kept, kept), (s.Controller.touchSensitivity, s.Controller.aimSensitivity));
        Assert.Equal(kept, s.World.Store.GetFloat("TouchSensitivity"));
        Assert.Equal(kept, s.World.Store.GetFloat("AimSensitivity"));
    }

    [Theory]
    [InlineData(25f, 10f, 5f)]
    [InlineData(100f, 10f, 20f)]
    [InlineData(50f, -8f, -8f)]
    [InlineData(1f, 10f, 0.2f)]
    public void A_drag_on_the_look_pad_is_looked_by_the_sensitivity_over_50(float sensitivity, float dragX, float look)
    {
        using var s = new PlayerScene(touch: true);
        s.Keys.SetScreenSize(Screen);
        s.Step();
        s.Controller.UpdateTouchSensitivity(sensitivity);
        // This frame only puts the finger down; the drag is measured from here in the next one.
        s.Keys.SetTouch(0, OnPad);
        s.Step();
        s.Keys.SetTouch(0, OnPad + new Vector2(dragX, 4f)); // a drag down the screen looks down
        s.Step();
        // At sensitivity 25 a 10 px drag gives 10 * 25 / 50 = 5, and the 4 px downward part gives
        // -2 on the vertical axis, whose sign is opposite to the screen's.
        Assert.Equal(look, s.Controller.HandleAxisInputDelegate("Mouse X"), 4);
        Assert.Equal(-4f * sensitivity / 50f, s.Controller.HandleAxisInputDelegate("Mouse Y"), 4);
    }

    [Fact]
    public void A_finger_resting_on_the_look_pad_turns_nothing_and_a_lifted_one_clears_the_drag()
    {
        using var s = new PlayerScene(touch: true);
        s.Keys.SetScreenSize(Screen);
        s.Step();
        var look = Look(s);
        s.Keys.SetTouch(0, OnPad);
        s.Step();
        var before = look.PanValue;
        s.Keys.SetTouch(0, OnPad + new Vector2(20f, 0f));
        s.Step();
        var turned = look.PanValue;
        Assert.True(turned > before, "the drag turned nothing");
        s.Step(5); // the finger rests where it is
        // Exact equality over five resting frames: the view must not drift or ease on after the
        // drag stops.
        Assert.Equal(turned, look.PanValue);
        Assert.Equal(0f, s.Controller.HandleAxisInputDelegate("Mouse X"));

        // A fresh drag comes right before the lift, so there is a non-zero distance for the lift
        // to clear.
        s.Keys.SetTouch(0, OnPad + new Vector2(40f, 0f));
        s.Step();
        s.Keys.LiftTouch(0);
        s.Step();
        Assert.Equal(Vector2.Zero, TouchLook.TouchDist);
    }

    [Fact]
    public void With_the_mouse_as_a_finger_only_a_held_button_turns_the_view()
    {
        using var s = new PlayerScene(touch: true);
        Input.Of(s.World).SimulateTouchWithMouse = true;
        s.Keys.SetScreenSize(Screen);
        s.Keys.SetMousePosition(new Vector2(170f, 550f)); // over the joystick
        s.Step();
        var look = Look(s);
        var before = look.PanValue;
        // Moves the pointer 300 px in all with no button down, which must not count as a finger.
        for (var i = 0; i < 10; i++)
        {
            s.Keys.MoveMouse(new Vector2(30f, 0f));
            s.Step();
        }
        Assert.Equal(before, look.PanValue);

        // The press needs its own frame to set the starting point, and only the 30 px move after
        // it is a drag.
        s.Keys.SetMousePosition(OnPad).SetMouseButton(0, true);
        s.Step();
        s.Keys.MoveMouse(new Vector2(30f, 0f));
        s.Step();
        Assert.True(look.PanValue > before);
    }

    [Fact]
    public void The_aim_and_fire_buttons_turn_the_view_only_while_held_in_touch_mode()
    {
        using var s = new PlayerScene(touch: true);
        s.Keys.SetScreenSize(Screen);
        s.Step();
        var fire = s.World.Find("FireButton")!;
        var handler = fire.GetComponent<HalcyraButtonTouchHandler>()!;
        Assert.NotNull(s.World.Find("AimButton")!.GetComponent<HalcyraButtonTouchHandler>());
        Assert.Null(s.World.Find("JumpButton")!.GetComponent<HalcyraButtonTouchHandler>());
        var at = fire.GetComponent<VirtualButton>()!.Rect.Center;
        // The finger goes down on the button itself and not on the open pad, so the 6 px move
        // reaches the look through the button's handler. No sensitivity is set, and at the neutral
        // 50 those 6 px come out as 6.
        s.Keys.SetTouch(1, at);
        s.Step();
        Assert.True(handler.IsPressed);
        s.Keys.SetTouch(1, at + new Vector2(6f, 0f));
        s.Step();
        Assert.Equal(6f, s.Controller.HandleAxisInputDelegate("Mouse X"), 4);
        s.Keys.LiftTouch(1);
        s.Step();
        Assert.False(handler.IsPressed);
        Assert.Equal(Vector2.Zero, TouchLook.TouchDist);

        // Out of touch mode the button's state is left alone.
        s.Manager.mobileControl = false;
        // Holds the button by name without any finger, so a handler still following it would
        // report itself pressed.
        Input.Of(s.World).SetVirtualButton("Fire", true);
        s.Step();
        Assert.False(handler.IsPressed);
    }

    [Fact]
    public void Only_the_two_mouse_axes_are_looked_up_any_other_name_logs_and_gives_nothing()
    {
        using var s = new PlayerScene();
        s.Step();
        Assert.Equal(0f, s.Controller.HandleAxisInputDelegate("Mouse Z"));
        // An unknown axis returns 0 and does not throw; the one error names the axis and carries
        // the controller as its context.
        var error = Assert.Single(s.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Input <Mouse Z> not recognized.", error.Text);
        Assert.Same(s.Controller, error.Context);

        s.Controller.UpdateTouchSensitivity(100f);
        s.Keys.MoveMouse(new Vector2(40f, -20f)); // right and up the screen
        s.Step();
        // Mouse pixels carry a further factor of 0.1: 40 * 0.1 * 100 / 50 = 8. Vertically, -20 px
        // up the screen gives +4.
        Assert.Equal(8f, s.Controller.HandleAxisInputDelegate("Mouse X"), 4);
        Assert.Equal(4f, s.Controller.HandleAxisInputDelegate("Mouse Y"), 4);
        // A mouse movement belongs to one frame, so a step without a new one reads 0.
        s.Step();
        Assert.Equal(0f, s.Controller.HandleAxisInputDelegate("Mouse X"));
    }

    [Fact]
    public void The_sensitivities_come_from_the_store_before_the_first_frame_and_go_back_at_quit()
    {
        // The callback runs before the first frame, so the stored 70 is there to be loaded.
        // Nothing is stored for aiming, which is why the 90 gives way to 50.
        using var s = new PlayerScene(scene =>
        {
            scene.World.Store.SetFloat("TouchSensitivity", 70f);
            scene.Controller.aimSensitivity = 90f; // a scene value is replaced by the default
        });
        s.Step();
        Assert.Equal((70f, 50f), (s.Controller.touchSensitivity, s.Controller.aimSensitivity));
        // Written straight to the field, past UpdateTouchSensitivity, so the store can only learn
        // of the 12 from the save at quit. No pending changes afterwards means the quit also
        // flushed it.
        s.Controller.touchSensitivity = 12f;
        s.World.NotifyApplicationQuit();
        Assert.Equal(12f, s.World.Store.GetFloat("TouchSensitivity"));
        Assert.Equal(50f, s.World.Store.GetFloat("AimSensitivity"));
        Assert.Equal(0, s.World.Store.PendingChanges);
    }

    /// <summary>
    /// Each row is a label for the test's name, the stored value and the value in use after
    /// loading. Numbers go to the nearer end of 1 to 100, infinities included, while NaN has no
    /// nearer end and takes the default 50.
    /// </summary>
    public static TheoryData<string, float, float> HostileSensitivities => new()
    {
        { "zero", 0f, 1f },
        { "just below the range", 0.5f, 1f },
        { "negative", -50f, 1f },
        { "minus infinity", float.NegativeInfinity, 1f },
        { "just above the range", 100.5f, 100f },
        { "infinity", float.PositiveInfinity, 100f },
        { "NaN", float.NaN, 50f },
    };

    [Theory]
    [MemberData(nameof(HostileSensitivities))]
    public void A_stored_sensitivity_off_the_sliders_range_is_held_to_it_with_a_warning_naming_the_key(string _, float stored, float used)
    {
        using var s = new PlayerScene(scene =>
        {
            // Only one key gets a bad value. The aim value is in range and must pass silently, or
            // the single warning expected below would become two.
            scene.World.Store.SetFloat("TouchSensitivity", stored);
            scene.World.Store.SetFloat("AimSensitivity", 37.5f);
        }, touch: true);
        s.Keys.SetScreenSize(Screen);
        s.Step();

        Assert.Equal((used, 37.5f), (s.Controller.touchSensitivity, s.Controller.aimSensitivity));
        Assert.Contains("\"TouchSensitivity\"", Assert.Single(s.Log.Texts(LogLevel.Warning)));
        // The look follows the held value: never frozen, never mirrored.
        s.Keys.SetTouch(0, OnPad);
        s.Step();
        s.Keys.SetTouch(0, OnPad + new Vector2(10f, 0f));
        s.Step();
        // Worked from the held value: a stored -50 is used as 1, so 10 px gives 0.2 and keeps its
        // direction.
        Assert.Equal(10f * used / 50f, s.Controller.HandleAxisInputDelegate("Mouse X"), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void A_stored_sensitivity_at_either_end_of_the_range_is_taken_as_it_is(float stored)
    {
        // Both ends belong to the range, so 1 and 100 load unchanged and without a warning.
        using var s = new PlayerScene(scene => scene.World.Store.SetFloat("AimSensitivity", stored));
        s.Step();
        Assert.Equal(stored, s.Controller.aimSensitivity);
        Assert.Empty(s.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Pick_up_starts_its_motion_only_with_an_item_touched_and_no_reload_playing()
    {
        using var s = new PlayerScene();
        s.Step();
        var c = s.Controller;
        // A motion still being blended into shows up only as the next state, so both states are
        // checked.
        bool PickingUp() => c.animator.GetCurrentStateInfo(0).IsName("PickUp") || c.animator.GetNextStateInfo(0).IsName("PickUp");
        void PressE()
        {
            s.Keys.Press(KeyCode.E);
            s.Step();
            s.Keys.Release(KeyCode.E);
            s.Step();
        }

        PressE();
        Assert.False(PickingUp());

        // The item is in place before the reload starts, which leaves the reload as the only
        // reason for the next press to be refused.
        c.currentPickUpItem = s.World.CreateObject("Crate");
        c.animator.SetTrigger(c.animIDReload);
        s.Step();
        Assert.True(c.IsReloading());
        PressE();
        Assert.False(PickingUp());

        s.Step(300); // the reload runs out
        Assert.False(c.IsReloading());
        // The same item is still set, so this press differs from the refused one only in that the
        // reload is over.
        PressE();
        Assert.True(PickingUp());
    }

    /// <summary>
    /// The device a press comes from. Only TouchButton needs the scene built in touch mode; the
    /// other two run without it.
    /// </summary>
    public enum Source
    {
        Keyboard,
        Gamepad,
        TouchButton,
    }

    [Theory]
    [InlineData(Source.Keyboard)]
    [InlineData(Source.Gamepad)]
    [InlineData(Source.TouchButton)]
    public void Jump_comes_from_space_the_pad_or_the_on_screen_button(Source source)
    {
        using var s = new PlayerScene(touch: source == Source.TouchButton);
        s.Keys.SetScreenSize(Screen);
        s.Step(3);
        var body = s.Controller.playerRigidbody;
        switch (source)
        {
            case Source.Keyboard:
                s.Keys.Press(KeyCode.Space);
                break;
            case Source.Gamepad:
                s.Keys.SetGamepadButton(GamepadButton.South, true);
                break;
            case Source.TouchButton:
                s.Keys.SetTouch(0, s.World.Find("JumpButton")!.GetComponent<VirtualButton>()!.Rect.Center);
                break;
        }
        s.Step();
        // Read after the single frame of the press, while the upward speed still equals JumpForce
        // to one decimal.
        Assert.Equal(s.Controller.data.JumpForce, body.Velocity.Y, 1);
    }

    [Fact]
    public void In_touch_mode_the_stick_moves_the_player_and_the_keys_do_not()
    {
        using var s = new PlayerScene(touch: true);
        s.Keys.SetScreenSize(Screen);
        s.Step();
        var stick = s.World.Find("Joystick")!.GetComponent<Joystick>()!;
        var start = s.Controller.Transform.Position;
        s.Keys.Press(KeyCode.W);
        s.Step(20);
        // Flat drops the height, so only movement over the ground counts, and it must be exactly
        // zero after 20 frames of W.
        Assert.Equal(0f, LevelPlayer.Flat(s.Controller.Transform.Position - start));
        s.Keys.Release(KeyCode.W);

        var centre = stick.Rect.Center;
        // The finger lands on the centre first and is moved in a later frame. The push is a whole
        // stick height, twice the way from centre to edge, yet vertical reads 1 and no more.
        s.Keys.SetTouch(0, centre);
        s.Step();
        s.Keys.SetTouch(0, centre + new Vector2(0f, -stick.Rect.Size.Y)); // pushed fully up the screen
        s.Step(30);
        Assert.Equal(1f, s.Controller.vertical, 3);
        var travelled = s.Controller.Transform.Position - start;
        Assert.True(travelled.Z > 1.5f, $"the stick moved the player by {travelled}");
    }

    [Fact]
    public void The_right_stick_looks_through_the_controller_at_the_sensitivity()
    {
        using var s = new PlayerScene();
        s.Step();
        s.Controller.UpdateTouchSensitivity(25f);
        s.Keys.SetGamepadAxis(GamepadAxis.RightX, 0.8f);
        s.Step();
        // Stick tilt is scaled like a drag but without the mouse's 0.1: 0.8 * 25 / 50 = 0.4.
        Assert.Equal(0.4f, s.Controller.HandleAxisInputDelegate("Mouse X"), 4);
        var look = Look(s);
        var before = look.PanValue;
        // The stick is still held and not set again: unlike a mouse movement it keeps turning the
        // view on every frame.
        s.Step();
        Assert.True(look.PanValue > before);
    }

    [Theory]
    [InlineData(Source.Keyboard)]
    [InlineData(Source.Gamepad)]
    [InlineData(Source.TouchButton)]
    public void Pick_up_comes_from_e_the_pads_y_or_the_on_screen_button(Source source)
    {
        using var s = new PlayerScene(touch: source == Source.TouchButton);
        s.Keys.SetScreenSize(Screen);
        s.Step();
        var c = s.Controller;
        // Without a touched item each of the three presses would be ignored.
        c.currentPickUpItem = s.World.CreateObject("Crate");
        switch (source)
        {
            case Source.Keyboard:
                s.Keys.Press(KeyCode.E);
                break;
            case Source.Gamepad:
                s.Keys.SetGamepadButton(GamepadButton.North, true);
                break;
            case Source.TouchButton:
                s.Keys.SetTouch(0, s.World.Find("PickupButton")!.GetComponent<VirtualButton>()!.Rect.Center);
                break;
        }
        s.Step(2);
        Assert.True(c.animator.GetCurrentStateInfo(0).IsName("PickUp") || c.animator.GetNextStateInfo(0).IsName("PickUp"));
    }

    [Fact]
    public void No_look_down_points_the_view_more_than_40_degrees_below_the_horizon()
    {
        using var s = new PlayerScene();
        s.Step();
        // Pushes 24,000 px in total, far past the limit, so the tilt ends exactly on its stop.
        for (var i = 0; i < 60; i++)
        {
            s.Keys.MoveMouse(new Vector2(0f, 400f)); // hard down
            s.Step();
        }
        Assert.Equal(40f, Look(s).TiltValue);
        var forward = s.Controller.playerCamera.Transform.Forward;
        // Forward is a unit vector, so the arcsine of its downward part is the angle below the
        // horizon: a Y of -0.643 gives about 40 degrees. The range allows the rendered camera to
        // differ a little from the tilt value.
        var below = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.InRange(below, 35f, 40.5f);
    }
}
