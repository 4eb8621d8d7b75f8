/*
 * Checks what a ray reports and what it passes over: nearest face, point, normal, distance, owning
 * body, layer masks, triggers, and colliders that are turned, scaled, moved, disabled or
 * destroyed. Each test makes its own TestWorld, places targets at round numbers so that the
 * expected distance can be worked out by hand, and queries the Physics object of that world. Steps
 * are run only after a destroy; the other changes must be seen by the next query alone.
 * VectorComparer, at the end, lets points and normals match within a tolerance.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class RaycastTests
{
    /// <summary>
    /// The shapes are centred on the origin and rays start 10 away, so the distance is 10 less the
    /// half extent. The capsule's height of 2 includes its caps: its top is at y = 1 (distance 9),
    /// its side 0.5 from the axis (9.5).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> NearestFaces => new()
    {
        // shape, ray origin, direction, expected distance to the nearest surface
        { "box", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9f },
        { "sphere", new Vector3(-10f, 0f, 0f), Vector3.UnitX, 9f },
        { "capsule-side", new Vector3(-10f, 0f, 0f), Vector3.UnitX, 9.5f },
        { "capsule-top", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 9f },
    };

    [Theory]
    [MemberData(nameof(NearestFaces))]
    public void Ray_reports_nearest_point_normal_and_distance(string shape, Vector3 origin, Vector3 direction, float expected)
    {
        using var w = new TestWorld();
        var o = w.World.CreateObject("Target");
        // The arms give different collider types, so the variable is declared as Collider for the
        // switch to have one type.
        Collider c = shape switch
        {
            "box" => Add<BoxCollider>(o, b => b.Size = new Vector3(2f, 2f, 2f)),
            "sphere" => Add<SphereCollider>(o, s => s.Radius = 1f),
            _ => Add<CapsuleCollider>(o, k => { k.Radius = 0.5f; k.Height = 2f; }),
        };
        // A second, farther target on the same line must not be the one reported.
        w.Box("Behind", origin + direction * 30f, new Vector3(4f, 4f, 4f));

        // The direction is passed at three times unit length, yet the distance must come back in
        // world units: 9 for the box, not 3. The box behind has its near face 28 away, well within
        // the 100 allowed.
        Assert.True(w.PhysicsOf().Raycast(origin, direction * 3f, out var hit, 100f));
        Assert.Same(c, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(origin + direction * expected, hit.Point, new VectorComparer(1e-3f));
        Assert.Equal(-direction, hit.Normal, new VectorComparer(1e-3f));
        Assert.Null(hit.RigidBody);
        // With no body in play, the hit's Transform is that of the collider's own object.
        Assert.Same(o.Transform, hit.Transform);
    }

    /// <summary>
    /// Adds the component first and then runs the setup on it, so each shape can be built as a
    /// single expression in the switch.
    /// </summary>
    private static T Add<T>(SceneObject o, Action<T> setup) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        setup(c);
        return c;
    }

    [Fact]
    public void Rotated_scaled_and_offset_collider_is_hit_where_it_is()
    {
        using var w = new TestWorld();
        var box = w.Box("Plank", new Vector3(5f, 0f, 0f), new Vector3(1f, 1f, 1f));
        box.Center = new Vector3(0f, 0f, 1f);
        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        // Quarter turn about Y: local +X (the long axis) now points along world -Z, local +Z along +X.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // Centre (0,0,1) in local space lands at world (6, 0, 0); the plank is 4 long along world Z.
        var physics = w.PhysicsOf();
        // The plank covers z from -2 to 2, so 1.9 is on it and 2.1 is off. Its top is at y = 0.5,
        // hence 10 - 0.5 = 9.5.
        Assert.True(physics.Raycast(new Vector3(6f, 10f, 1.9f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(physics.Raycast(new Vector3(6f, 10f, 2.1f), -Vector3.UnitY, 20f));
        // This ray goes through the object's own position. The offset plank covers x from 5.5 to
        // 6.5, so it misses; a hit here would mean that Center was ignored.
        Assert.False(physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Max_distance_and_degenerate_rays()
    {
        using var w = new TestWorld();
        w.Box("Wall", new Vector3(0f, 0f, 5.5f), new Vector3(10f, 10f, 1f));
        var physics = w.PhysicsOf();
        // The wall's near face is at 5.5 - 0.5 = 5, and the limit is inclusive: a ray of exactly 5
        // hits.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.9f));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        // A zero direction, a value that is not finite, and a length of zero or less count as a
        // miss and do not throw.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0f, 1f), 100f));
        Assert.False(physics.Raycast(new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.UnitZ, 100f));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 0f));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var w = new TestWorld();
        var own = w.Ball("Self", Vector3.Zero, 1f);
        var other = w.Box("Other", new Vector3(0f, 0f, 5f), Vector3.One);
        // The ray starts at the centre of the ball, whose surface it crosses at z = 1 on the way
        // out. That crossing is not reported, so a ray cast from within a body's own collider
        // reaches what lies beyond.
        Assert.True(w.PhysicsOf().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(other, hit.Collider);
        Assert.NotSame(own, hit.Collider);
    }

    /// <summary>
    /// A mask has one bit per layer, so 1 &lt;&lt; 8 sees layer 8 alone, ~0 sees all layers and 0
    /// sees none. IgnoreRaycast is left out of the default mask but is still found when its bit is
    /// set.
    /// </summary>
    public static TheoryData<int, int, string> Masks => new()
    {
        // layer of the near box, mask, expected name ("" for a miss); the far box is on layer 6
        { Layers.Default, Layers.DefaultRaycastMask, "Near" },
        { Layers.IgnoreRaycast, Layers.DefaultRaycastMask, "Far" },
        { Layers.IgnoreRaycast, ~0, "Near" },
        { 8, 1 << 6, "Far" },
        { 8, 1 << 8, "Near" },
        { 8, 1 << 9, "" },
        { 8, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Layer_masks_choose_what_a_ray_sees(int nearLayer, int mask, string expected)
    {
        using var w = new TestWorld();
        w.Box("Near", new Vector3(0f, 0f, 3f), Vector3.One, nearLayer);
        w.Box("Far", new Vector3(0f, 0f, 6f), Vector3.One, 6);
        var found = w.PhysicsOf().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, mask);
        // The collider is read only on a hit; a miss becomes the empty name used in the table.
        Assert.Equal(expected, found ? hit.Collider.Name : "");
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_for()
    {
        using var w = new TestWorld();
        var zone = w.Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One);
        zone.IsTrigger = true;
        w.Box("Wall", new Vector3(0f, 0f, 6f), Vector3.One);
        var physics = w.PhysicsOf();
        // No trigger setting is passed, and the default skips the zone although it is the nearer
        // of the two.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, Layers.DefaultRaycastMask, QueryTriggers.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    /// <summary>
    /// The only body is on the root, while the collider that is hit is on a child. The hit must
    /// name the exact limb, yet give the body and Transform of the root, so that a caller can tell
    /// both where and whom it struck.
    /// </summary>
    [Fact]
    public void Limb_hit_reports_the_limb_and_the_root_body()
    {
        using var w = new TestWorld();
        var root = w.World.CreateObject("Enemy");
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var torso = root.AddComponent<CapsuleCollider>();
        var arm = w.World.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        var limb = arm.AddComponent<BoxCollider>();
        limb.Size = new Vector3(0.5f, 0.5f, 0.5f);

        var physics = w.PhysicsOf();
        Assert.True(physics.Raycast(new Vector3(2f, 1f, 0f), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(limb, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(rb, limb.AttachedRigidBody);
        Assert.Same(rb, torso.AttachedRigidBody);

        // The limb moves with its root, and on its own.
        arm.Transform.LocalPosition = new Vector3(-2f, 1f, 0f);
        // Moving the arm alone takes it from x = 2 to x = -2, and then moving the root to x = 5
        // puts it at 5 - 2 = 3. Neither move is followed by a step.
        Assert.False(physics.Raycast(new Vector3(2f, 1f, 0f), Vector3.UnitZ, 50f));
        Assert.True(physics.Raycast(new Vector3(-2f, 1f, 0f), Vector3.UnitZ, out hit, 50f));
        Assert.Same(limb, hit.Collider);
        root.Transform.Position = new Vector3(5f, 0f, 10f);
        Assert.True(physics.Raycast(new Vector3(3f, 1f, 0f), Vector3.UnitZ, out hit, 50f));
        Assert.Same(limb, hit.Collider);
    }

    [Fact]
    public void A_query_sees_transform_changes_made_earlier_in_the_frame()
    {
        using var w = new TestWorld();
        var box = w.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        var physics = w.PhysicsOf();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.Transform.Position = new Vector3(10f, 0f, 5f);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, 20f));
        box.Transform.LocalScale = new Vector3(5f, 1f, 1f);
        // Five times as wide, the box covers x from 7.5 to 12.5. At its old size it ended at 10.5,
        // so a hit at x = 12 proves that the new scale was used.
        Assert.True(physics.Raycast(new Vector3(12f, 0f, 0f), Vector3.UnitZ, 20f));
    }

    /// <summary>
    /// Each way of switching off is undone and checked before the next is tried, so a miss can only
    /// come from the one just applied. The destroy is last, as it cannot be undone, and is followed
    /// by a step before the query.
    /// </summary>
    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        using var w = new TestWorld();
        var box = w.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        var physics = w.PhysicsOf();
        box.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.Enabled = true;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.SceneObject.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.SceneObject.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        w.World.Destroy(box.SceneObject);
        w.Step();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
    }
}

/// <summary>
/// Compares by straight-line distance, not axis by axis. A vector holding NaN equals nothing, since
/// its distance fails the comparison.
/// </summary>
internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that are nearly equal must share a hash code, and a constant is the simple way to
    /// keep that rule under a tolerance.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
