using Ridgeline.Tests.Shared;
namespace Ridgeline.Game.Tests.Weapons;

[Collection(AllocationMeter.Alone)]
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
        var bytes = AllocationMeter.BytesOf(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                var next = r.Weapon.nextFire;
                r.Player.OnFire();
                clicks += r.Weapon.nextFire != next ? 1 : 0;
                r.Step();
                source.ClearPendingOneShots(); // as the audio device takes them each frame
            }
        });
        Assert.True(clicks >= 30, $"{clicks} clicks");
        Assert.True(r.Pov.TiltValue < tilt - 1f); // the recoil kept kicking all along
        Assert.NotEqual(System.Numerics.Vector3.Zero, r.Player.aimPosition);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_shot_and_a_reload_allocate_nothing_once_their_copies_have_come_and_gone_before()
    {
        using var r = new ArmedPlayer(reserve: 60).Aiming();
        var source = r.Player.weaponAudioSource!;
        void Shot()
        {
            r.Player.OnFire();
            for (var i = 0; i < 6; i++)
            {
                r.Step();
                source.ClearPendingOneShots(); // as the audio device takes them each frame
            }
        }
        void Reload()
        {
            r.Player.OnReload();
            for (var i = 0; i < 200 && (i == 0 || r.Player.IsReloading()); i++)
            {
                r.Step();
                source.ClearPendingOneShots();
            }
        }
        void Again()
        {
            r.Step(11f); // the case, the hole and the magazine lie their ten seconds and go back to their pools
            r.Weapon.currentAmmo = 30;
        }

        // The first shot and reload make the case, the hole and the dropped magazine; the second
        // bring them back from their pools for the first time. Every count shown is a new one.
        for (var i = 0; i < 2; i++)
        {
            Shot();
            Reload();
            Again();
        }
        Assert.Empty(r.Named("Magazine").FindAll(m => m.Transform.Parent == null));

        var made = r.World.CopiesMade;
        var shotBytes = AllocationMeter.BytesOf(Shot);
        var reloadBytes = AllocationMeter.BytesOf(Reload);
        Assert.Equal("30/57", r.PrimaryAmmo.Text);
        Assert.Single(r.Named("Magazine").FindAll(m => m.Transform.Parent == null));
        Assert.Equal(made, r.World.CopiesMade);
        Assert.Equal(0, shotBytes);
        Assert.Equal(0, reloadBytes);
    }
}
