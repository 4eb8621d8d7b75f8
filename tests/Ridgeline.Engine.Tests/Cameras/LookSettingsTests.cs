/*
 * Checks the player-facing settings the director applies on top of the cameras: vertical
 * inversion, pausing, field of view and kick strength. Make builds a world with a main camera and
 * one virtual camera carrying a PanTilt, and steps it once so that the virtual camera is live.
 * Each test then changes a setting, steps again and compares the tilt or the main camera with what
 * it was or should be.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Cameras;

public class LookSettingsTests
{
    private static (World World, CameraDirector Director, PanTilt Look, Camera Main) Make(float lookUp)
    {
        var world = new World();
        var director = CameraDirector.Of(world);
        director.InputAxisProvider = axis => axis == "Mouse Y" ? lookUp : 0f;
        var main = world.CreateObject("Main").AddComponent<Camera>();
        var o = world.CreateObject("Virtual");
        var cam = o.AddComponent<VirtualCamera>();
        cam.FieldOfView = 42f;
        var look = o.AddComponent<PanTilt>();
        // The look input already acts in this step, so tests must take their starting tilt after
        // Make returns.
        world.Step(0.1f);
        return (world, director, look, main);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void Invert_flips_which_way_pushing_up_tilts(bool invert, float sign)
    {
        var (world, director, look, _) = Make(lookUp: 1f);
        director.InvertVerticalLook = invert;
        var before = look.TiltValue;
        world.Step(0.1f);
        Assert.Equal(sign, MathF.Sign(look.TiltValue - before));
    }

    [Fact]
    public void A_paused_world_does_not_turn_the_cameras()
    {
        var (world, _, look, _) = Make(lookUp: 1f);
        // In this mode input is added per step without scaling by frame time, so a zero delta time
        // alone would not hold the tilt still.
        look.SpeedMode = LookSpeedMode.InputValueGain;
        world.Time.Paused = true;
        world.Step(0.1f);
        var tilt = look.TiltValue;
        world.Step(0.1f);
        Assert.Equal(tilt, look.TiltValue);
    }

    [Theory]
    [InlineData(60f, 42f)]
    [InlineData(100f, 70f)]
    public void The_field_of_view_setting_scales_each_cameras_own_on_the_main_camera(float setting, float expected)
    {
        var (world, director, _, main) = Make(lookUp: 0f);
        // The setting acts as a ratio to 60: 42 × 100 / 60 = 70, while 60 leaves the camera's own
        // 42 unchanged.
        director.SetFieldOfView(setting);
        world.Step(0.1f);
        Assert.Equal(expected, main.FieldOfView, 3);
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0f, 0f)]
    public void A_kick_turns_only_the_picture_by_the_comfort_share(float scale, float expectedDegrees)
    {
        var (world, director, _, main) = Make(lookUp: 0f);
        director.KickScale = scale;
        director.AddKick(4f, 0f);
        // No time passes, so the kick is measured at full strength: 4 degrees × 0.25 gives 1.
        world.Step(0f);
        // Angle between two rotations is 2·acos|dot|. Abs treats q and -q as the same rotation,
        // and Clamp stops rounding just above 1 from turning Acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(main.Transform.Rotation, director.Output.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedDegrees, angle, 2);
        // The kick reaches only the main camera's transform; the director's own Output stays
        // unturned.
        Assert.Equal(Quaternion.Identity, director.Output.Rotation);
    }
}
