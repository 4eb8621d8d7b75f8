/*
 * Checks Transform's rotation order, its conversions between local and world space, reparenting,
 * sibling order and LookAt. Apart from the Euler test, which needs only the static conversions,
 * each test builds objects in a TestWorld, sets poses and compares the results with positions
 * worked out by hand. Vectors are compared through Near, which allows a small distance because
 * rotations leave float error.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler degrees, local point, where it lands
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },       // yaw right: forward turns to +x
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },      // pitch down: forward points down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },       // roll
        // z first, then x, then y: roll 90 takes +x to +y, pitch 90 takes +y to +z, yaw 90 takes +z to +x
        { new Vector3(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_apply_z_then_x_then_y(Vector3 euler, Vector3 point, Vector3 expected)
    {
        var q = Transform.FromEuler(euler);
        Near(expected, Vector3.Transform(point, q));
        // The round trip compares where the point lands, not the angles, because different Euler
        // triples can describe the same rotation, notably at a pitch of 90 degrees.
        var back = Transform.FromEuler(Transform.ToEuler(q));
        Near(expected, Vector3.Transform(point, back));
    }

    [Fact]
    public void World_pose_follows_the_parent_and_points_convert_both_ways_with_scale()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = t.World.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the
        // yaw turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));

        parent.Position = new Vector3(0, 5, 0); // the cached child pose must follow
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var t = new TestWorld();
        var a = t.World.CreateObject("A").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = t.World.CreateObject("B").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(a);
        Near(new Vector3(1, 2, 3), b.Position);
        // The world position is kept by rewriting the local one: 1 - 5 = -4 on x. The child also
        // leaves the scene's root list, so only a remains there.
        Near(new Vector3(-4, 2, 3), b.LocalPosition);
        Assert.Single(t.World.Scenes.ActiveScene.RootObjects);

        b.SetParent(null, worldPositionStays: false);
        // Without worldPositionStays the local numbers are left alone and now count from the world
        // origin, so the object jumps.
        Near(new Vector3(-4, 2, 3), b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var t = new TestWorld();
        var p = t.World.CreateObject("P").Transform;
        var c1 = t.World.CreateObject("1", p).Transform;
        var c2 = t.World.CreateObject("2", p).Transform;
        var c3 = t.World.CreateObject("3", p).Transform;
        // Moving the last child to index 0 shifts the others back by one and keeps their relative
        // order: 3, 1, 2.
        c3.SetSiblingIndex(0);
        Assert.Same(c3, p.GetChild(0));
        Assert.Same(c1, p.GetChild(1));
        Assert.Same(c2, p.GetChild(2));
        Assert.Same(c2, p.Find("2"));
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 4f, -7f)]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward(float x, float y, float z)
    {
        using var t = new TestWorld();
        var tr = t.World.CreateObject("L").Transform;
        // The small z offset keeps the targets above and beside it off the exact axes. For (0, 10,
        // 0), forward has a y of about 0.9988, steep but not vertical.
        tr.Position = new Vector3(0, 0, 0.5f);
        var target = new Vector3(x, y, z);
        tr.LookAt(target, Vector3.UnitY);
        Near(Vector3.Normalize(target - tr.Position), tr.Forward);
        Assert.True(tr.Up.Y >= -1e-4f);
        // A level right axis means no roll. The exception is for a forward so close to straight up
        // that the up hint no longer settles which way right points.
        Assert.True(MathF.Abs(Vector3.Dot(tr.Right, Vector3.UnitY)) < 1e-4f || tr.Forward.Y > 0.999f);
    }
}
