/*
 * Fires weapons on the ArmedPlayer range and checks the aim, the fire rate, scatter, damage and
 * the objects a shot leaves behind. Most tests tune the weapon data, call Aiming so that
 * aimPosition holds the point under the screen centre, call OnFire and then step. Ammunition, ammo
 * text, sound and case are there as soon as OnFire returns, while holes and damage are checked a
 * frame later. Expected positions follow from the range's layout: the eye at x 0.7, y 1.5, z -2
 * and the wall's face at z 9.75.
 */
using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Weapons;

public class FiringTests
{
    [Fact]
    public void Aiming_raises_the_aim_camera_over_the_normal_one_and_finds_the_wall_under_the_centre()
    {
        using var r = new ArmedPlayer();
        Assert.Equal(5, r.AimCamera.Priority);
        r.Aiming();
        Assert.Equal(15, r.AimCamera.Priority);
        Assert.Equal(1f, r.Player.animator.GetLayerWeight(r.Player.animator.GetLayerIndex("WeaponAim")));
        // The centre of the wall less half its depth of 0.5, so 9.75, compared to three decimals.
        // The camera looks straight along +Z, which is why x stays at its own 0.7.
        Assert.Equal(ArmedPlayer.WallZ - 0.25f, r.Player.aimPosition.Z, 3);
        Assert.Equal(0.7f, r.Player.aimPosition.X, 3);

        r.Player.Aim(false);
        r.Step();
        Assert.Equal(5, r.AimCamera.Priority);
        Assert.Equal(0f, r.Player.animator.GetLayerWeight(r.Player.animator.GetLayerIndex("WeaponAim")));
    }

    [Fact]
    public void A_shot_spends_a_cartridge_and_leaves_a_case_a_flash_a_sound_a_kick_and_the_text()
    {
        using var r = new ArmedPlayer(reserve: 60).Aiming();
        // Read before the shot, since the kick adds to whatever spread is there at that moment.
        var spread = r.Player.crossHairSettings.CrossHairSpread;
        r.Player.OnFire();
        Assert.Equal(29, r.Weapon.currentAmmo);
        Assert.Equal("29/60", r.PrimaryAmmo.Text);
        Assert.Equal(r.Data.Duration, r.Player.time);
        Assert.Equal(spread + r.Data.CrossHairSpread, r.Player.crossHairSettings.CrossHairSpread);
        Assert.True(r.Weapon.muzzelFlash.IsPlaying);
        // Looked at before any step, while the sound is still waiting in the source's list.
        Assert.Contains(r.Data.FireSound!, r.Player.weaponAudioSource!.PendingOneShots);
        Assert.Equal(1, r.Count("RifleCase"));
        Assert.Equal(1, r.Player.ShotsFired);
    }

    [Fact]
    public void The_fire_rate_refuses_a_shot_exactly_at_the_next_fire_time_and_takes_one_just_after()
    {
        using var r = new ArmedPlayer(tune: d => d.FireRate = 0.1f).Aiming();
        // Brings the clock to exactly 5 seconds, so that the next fire time is exactly 5.1 and the
        // test can land right on it.
        r.Step(5f - (float)r.World.Time.TimeAsDouble);
        Assert.Equal(5f, r.World.Time.Time);
        r.Player.OnFire();
        Assert.Equal(5.1f, r.Weapon.nextFire);
        Assert.Equal(29, r.Weapon.currentAmmo);

        // The clock now equals nextFire. The shot is refused because the time has to be greater,
        // not equal; 0.01 seconds later it is taken.
        r.Step(0.1f);
        r.Player.OnFire();
        Assert.Equal(29, r.Weapon.currentAmmo);

        r.Step(0.01f);
        r.Player.OnFire();
        Assert.Equal(28, r.Weapon.currentAmmo);
    }

    [Fact]
    public void An_empty_magazine_clicks_once_per_fire_rate_and_changes_nothing_else()
    {
        using var r = new ArmedPlayer(reserve: 30, tune: d => d.FireRate = 0.24f).Aiming();
        // Leaves one cartridge, so the real shot below empties the magazine and the requests after
        // it are all dry.
        r.Weapon.currentAmmo = 1;
        r.Player.OnFire();
        Assert.Equal("0/30", r.PrimaryAmmo.Text);
        var source = r.Player.weaponAudioSource!;
        source.ClearPendingOneShots();
        // Cleared after the real shot, so the check for 0 at the end shows that a dry click starts
        // no kick.
        r.Player.time = 0f;

        // Held for 1.5 s at 60 frames per second, a request every frame: the first frame past each
        // 0.24 s wait clicks, 15 frames apart.
        var clicks = new List<int>();
        for (var frame = 1; frame <= 90; frame++)
        {
            r.Step();
            r.Player.OnFire();
            foreach (var clip in source.PendingOneShots)
                if (ReferenceEquals(clip, r.Data.EmptySound))
                    clicks.Add(frame);
            source.ClearPendingOneShots();
        }
        // A wait of 0.24 seconds is 14.4 frames, so the click falls on the 15th. The next wait
        // starts from that click and the fraction is not carried over; otherwise the second would
        // come at 28.8, in frame 29.
        Assert.Equal([15, 30, 45, 60, 75, 90], clicks);
        Assert.Equal(0, r.Weapon.currentAmmo);
        Assert.Equal("0/30", r.PrimaryAmmo.Text);
        // The one case comes from the real shot before the loop.
        Assert.Equal(1, r.Count("RifleCase"));
        Assert.Equal(0f, r.Player.time);
    }

    [Fact]
    public void Without_scatter_the_shot_goes_straight_from_the_muzzle_to_the_aimed_point()
    {
        using var r = new ArmedPlayer(tune: d => d.WeaponSpread = 0f).Aiming();
        var muzzle = r.Weapon.firePoint.Position;
        var aimed = r.Player.aimPosition;
        // Repeated because scatter is random: a single unchanged result could be chance.
        for (var i = 0; i < 5; i++)
            Assert.Equal(aimed - muzzle, r.Player.CalculatelateSpread(0f, aimed - muzzle));

        r.Player.OnFire();
        r.Step();
        var hole = Assert.Single(r.Named("BulletHole"));
        // The hole sits 0.01 in front of the wall's face, towards the shooter.
        var expected = aimed + new Vector3(0f, 0f, -0.01f);
        Assert.True(Vector3.Distance(expected, hole.Transform.Position) < 0.01f, $"hole at {hole.Transform.Position}, aimed at {aimed}");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    public void Scatter_stays_within_its_bound_on_every_axis_and_does_move_the_shot(float spread)
    {
        using var r = new ArmedPlayer();
        var d = new Vector3(0f, 0f, 10f);
        var moved = false;
        for (var i = 0; i < 200; i++)
        {
            // Subtracting the direction leaves just the scatter, which is then held to the bound
            // on each axis by itself.
            var s = r.Player.CalculatelateSpread(spread, d) - d;
            Assert.InRange(s.X, -spread, spread);
            Assert.InRange(s.Y, -spread, spread);
            Assert.InRange(s.Z, -spread, spread);
            moved |= s != Vector3.Zero;
        }
        // Without this check, a method that returned its input unchanged would pass the range
        // checks above.
        Assert.True(moved);
    }

    [Fact]
    public void With_nothing_under_the_centre_the_shot_still_spends_its_cartridge_and_hurts_nothing()
    {
        using var r = new ArmedPlayer();
        // Negative tilt looks up. At 60 degrees the ray is about 20 m high when it reaches the
        // wall, which is 4 m tall. It is set before Aiming so that the aim point is worked out
        // from this view.
        r.Pov.TiltValue = -60f; // the sky
        r.Aiming();
        // A zero vector is how the controller reports that the ray found nothing.
        Assert.Equal(Vector3.Zero, r.Player.aimPosition);
        r.Player.OnFire();
        r.Step();
        Assert.Equal(29, r.Weapon.currentAmmo);
        Assert.Equal(1, r.Count("RifleCase"));
        Assert.Empty(r.Named("BulletHole"));
        Assert.Equal(0, r.Player.ShotsHit);
    }

    [Fact]
    public void A_shot_beyond_the_range_reaches_nothing()
    {
        // A range of 8 ends short of the wall, whose face is 11.75 from the eye, so neither the
        // aim ray nor the shot reaches it.
        using var r = new ArmedPlayer(tune: d => d.Range = ArmedPlayer.WallZ - 2f).Aiming();
        Assert.Equal(Vector3.Zero, r.Player.aimPosition);
        r.Player.OnFire();
        r.Step();
        Assert.Empty(r.Named("BulletHole"));
    }

    [Theory]
    [InlineData(1.0f, "trunk")]
    [InlineData(1.4f, "arm")]
    public void A_hit_on_the_enemy_reaches_its_health_through_its_body_and_leaves_no_hole(float height, string part)
    {
        using var r = new ArmedPlayer(tune: d => { d.WeaponSpread = 0f; d.Damage = 30f; }).Aiming();
        // The trunk stands on the line of fire; the arm reaches into it from the enemy's side.
        r.Enemy.Transform.Position = part == "arm" ? new Vector3(0.2f, 0f, 6f) : new Vector3(0.7f, 0f, 6f);
        // The dummy stands 8 m from the eye, so the tilt is the angle that drops from 1.5 to the
        // wanted height over that distance: about 3.6 degrees for 1.0 and 0.7 degrees for 1.4.
        // Positive tilt looks down.
        r.Pov.TiltValue = MathF.Atan2(1.5f - height, 8f) * (180f / MathF.PI);
        r.Step(2);
        // Proves which collider is in the way before the shot: the trunk's face is at 5.8 and the
        // arm's at 5.925. With the dummy at x 0.2 the trunk ends at 0.45, so the line at 0.7 meets
        // the arm alone.
        Assert.Equal(6f - (part == "arm" ? 0.075f : 0.2f), r.Player.aimPosition.Z, 2);

        r.Player.OnFire();
        r.Step();
        Assert.Equal(70f, r.EnemyHealth.CurrrentHealth);
        Assert.Equal(1, r.Enemy.GetComponent<DummyReceiver>()!.Hits);
        Assert.Empty(r.Named("BulletHole"));
        Assert.Equal(1, r.Player.ShotsHit);
    }

    [Fact]
    public void Enough_hits_kill_the_enemy_once()
    {
        using var r = new ArmedPlayer(tune: d => { d.WeaponSpread = 0f; d.Damage = 40f; }).Aiming();
        r.Enemy.Transform.Position = new Vector3(0.7f, 0f, 6f);
        // Both references are taken while the dummy is alive, since its components are read after
        // it has been destroyed.
        var receiver = r.Enemy.GetComponent<DummyReceiver>()!;
        var health = r.EnemyHealth;
        r.Step(2);
        for (var i = 0; i < 5; i++)
        {
            // A step of 0.2 seconds gets past the weapon's wait between shots, and the aim point
            // is then refreshed by hand for the new state of the range.
            r.Step(0.2f);
            r.Player.AimPosition();
            r.Player.OnFire();
        }
        r.Step();
        // Three hits of 40 take 100 to 60, 20 and -20. Health is not cut off at zero, so a fourth
        // hit would show here as -60.
        Assert.Equal(-20f, health.CurrrentHealth);
        Assert.Equal(3, receiver.Hits);
        Assert.True(r.Enemy.IsDestroyed);
    }

    [Fact]
    public void A_hole_on_a_moving_object_rides_with_it_and_goes_after_ten_seconds()
    {
        using var r = new ArmedPlayer(tune: d => d.WeaponSpread = 0f).Aiming();
        r.Player.OnFire();
        r.Step();
        var hole = Assert.Single(r.Named("BulletHole"));
        // The hole is parented to what it hit, which makes it follow the wall's move below.
        Assert.Same(r.Wall.Transform, hole.Transform.Parent);
        var offset = hole.Transform.Position - r.Wall.Transform.Position;
        r.Wall.Transform.Position += new Vector3(3f, 1f, 0f);
        r.Step();
        Assert.True(Vector3.Distance(r.Wall.Transform.Position + offset, hole.Transform.Position) < 1e-4f);

        r.Step(9f);
        Assert.False(hole.IsDestroyed);
        // Brings the hole's age to just over ten seconds after the check at about nine; the extra
        // frame lets the timed destroy finish.
        r.Step(1.1f);
        r.Step();
        Assert.True(hole.IsDestroyed);
        Assert.False(r.Wall.IsDestroyed);
    }

    [Fact]
    public void A_hole_goes_with_the_object_it_is_on()
    {
        using var r = new ArmedPlayer(tune: d => d.WeaponSpread = 0f).Aiming();
        r.Player.OnFire();
        r.Step();
        var hole = Assert.Single(r.Named("BulletHole"));
        r.World.Destroy(r.Wall);
        r.Step();
        Assert.True(hole.IsDestroyed);
        r.Step(11f); // its timed destroy comes due on an object already gone
        Assert.Empty(r.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_case_flies_out_to_the_right_and_up_and_is_gone_after_ten_seconds()
    {
        using var r = new ArmedPlayer().Aiming();
        r.Player.OnFire();
        // The case exists as soon as OnFire returns, so its start can be compared with the
        // ejection port before physics moves it.
        var @case = Assert.Single(r.Named("RifleCase"));
        var port = r.Weapon.spawnCaseTransform;
        var start = @case.Transform.Position;
        Assert.True(Vector3.Distance(port.Position, start) < 1e-4f);
        // Six frames, not six seconds: long enough to see the direction of the toss while the case
        // is still in the air.
        r.Step(6);
        var travel = @case.Transform.Position - start;
        Assert.True(Vector3.Dot(travel, port.Right) > 0.2f, $"travelled {travel}");
        Assert.InRange(travel.Y, 0.05f, 0.6f); // tossed up, not shot into the sky

        // With the six frames before it this comes to about 9.9 seconds, just short of the limit;
        // the next 0.3 goes past it.
        r.Step(9.8f);
        Assert.False(@case.IsDestroyed);
        r.Step(0.3f);
        r.Step();
        Assert.True(@case.IsDestroyed);
    }

    [Theory]
    [InlineData(WeaponAssets.Rifle, "RifleCase", true)]
    [InlineData(WeaponAssets.BattleRifle, "RifleCase", true)]
    [InlineData(WeaponAssets.Pistol, "PistolCase", false)]
    [InlineData(WeaponAssets.MachinePistol, "PistolCase", false)]
    public void Every_weapon_fires_from_its_own_muzzle_ejects_its_case_and_writes_the_row_of_its_type(string kind, string caseName, bool primary)
    {
        using var r = new ArmedPlayer(kind, reserve: 40, tune: d => d.WeaponSpread = 0f).Aiming();
        r.Player.OnFire();
        r.Step();
        // One cartridge is gone from a full magazine and the reserve is untouched, so a magazine
        // of 30 would read 29/40.
        var expected = $"{r.Data.MagSize - 1}/40";
        Assert.Equal(primary ? expected : "", r.PrimaryAmmo.Text);
        // The row of the other weapon type must stay empty, which shows that the shot wrote to its
        // own row alone.
        Assert.Equal(primary ? "" : expected, r.SecondaryAmmo.Text);
        Assert.Equal(1, r.Count(caseName));
        Assert.Single(r.Named("BulletHole"));
        // Firing leaves the magazine attached to the weapon itself.
        Assert.Same(r.Weapon.Transform, r.Weapon.mag!.Parent);
    }
}
