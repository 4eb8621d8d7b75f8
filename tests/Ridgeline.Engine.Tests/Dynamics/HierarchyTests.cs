/*
 * Checks that ray and sphere queries, and the simulation, follow colliders whose layer, parent,
 * pose, scale or size is set or changed after they are made. Each test builds its own TestWorld,
 * places shapes through the PhysicsFixture helpers or AddComponent, makes its changes, then asks
 * the Physics object of that world. Most changes are followed by a query with no step in between,
 * so the query itself has to pick them up. Steps are run only where a body must move, settle or be
 * attached or removed.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>Colliders that change layer, parent or size at run time, as weapons do when picked up and dropped.</summary>
public class HierarchyTests
{
    /// <summary>
    /// No step is run after the layer is set, so the old mask must lose the box and the new one
    /// find it on the very next query. Rays and sphere overlaps are both asked, as either could be
    /// left with the old layer.
    /// </summary>
    [Fact]
    public void A_layer_change_moves_the_collider_between_masks_at_once()
    {
        using var w = new TestWorld();
        var rifle = w.Box("Rifle", new Vector3(0f, 0f, 4f), Vector3.One, layer: 8);
        var physics = w.PhysicsOf();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 8));
        rifle.SceneObject.Layer = 9;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 8));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 9));
        Assert.Single(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.2f, 1 << 9));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.2f, 1 << 8));
    }

    /// <summary>
    /// Takes one collider through three states in a row: static without a body, part of the
    /// kinematic carrier, and a body of its own. Each stage starts from the pose and parent the one
    /// before it left, so the order matters.
    /// </summary>
    [Fact]
    public void A_weapon_taken_into_a_hand_joins_the_carrier_and_dropped_it_falls_on_its_own()
    {
        using var w = new TestWorld();
        w.Floor();
        var player = w.World.CreateObject("Player");
        var carrier = player.AddComponent<RigidBody>();
        carrier.IsKinematic = true;
        player.AddComponent<CapsuleCollider>();
        var hand = w.World.CreateObject("Hand", player.Transform);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0.5f);

        var rifle = w.Box("Rifle", new Vector3(3f, 0.1f, 0f), new Vector3(0.1f, 0.1f, 0.8f), layer: 8);
        w.StepSeconds(0.1f);
        // Nothing above the rifle has a RigidBody yet, so it belongs to none.
        Assert.Null(rifle.AttachedRigidBody);

        // Equip: onto the hand, without a body of its own.
        rifle.SceneObject.Layer = 9;
        // The local pose is set after the parent because it is measured from the hand; with both
        // at zero and identity the rifle sits at the hand's world position, (0.5, 1, 0.5).
        rifle.Transform.SetParent(hand.Transform);
        rifle.Transform.LocalPosition = Vector3.Zero;
        rifle.Transform.LocalRotation = Quaternion.Identity;
        w.StepSeconds(0.1f);
        Assert.Same(carrier, rifle.AttachedRigidBody);
        var physics = w.PhysicsOf();
        // Only the rifle is on layer 9, so the floor and the player's capsule, both on layer 0,
        // cannot answer in its place. The hit names the rifle as collider but the carrier as body.
        Assert.True(physics.Raycast(new Vector3(0.5f, 5f, 0.5f), -Vector3.UnitY, out var hit, 10f, 1 << 9));
        Assert.Same(rifle, hit.Collider);
        Assert.Same(carrier, hit.RigidBody);
        // It goes where the carrier goes.
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        // The hand's offset of 0.5 puts the rifle at x = 10.5. No step has run since the player
        // moved.
        Assert.True(physics.Raycast(new Vector3(10.5f, 5f, 0.5f), -Vector3.UnitY, 10f, 1 << 9));

        // Drop: off the hand, a body of its own, a hop.
        rifle.Transform.SetParent(null);
        rifle.SceneObject.Layer = 8;
        var own = rifle.SceneObject.AddComponent<RigidBody>();
        own.AddForce(Vector3.UnitY * 2f, ForceMode.Impulse);
        // A body on the collider's own object is attached at once, before any step.
        Assert.Same(own, rifle.AttachedRigidBody);
        w.StepSeconds(2f);
        // The rifle is 0.1 thick and the floor's top is at y = 0, so lying flat its centre is near
        // 0.05. The x range is centred on 10.5, where it was let go, which also shows that leaving
        // the hand kept its world position.
        Assert.InRange(rifle.Transform.Position.Y, 0f, 0.15f);
        Assert.InRange(rifle.Transform.Position.X, 10.3f, 10.7f);

        // Equip again: the body goes, the collider follows the hand.
        w.World.Destroy(own);
        // The steps below come before the check, so the removal of the body and the new parent
        // have both been taken up when the carrier is expected again.
        rifle.Transform.SetParent(hand.Transform);
        rifle.Transform.LocalPosition = Vector3.Zero;
        w.StepSeconds(0.1f);
        Assert.Same(carrier, rifle.AttachedRigidBody);
    }

    [Fact]
    public void Moving_a_parent_moves_its_static_colliders()
    {
        // Neither object has a RigidBody, and only the rack is moved, never the slot that holds
        // the sphere. The sphere's world position must therefore come from the whole chain of
        // parents.
        using var w = new TestWorld();
        var rack = w.World.CreateObject("Rack");
        var slot = w.World.CreateObject("Slot", rack.Transform);
        slot.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        slot.AddComponent<SphereCollider>();
        var physics = w.PhysicsOf();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        rack.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitZ, 10f));
        rack.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The quarter turn about Y carries the slot's local +Z offset onto world +X, so the sphere
        // is now at (3, 5, 0).
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitX, 10f));
    }

    [Fact]
    public void Changing_a_size_after_the_first_step_takes_effect()
    {
        using var w = new TestWorld();
        var box = w.Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        var physics = w.PhysicsOf();
        // Stepping first means the shape has already been in use when its size changes.
        w.StepSeconds(0.1f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // Near face at 5 - 0.5 = 4.5. With a depth of 3 it comes to 5 - 1.5 = 3.5, and moving the
        // centre 1 further gives 6 - 1.5 = 4.5 again.
        Assert.Equal(4.5f, hit.Distance, 3);
        box.Size = new Vector3(1f, 1f, 3f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal(3.5f, hit.Distance, 3);
        box.Center = new Vector3(0f, 0f, 1f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Each distance is 10 less the scaled radius along the ray: 10 - 3 = 7 on the stretched axis,
    /// but 10 - 1 = 9 across it. The pair of rows with the same scale would catch a sphere that
    /// grew evenly by its largest factor.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3> ScaledRays => new()
    {
        // scale, ray origin, direction, expected distance, expected normal (a unit sphere, radius 1)
        { new Vector3(3f, 1f, 1f), new Vector3(-10f, 0f, 0f), Vector3.UnitX, 7f, -Vector3.UnitX },
        { new Vector3(3f, 1f, 1f), new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9f, -Vector3.UnitZ },
        { new Vector3(2f, 2f, 2f), new Vector3(0f, 10f, 0f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { new Vector3(1f, 0.5f, 1f), new Vector3(0f, 10f, 0f), -Vector3.UnitY, 9.5f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ScaledRays))]
    public void Scaled_spheres_are_hit_as_ellipsoids(Vector3 scale, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var w = new TestWorld();
        var ball = w.Ball("Ball", Vector3.Zero, 1f);
        ball.Transform.LocalScale = scale;
        Assert.True(w.PhysicsOf().Raycast(origin, direction, out var hit, 50f));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(normal, hit.Normal, new VectorComparer(1e-3f));
    }

    [Fact]
    public void A_capsule_cap_is_round()
    {
        using var w = new TestWorld();
        var o = w.World.CreateObject("Capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        // The top cap's centre is at y = 0.5; 0.3 off the axis it is 0.4 higher.
        Assert.True(w.PhysicsOf().Raycast(new Vector3(0f, 5f, -0.3f), -Vector3.UnitY, out var hit, 10f));
        // The cap is hit at y = 0.5 + 0.4 = 0.9, and 5 - 0.9 = 4.1. A flat end would give 4.0 and
        // a normal straight up instead of (0, 0.8, -0.6).
        Assert.Equal(4.1f, hit.Distance, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 0.4f, -0.3f)), hit.Normal, new VectorComparer(1e-3f));
    }

    /// <summary>
    /// Runs for a static collider and for one with a dynamic body, as both must survive the bad
    /// pose.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pose_that_is_not_a_number_is_refused_and_the_rest_carries_on(bool withBody)
    {
        using var w = new TestWorld();
        w.Floor();
        var bad = w.Box("Bad", new Vector3(0f, 3f, 0f), Vector3.One);
        if (withBody)
            bad.Dynamic();
        var ball = w.Ball("Ball", new Vector3(5f, 3f, 0f), 0.5f);
        ball.Dynamic();
        w.StepSeconds(0.1f);
        bad.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        var physics = w.PhysicsOf();
        // Asked before any step, so the query is the first to meet the bad pose and must still
        // find the ball.
        Assert.True(physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(ball, hit.Collider);
        w.StepSeconds(2f);
        // The ball has radius 0.5 and rests on a floor at y = 0, so the simulation went on if its
        // centre is near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Contains(w.Log.Entries, e => e.Text.Contains("not a number"));
        // Put back somewhere real, it is found there.
        bad.Transform.Position = new Vector3(-5f, 0.5f, 0f);
        Assert.True(physics.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, out hit, 20f));
        Assert.Same(bad, hit.Collider);
    }
}
