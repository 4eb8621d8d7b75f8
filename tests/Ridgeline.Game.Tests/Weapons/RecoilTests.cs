/*
 * Fires through an armed, aiming player and steps time by hand to check the camera kick. A shot
 * starts a countdown, and frames stepped while it runs move the tilt and pan. The tests compare
 * those with readings taken earlier.
 */
namespace Ridgeline.Game.Tests.Weapons;

public class RecoilTests
{
    [Theory]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(90)]
    public void A_shot_climbs_as_far_at_every_frame_rate(int fps)
    {
        using var r = new ArmedPlayer(tune: d => { d.Duration = 0.2f; d.VerticalRecoil = 0.5f; d.HorizontalRecoil = 0f; }).Aiming();
        var before = r.Pov.TiltValue;
        r.Player.OnFire();
        // One second of frames outlasts the 0.2 s recoil. Climbing 6 degrees takes 8 frames of
        // 0.75 at 40 frames per second, or 18 of a third at 90.
        for (var i = 0; i < fps; i++)
            r.Step(1f / fps);
        // 0.5 degrees a frame at 60 frames per second for 0.2 s: 6 degrees up.
        Assert.Equal(-6f, r.Pov.TiltValue - before, 3);
    }

    [Fact]
    public void At_sixty_frames_per_second_each_frame_kicks_by_the_written_value()
    {
        using var r = new ArmedPlayer(tune: d => { d.Duration = 0.1f; d.VerticalRecoil = 0.8f; d.HorizontalRecoil = 0.3f; }).Aiming();
        r.Player.OnFire();
        var tilt = r.Pov.TiltValue;
        var pan = r.Pov.PanValue;
        r.Step(1f / 60f);
        Assert.Equal(-0.8f, r.Pov.TiltValue - tilt, 4);
        Assert.InRange(r.Pov.PanValue - pan, -0.3f, 0.3f);
    }

    [Fact]
    public void Each_shot_starts_the_recoil_time_again()
    {
        using var r = new ArmedPlayer(tune: d => { d.Duration = 0.1f; d.FireRate = 0.05f; }).Aiming();
        r.Player.OnFire();
        // Four frames outlast the 0.05 s fire rate, so the second shot is accepted, but not the
        // 0.1 s recoil.
        r.Step(4);
        r.Player.OnFire();
        Assert.Equal(0.1f, r.Player.time);
    }
}
