/*
 * Checks the left hand's IK goal and the turn of the spine toward its look-at point. The hand
 * tests step frames and read the goal and weight from the animator. Most spine tests place LookAt
 * themselves and call PositionSpine directly, with no frame in between that would move the target
 * or animate the spine again; the last one lets whole frames do both.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Tests.Weapons;

namespace Ridgeline.Game.Tests.Carry;

public class UpperBodyTests
{
    /// <summary>
    /// At 1 the hand is pulled fully to the goal; at 0 the animation alone places it.
    /// </summary>
    private static float Weight(ArmedPlayer r) => r.Player.animator.GetIKPositionWeight(AvatarIKGoal.LeftHand);

    private static Vector3 Goal(ArmedPlayer r) => r.Player.animator.GetIKPosition(AvatarIKGoal.LeftHand);

    [Fact]
    public void Holding_a_weapon_puts_the_left_hand_on_its_grip_and_empty_hands_leave_it_to_the_animation()
    {
        using var r = new ArmedPlayer();
        r.Step();
        Assert.Equal(1f, Weight(r));
        Assert.True(Vector3.Distance(r.Weapon.leftHandRef!.Position, Goal(r)) < 1e-4f);

        // The weapon is still held but offers no grip point, so there is no goal to reach for.
        r.Weapon.leftHandRef = null;
        r.Step();
        Assert.Equal(0f, Weight(r));

        r.Weapon.SceneObject.SetActive(false);
        r.Step(2);
        Assert.Equal(0f, Weight(r));
    }

    /// <summary>The left hand during a reload: on the magazine point until the refill makes the magazine full, or to the end when the reserve cannot fill it.</summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(5, false)]
    public void During_a_reload_the_left_hand_follows_the_magazine_point_until_the_magazine_is_full(int reserve, bool fills)
    {
        using var r = new ArmedPlayer(reserve: reserve);
        // With 12 rounds loaded, a reserve of 100 fills the magazine to 30, while a reserve of 5
        // brings it to 12 + 5 = 17.
        r.Weapon.currentAmmo = 12;
        r.Player.OnReload();
        var phases = new List<string>();
        // Runs on until two phases were seen and the reload is over, with 200 frames as the limit.
        for (var frame = 0; frame < 200 && (phases.Count < 2 || r.Player.IsReloading()); frame++)
        {
            r.Step();
            var onMag = Weight(r) == 1f && Vector3.Distance(Goal(r), r.Weapon.magRef!.Position) < 1e-4f;
            var onGrip = Weight(r) == 1f && Vector3.Distance(Goal(r), r.Weapon.leftHandRef!.Position) < 1e-4f;
            // A partial weight or a goal at neither point gives "?", which is in neither expected
            // list and so fails the test.
            var phase = (r.Player.IsReloading() ? "reloading " : "") + (onMag ? "mag" : onGrip ? "grip" : Weight(r) == 0f ? "free" : "?");
            if (phases.Count == 0 || phases[^1] != phase)
                phases.Add(phase);
        }
        // A full magazine frees the hand before the motion ends, hence the extra phase. At 17 it
        // never fills, so the hand stays on the magazine point until the reload is over.
        string[] expected = fills ? ["reloading mag", "reloading free", "grip"] : ["reloading mag", "grip"];
        Assert.Equal(expected, phases);
        Assert.Equal(fills ? 30 : 17, r.Weapon.currentAmmo);
    }

    [Fact]
    public void Not_aiming_leaves_the_spine_as_animated()
    {
        using var r = new ArmedPlayer();
        var spine = r.Player.upperBodySettingsIK.Spine;
        // Well off to the side and above, so any turn toward it would show in the rotation.
        r.Player.upperBodySettingsIK.LookAt.Position = new Vector3(5f, 8f, 3f);
        r.Step();
        var animated = spine.Rotation;
        r.Player.PositionSpine();
        Assert.Equal(animated, spine.Rotation);
    }

    [Fact]
    public void Aiming_with_no_offset_points_the_spines_forward_axis_exactly_at_the_target()
    {
        using var r = new ArmedPlayer().Aiming();
        var ik = r.Player.upperBodySettingsIK;
        var spine = ik.Spine;
        foreach (var target in new[] { new Vector3(0f, 1.2f, 8f), new Vector3(4f, 3f, 5f), new Vector3(-6f, 0.2f, 2f) })
        {
            ik.LookAt.Position = target;
            r.Player.PositionSpine();
            var toward = Vector3.Normalize(target - spine.Position);
            // A dot product of 0.99999 allows about a quarter of a degree.
            Assert.True(Vector3.Dot(spine.Forward, toward) > 0.99999f, $"target {target}: forward {spine.Forward}, toward {toward}");
        }
    }

    [Fact]
    public void The_offset_is_read_once_turns_the_spine_about_its_own_axes_and_a_later_change_is_not_seen()
    {
        using var r = new ArmedPlayer().Aiming();
        var ik = r.Player.upperBodySettingsIK;
        var spine = ik.Spine;
        ik.LookAt.Position = new Vector3(0f, 1.4f, 9f);
        ik.SpineRotation = new Vector3(0f, 30f, 0f);
        // Zero makes the next PositionSpine take the offset from SpineRotation; once a value is
        // stored here, it is used instead of the setting.
        r.Player.spineRotation = Vector3.Zero;
        r.Player.PositionSpine();
        var faced = Transform.LookRotation(ik.LookAt.Position - spine.Position, Vector3.UnitY);
        // The offset is the right-hand factor, so it turns the spine about its own axes after
        // facing the target; swapped, it would turn about the world's axes.
        var expected = faced * Transform.FromEuler(new Vector3(0f, 30f, 0f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spine.Rotation)) > 0.99999f);
        Assert.Equal(new Vector3(0f, 30f, 0f), r.Player.spineRotation);

        // Reading this would turn the spine 80 degrees away from the expected rotation.
        ik.SpineRotation = new Vector3(0f, -50f, 0f);
        r.Player.PositionSpine();
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spine.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Each_frame_while_aiming_the_target_points_the_spine_toward_the_point_under_the_screen_centre_and_the_spine_faces_it()
    {
        using var r = new ArmedPlayer().Aiming();
        r.Step(5);
        var c = r.Player;
        // Zero would mean that no aimed point had been found, and the checks below would compare
        // against the origin.
        Assert.NotEqual(Vector3.Zero, c.aimPosition);
        var spine = c.upperBodySettingsIK.Spine;
        var lookAt = c.upperBodySettingsIK.LookAt.Position;
        Assert.True(Vector3.Dot(spine.Forward, Vector3.Normalize(lookAt - spine.Position)) > 0.9999f);
        // Along the line from the weapon to the aimed point (the wall 10 m ahead), as far out as the point.
        Assert.True(Vector3.Dot(Vector3.Normalize(lookAt - spine.Position), Vector3.Normalize(c.aimPosition - spine.Position)) > 0.995f);
        // Compared to one decimal. The check above leaves about 5.7 degrees of play in direction;
        // this one holds the reach.
        Assert.Equal(Vector3.Distance(spine.Position, c.aimPosition), Vector3.Distance(spine.Position, lookAt), 1);
    }
}
