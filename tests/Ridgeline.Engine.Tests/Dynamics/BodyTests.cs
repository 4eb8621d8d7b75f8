/*
 * Runs rigid bodies in a real simulated world and compares where they end up with simple
 * mechanics. TestWorld supplies the world, shape helpers such as Ball, Box and Floor, and the
 * stepping; Dynamic gives a collider its RigidBody. The tests cover gravity, forces, sleeping,
 * kinematic bodies, and how colliders and bodies pair up on templates, copies and removal.
 * Expected positions are mostly ranges, because the integrator and contacts are not exact.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class BodyTests
{
    [Fact]
    public void Gravity_is_readable_and_a_dropped_ball_falls_freely_then_rests_on_the_floor()
    {
        using var w = new TestWorld();
        w.Floor();
        var ball = w.Ball("Ball", new Vector3(0f, 20f, 0f), 0.5f);
        var rb = ball.Dynamic();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), w.PhysicsOf().Gravity);

        w.StepSeconds(1f);
        // Free fall for one second: about 4.9 m (the integrator and damping shave a little).
        Assert.InRange(ball.Transform.Position.Y, 20f - 5.1f, 20f - 4.6f);
        // One second at 9.81 m/s² gives about -9.81 m/s.
        Assert.InRange(rb.Velocity.Y, -10.2f, -9.3f);

        // Falling 19.5 m takes about 2 s, so by 5 s in total the ball has had some 3 s to settle.
        w.StepSeconds(4f);
        var p = ball.Transform.Position;
        // The centre rests one radius, 0.5, above the floor.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        // Dropped straight down it stays put (a ball has no rolling resistance, so allow a crawl).
        Assert.True(new Vector2(p.X, p.Z).Length() < 0.1f, $"rolled to {p}");
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.05f, $"still bouncing at {rb.Velocity}");
    }

    [Fact]
    public void Gravity_can_be_changed_and_switched_off_per_body()
    {
        using var w = new TestWorld();
        var floating = w.Ball("Float", new Vector3(0f, 10f, 0f), 0.5f).Dynamic();
        floating.UseGravity = false;
        var physics = w.PhysicsOf();
        // Set after the first body exists and before the second. It points along Z, so the pushed
        // ball must gain no speed in Y.
        physics.Gravity = new Vector3(0f, 0f, 5f);
        var pushed = w.Ball("Pushed", new Vector3(5f, 10f, 0f), 0.5f).Dynamic();
        w.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 10f, 0f), floating.Transform.Position, new VectorComparer(1e-3f));
        // Half of 5 m/s² times 1 s squared is 2.5 m, less a little for damping.
        Assert.InRange(pushed.Transform.Position.Z, 2.2f, 2.6f);
        Assert.Equal(10f, pushed.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_body_moved_by_its_transform_every_frame_still_falls_and_lands()
    {
        using var w = new TestWorld();
        w.Floor();
        var capsule = w.World.CreateObject("Player");
        capsule.Transform.Position = new Vector3(0f, 5f, 0f);
        capsule.AddComponent<CapsuleCollider>().Height = 2f;
        var rb = capsule.AddComponent<RigidBody>();
        // Without this the capsule could topple on contact, and the upright check at the end would
        // fail.
        rb.FreezeRotation = true;
        // 150 frames of 1/60 s are 2.5 s: at 2 m/s that is 5 m along X, and ample time for the 4 m
        // drop.
        for (var i = 0; i < 150; i++)
        {
            // Walk along +X by setting the transform, as the player controller does.
            capsule.Transform.Position += new Vector3(2f * TestWorld.Dt, 0f, 0f);
            // Writing the position each frame must not wipe out the falling speed, or the capsule
            // would never get down to its resting height of 1, half its height.
            w.Step();
        }
        var p = capsule.Transform.Position;
        Assert.InRange(p.X, 4.9f, 5.1f);
        Assert.InRange(p.Y, 0.95f, 1.1f);
        // Upright: contacts never tipped it over.
        Assert.True(Vector3.Dot(capsule.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void A_rigid_body_added_at_run_time_to_a_copied_object_falls()
    {
        using var w = new TestWorld();
        w.Floor();
        var template = w.World.CreateTemplate("Mag");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.05f);
        var physics = w.PhysicsOf();
        // Stepped before counting, so that the floor is already among the bodies counted.
        w.StepSeconds(0.02f);
        var bodiesBefore = physics.BodyCount;

        var copy = w.World.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // The copy is a static collider until it gets a body; the template never enters the world.
        Assert.Equal(bodiesBefore, physics.BodyCount);
        w.StepSeconds(0.02f);
        // The copy is counted only after a step, not at Instantiate.
        Assert.Equal(bodiesBefore + 1, physics.BodyCount);
        // With no RigidBody yet it hangs where it was placed, to 4 decimals.
        Assert.Equal(3f, copy.Transform.Position.Y, 4);

        var rb = copy.AddComponent<RigidBody>();
        // The collider was there first; adding the body must link the two at once, without a step.
        Assert.Same(rb, copy.GetComponent<Collider>()!.AttachedRigidBody);
        w.StepSeconds(3f);
        // The box may land on any side: its centre then lies between 0.025 and 0.15 above the
        // floor, half of its smallest or largest size.
        Assert.InRange(copy.Transform.Position.Y, 0f, 0.2f);
        Assert.Null(template.GetComponent<Collider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_body_on_a_copied_template_is_its_own()
    {
        using var w = new TestWorld();
        var template = w.World.CreateTemplate("Case");
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        template.AddComponent<RigidBody>().UseGravity = false;
        var a = w.World.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var b = w.World.Instantiate(template, new Vector3(5f, 1f, 0f), Quaternion.Identity);
        // Only the first copy is pushed. At 1 m/s for 1 s it moves about 1 m, while the second
        // copy and the template must show no trace of it.
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(1f, 0f, 0f);
        w.StepSeconds(1f);
        Assert.InRange(a.Transform.Position.X, 0.9f, 1.1f);
        Assert.Equal(5f, b.Transform.Position.X, 4);
        Assert.Equal(Vector3.Zero, template.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void A_copy_of_a_live_object_has_its_own_collider_and_body()
    {
        using var w = new TestWorld();
        var original = w.Ball("Ball", new Vector3(0f, 0f, 5f), 0.5f);
        original.Dynamic().UseGravity = false;
        var physics = w.PhysicsOf();
        w.StepSeconds(0.1f);
        var copy = w.World.Instantiate(original.SceneObject, new Vector3(3f, 0f, 5f), Quaternion.Identity);
        var copyBody = copy.GetComponent<RigidBody>()!;
        Assert.NotSame(original.AttachedRigidBody, copyBody);
        // The copied collider must point at the copied body; one still tied to the original's
        // would move the wrong ball.
        Assert.Same(copyBody, copy.GetComponent<Collider>()!.AttachedRigidBody);
        copyBody.Velocity = new Vector3(0f, 2f, 0f);
        w.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 0f, 5f), original.Transform.Position, new VectorComparer(1e-3f));
        Assert.InRange(copy.Transform.Position.Y, 1.9f, 2.1f);
        // The rays ask the physics world itself, not the transforms, whether a ball is at both
        // places; the copy has risen 2 m by now.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 10f));
        Assert.True(physics.Raycast(new Vector3(3f, 2f, 0f), Vector3.UnitZ, 10f));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("move")]
    public void A_sleeping_body_falls_when_what_held_it_up_goes(string how)
    {
        using var w = new TestWorld();
        // The floor lies 5 m below the shelf's top, so a crate that drops ends far from where it
        // started.
        w.Floor(top: -5f);
        var shelf = w.Box("Shelf", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        var crate = w.Box("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = crate.Dynamic();
        w.StepSeconds(3f);
        // A precondition for the rest: a crate still awake would fall anyway and prove nothing
        // about waking.
        Assert.True(rb.IsSleeping);
        switch (how)
        {
            case "destroy":
                w.World.Destroy(shelf.SceneObject);
                break;
            case "disable":
                shelf.Enabled = false;
                break;
            default:
                // Ten metres aside, with the shelf only 2 m wide, nothing is left under the crate.
                shelf.Transform.Position = new Vector3(10f, -0.5f, 0f);
                break;
        }
        // The 5 m fall takes about 1 s, which leaves another to settle.
        w.StepSeconds(2f);
        // Floor top -5 plus half the crate's 0.5 height gives -4.75.
        Assert.InRange(crate.Transform.Position.Y, -4.8f, -4.7f);
    }

    [Fact]
    public void Removing_a_body_leaves_its_collider_static_where_it_is()
    {
        using var w = new TestWorld();
        var ball = w.Ball("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var rb = ball.Dynamic();
        w.StepSeconds(0.5f);
        var y = ball.Transform.Position.Y;
        // Half a second of falling is about 1.2 m, so the ball is near 8.8 and moving when its
        // body is taken away.
        Assert.True(y < 9f);
        // Immediate, so the collider's link can be checked on the next line without a step.
        w.World.DestroyImmediate(rb);
        Assert.Null(ball.AttachedRigidBody);
        w.StepSeconds(0.5f);
        Assert.Equal(y, ball.Transform.Position.Y, 4);
        // The collider must still be found at that height, now with no body in the hit.
        Assert.True(w.PhysicsOf().Raycast(new Vector3(0f, y, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(ball, hit.Collider);
        Assert.Null(hit.RigidBody);
    }

    /// <summary>
    /// VelocityChange and Acceleration leave mass out, the other two divide by it; Force and
    /// Acceleration also scale with the step. For mass 2 and a push of 10, Force gives 10 / 2 *
    /// 0.02 = 0.1 and Acceleration 0.2.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected speed after one fixed step for a push of 10 along X
        { ForceMode.VelocityChange, 2f, 10f },
        { ForceMode.Impulse, 2f, 5f },
        { ForceMode.Force, 2f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 10f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float mass, float expected)
    {
        using var w = new TestWorld();
        var rb = w.Ball("Ball", Vector3.Zero, 0.5f).Dynamic(mass);
        rb.UseGravity = false;
        w.Step(); // let the body settle into the world
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Steps the world by 0.02 s directly, the duration the expected values are worked out
        // with, rather than by a 1/60 s test frame.
        w.World.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_follow_their_transform()
    {
        using var w = new TestWorld();
        var box = w.Box("Door", new Vector3(0f, 5f, 0f), Vector3.One);
        var rb = box.Dynamic();
        rb.IsKinematic = true;
        // VelocityChange would give a dynamic body 100 m/s at once, so any leak shows clearly in
        // the position.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        w.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), box.Transform.Position, new VectorComparer(1e-4f));
        box.Transform.Position = new Vector3(3f, 5f, 0f);
        // No step lies between the move and the ray: the query itself has to see the new position.
        Assert.True(w.PhysicsOf().Raycast(new Vector3(3f, 5f, -5f), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Bad_mass_is_refused_and_keeps_the_old_value()
    {
        using var w = new TestWorld();
        var rb = w.Ball("Ball", Vector3.Zero, 0.5f).Dynamic(3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Equal(3f, rb.Mass);
        // A force that is not a number does not throw, unlike the mass above; what counts is that
        // it never reaches the velocity.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        w.Step();
        Assert.True(float.IsFinite(rb.Velocity.X));
    }
}
