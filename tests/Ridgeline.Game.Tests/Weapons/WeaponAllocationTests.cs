namespace Ridgeline.Game.Tests.Weapons;

public class WeaponAllocationTests
{
    [Fact]
    public void Aiming_the_kick_of_recoil_and_empty_clicks_allocate_nothing_per_frame()
    {
        using var r = new ArmedPlayer(reserve: 30, tune: d => { d.FireRate = 0.05f; d.Duration = 30f; d.VerticalRecoil = 0.02f; }).Aiming();
        r.Weapon.currentAmmo = 1;
        r.Player.OnFire(); // the one shot: its case, hole and text are made here, and gone in 10 s
        r.Step(11f);
        r.Pov.TiltValue = 0f; // back on the wall after the climb so far
        r.Step(2);
        var source = r.Player.weaponAudioSource!;
        var tilt = r.Pov.TiltValue;
        var clicks = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            var next = r.Weapon.nextFire;
            r.Player.OnFire();
            clicks += r.Weapon.nextFire != next ? 1 : 0;
            r.Step();
            source.ClearPendingOneShots(); // as the audio device takes them each frame
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clicks >= 30, $"{clicks} clicks");
        Assert.True(r.Pov.TiltValue < tilt - 1f); // the recoil kept kicking all along
        Assert.NotEqual(System.Numerics.Vector3.Zero, r.Player.aimPosition);
        Assert.Equal(0, bytes);
    }
}
