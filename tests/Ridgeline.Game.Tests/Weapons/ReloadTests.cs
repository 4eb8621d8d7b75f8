/*
 * Checks reloading from the key press to the refilled count, and the magazine objects that move
 * meanwhile. Some tests start a reload with OnReload and step frames, so that the motion's events
 * do the work; others call the event handlers directly to reach one step or an odd order. Results
 * are read from the ammo count or text, the magazine's parent and the copies left in the world.
 * Step takes a whole number as frames and a float as seconds, so the type of its argument matters.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.Tests.Weapons;

public class ReloadTests
{
    /// <summary>
    /// With 30 rounds to a magazine, 12 loaded lacks 18: a reserve of 100 gives them and keeps 82,
    /// while a reserve of 10 gives all it has, for 22.
    /// </summary>
    [Theory]
    [InlineData(12, 100, "30/82")]
    [InlineData(12, 10, "22/0")]
    [InlineData(0, 30, "30/0")]
    public void The_refill_takes_what_the_magazine_lacks_or_what_the_reserve_has(int current, int reserve, string text)
    {
        using var r = new ArmedPlayer(reserve: reserve);
        r.Weapon.currentAmmo = current;
        r.Player.UpdateBulletOnReload();
        Assert.Equal(text, r.PrimaryAmmo.Text);
    }

    [Fact]
    public void A_reload_motion_takes_the_magazine_out_drops_it_shows_a_fresh_one_and_seats_it_with_the_count()
    {
        using var r = new ArmedPlayer(reserve: 100);
        r.Weapon.currentAmmo = 12;
        var mag = r.Weapon.mag!;
        var seat = mag.LocalPosition;
        var holder = r.Player.PlayerWeaponSettings.MagHolder;
        r.Player.OnReload();
        r.Step();
        Assert.True(r.Player.IsReloading());

        // The magazine's way through the motion, as the clip's events move it.
        var parents = new List<string>();
        var droppedSeen = 0;
        // The first pass runs whatever the reload state, and the 150 frames keep a motion that
        // never ends from hanging the test.
        for (var frame = 0; frame < 150 && (parents.Count == 0 || r.Player.IsReloading()); frame++)
        {
            r.Step();
            var state = (mag.Parent == holder ? "hand" : "weapon") + (mag.SceneObject.ActiveSelf ? "" : " hidden");
            // A state is noted when it differs from the last one, so the list holds the order of
            // changes and not their timing.
            if (parents.Count == 0 || parents[^1] != state)
                parents.Add(state);
            // One is taken off for the weapon's own magazine, which keeps its name while hidden;
            // the rest are dropped copies.
            droppedSeen = Math.Max(droppedSeen, r.Named("Magazine").Count - 1);
        }
        Assert.Equal(["weapon", "hand", "hand hidden", "hand", "weapon"], parents);
        Assert.Equal(1, droppedSeen);
        Assert.False(r.Player.IsReloading());
        Assert.Equal("30/82", r.PrimaryAmmo.Text);
        Assert.Same(r.Weapon.Transform, mag.Parent);
        Assert.True(Vector3.Distance(seat, mag.LocalPosition) < 1e-5f);
        Assert.Equal(r.Data.MagTransform.Position, mag.LocalPosition);
    }

    [Fact]
    public void A_full_magazine_or_a_running_reload_refuses_a_new_one()
    {
        using var r = new ArmedPlayer(reserve: 100);
        r.Player.OnReload();
        r.Step();
        Assert.False(r.Player.IsReloading());

        r.Weapon.currentAmmo = 5;
        r.Player.OnReload();
        r.Step(30);
        Assert.True(r.Player.IsReloading());
        r.Player.OnReload(); // would queue a second motion after this one
        r.Step(150);
        Assert.False(r.Player.IsReloading());
        // The 25 missing rounds leave 75 of 100. A queued second reload would find the magazine
        // full and not alter this text, hence the check of the trigger below.
        Assert.Equal("30/75", r.PrimaryAmmo.Text);
        Assert.False(r.Player.animator.IsTriggerSet(r.Player.animIDReload));
    }

    [Fact]
    public void An_empty_reserve_refuses_the_reload_and_a_refill_with_it_still_seats_the_magazine()
    {
        using var r = new ArmedPlayer(reserve: 0);
        r.Weapon.currentAmmo = 3;
        r.Player.OnReload();
        r.Step();
        Assert.False(r.Player.IsReloading());

        // The refused reload plays no motion to raise these events, so they are called by hand.
        // The magazine must return to the weapon even though no round is added.
        r.Player.OnMagOut();
        r.Player.UpdateBulletOnReload();
        Assert.Same(r.Weapon.Transform, r.Weapon.mag!.Parent);
        Assert.Contains(r.Data.MagInSound!, r.Player.weaponAudioSource!.PendingOneShots);
        Assert.Equal(3, r.Weapon.currentAmmo);
    }

    [Fact]
    public void Reloading_refuses_to_fire()
    {
        using var r = new ArmedPlayer(reserve: 100).Aiming();
        r.Weapon.currentAmmo = 5;
        r.Player.OnReload();
        r.Step(10);
        r.Player.OnFire();
        // Five shows both that no shot was spent and that the refill had not yet come after ten
        // frames.
        Assert.Equal(5, r.Weapon.currentAmmo);
    }

    [Fact]
    public void Several_reloads_leave_several_falling_magazines_that_land_and_go_after_ten_seconds()
    {
        using var r = new ArmedPlayer(reserve: 300);
        var heights = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            r.Player.DropMag();
            // Read before PickNewMag, while the magazine is where the drop left it.
            heights.Add(r.Weapon.mag!.Position.Y);
            r.Player.PickNewMag();
            r.Step(20);
        }
        // Dropped copies have no parent, which tells them from the weapon's own magazine of the
        // same name.
        var dropped = r.Named("Magazine").FindAll(m => m.Transform.Parent == null);
        Assert.Equal(3, dropped.Count);
        Assert.All(dropped, m => Assert.NotNull(m.GetComponent<RigidBody>()));
        Assert.All(dropped, m => Assert.True(m.GetComponent<MeshCollider>()!.Convex));
        Assert.All(heights, y => Assert.True(y > 0.5f, $"dropped from {y}"));
        r.Step(120);
        foreach (var m in dropped)
            Assert.InRange(m.Transform.Position.Y, -0.05f, 0.2f); // lying on the ground

        // The three fell 1/3 s apart, the first 3 s ago: each lies for 10 s of its own.
        r.Step(6.9f);
        Assert.All(dropped, m => Assert.False(m.IsDestroyed));
        // The drops came at 0, 1/3 and 2/3 s. The clock now reads about 10.1 s, past the first
        // one's end but short of the third's at 10.67; one more second passes them all.
        r.Step(0.2f);
        Assert.True(dropped[0].IsDestroyed);
        Assert.False(dropped[2].IsDestroyed);
        r.Step(1f);
        Assert.All(dropped, m => Assert.True(m.IsDestroyed));
        Assert.True(r.Weapon.mag!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reload_events_that_come_after_the_hands_emptied_do_nothing()
    {
        using var r = new ArmedPlayer(reserve: 100);
        r.Weapon.currentAmmo = 5;
        // Switching the weapon object off makes the player let go of it on the next frame, while
        // the test still holds the weapon to inspect it.
        r.Weapon.SceneObject.SetActive(false);
        r.Step();
        Assert.Null(r.Player.currentEquipedWeapon);
        r.Player.OnMagOut();
        r.Player.DropMag();
        r.Player.PickNewMag();
        r.Player.UpdateBulletOnReload();
        r.Player.OnBolt();
        Assert.Equal(5, r.Weapon.currentAmmo);
        Assert.Same(r.Weapon.Transform, r.Weapon.mag!.Parent);
    }
}
