/*
 * Checks bodies whose pose is set by code through their transforms, and the colliders on their
 * child objects. Two paths are tested: the step, where a kinematic body pushes, jumps or stops and
 * a dynamic one falls, and the query, which must find a limb where its chain of parents puts it.
 * Several tests run a query that finds nothing between changes, so that the next change is applied
 * to poses already taken up and not to a fresh world. Limb positions are worked out from the local
 * offsets, swings and scales along that chain.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class KinematicTests
{
    [Fact]
    public void A_kinematic_body_walked_by_its_transform_pushes_a_dynamic_one()
    {
        using var w = new TestWorld();
        w.Floor();
        var crate = w.Box("Crate", new Vector3(2f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Dynamic();
        var pusher = w.Box("Pusher", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f));
        pusher.Dynamic().IsKinematic = true;
        w.StepSeconds(0.5f);
        for (var i = 0; i < 100; i++)
        {
            // Each step moves the pusher 0.03 m, or 1.5 m/s. Its front face starts at X = 0.25 and
            // the crate's near face is at 1.75, so they meet about halfway through the loop.
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            w.World.Step(0.02f);
        }
        // The pusher went 3 m; the crate was shoved ahead of it rather than passed through.
        Assert.InRange(pusher.Transform.Position.X, 2.99f, 3.01f);
        // The pusher's front ends at 3.25, so a shoved crate should be near 3.5, while one that
        // was passed through would still be at 2.
        Assert.True(crate.Transform.Position.X > 3.2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_sent_far_jumps_there_without_sweeping_through_what_lies_between()
    {
        using var w = new TestWorld();
        w.Floor();
        var ball = w.Ball("Ball", new Vector3(25f, 0.5f, 0f), 0.5f);
        ball.Dynamic();
        var ghost = w.Box("Ghost", new Vector3(0f, 0.5f, 0f), Vector3.One);
        ghost.Dynamic().IsKinematic = true;
        w.StepSeconds(0.5f);
        // The ball stands halfway along this 50 m move. If the move were turned into a speed and
        // swept, the ghost would strike the ball, so the ball has to keep its X to two decimals.
        ghost.Transform.Position = new Vector3(50f, 0.5f, 0f);
        w.StepSeconds(0.5f);
        Assert.Equal(new Vector3(50f, 0.5f, 0f), ghost.Transform.Position, new VectorComparer(1e-3f));
        Assert.Equal(25f, ball.Transform.Position.X, 2);
        Assert.True(w.PhysicsOf().Raycast(new Vector3(50f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ghost, hit.Collider);
    }

    [Fact]
    public void A_kinematic_body_that_stops_rests_exactly_where_its_transform_is()
    {
        using var w = new TestWorld();
        var box = w.Box("Door", Vector3.Zero, Vector3.One);
        var rb = box.Dynamic();
        rb.IsKinematic = true;
        box.Transform.SetPositionAndRotation(new Vector3(0.3f, 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        w.StepSeconds(1f);
        Assert.Equal(new Vector3(0.3f, 0.1f, 0f), box.Transform.Position, new VectorComparer(1e-4f));
        // Whatever speed the move gave the body must be gone once the transform stops changing, or
        // the door would drift past its target.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_body_that_ends_a_step_under_the_ground_is_put_back_on_top()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        // This step puts the terrain into the world before the box appears 1 m below its surface,
        // so the box starts out already under the ground.
        w.StepSeconds(0.02f);
        var box = w.Box("Lost", new Vector3(3f, data.HeightAt(3f, 3f) - 1f, 3f), new Vector3(0.2f, 0.2f, 0.2f));
        box.Dynamic();
        w.StepSeconds(1f);
        var p = box.Transform.Position;
        Assert.InRange(p.Y - data.HeightAt(p.X, p.Z), 0f, 0.3f);
    }

    [Fact]
    public void A_kinematic_body_limbs_are_shot_and_touch_triggers_but_push_nothing()
    {
        using var w = new TestWorld();
        var enemy = w.World.CreateObject("Enemy");
        enemy.AddComponent<CapsuleCollider>();
        var body = enemy.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var arm = w.World.CreateObject("Arm", enemy.Transform);
        // The arm's box reaches from X = 1 to 2 and the ball from 1.7 to 2.1, so they overlap from
        // the start. With gravity off, a contact with the arm is what could move the ball.
        arm.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var limb = arm.AddComponent<BoxCollider>();
        limb.Size = new Vector3(1f, 0.3f, 0.3f);
        var ball = w.Ball("Ball", new Vector3(1.9f, 0f, 0f), 0.2f);
        var ballBody = ball.Dynamic();
        ballBody.UseGravity = false;
        w.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1.9f, 0f, 0f), ball.Transform.Position, new VectorComparer(1e-3f));
        Assert.True(w.PhysicsOf().Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(limb, hit.Collider);
        // The limb has no body of its own, so the ray gives the arm's collider together with the
        // body on its parent.
        Assert.Same(body, hit.RigidBody);

        // Made dynamic (a body going limp), its limbs collide like the rest of it.
        body.IsKinematic = false;
        body.UseGravity = false;
        w.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(1.9f, 0f, 0f)) > 0.05f, "the arm shoves the ball once the body is dynamic");
    }

    /// <summary>
    /// The order in which the body and the shoulder are moved within one frame; the limb must end
    /// up in the same place either way.
    /// </summary>
    public enum LimbMove
    {
        None,
        SwungFirst,
        SwungAfter,
    }

    [Theory]
    [InlineData(LimbMove.None)]
    [InlineData(LimbMove.SwungFirst)]
    [InlineData(LimbMove.SwungAfter)]
    public void A_limb_is_found_where_its_walking_body_and_its_own_swing_put_it(LimbMove move)
    {
        using var w = new TestWorld();
        var enemy = w.World.CreateObject("Enemy");
        var body = enemy.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var shoulder = w.World.CreateObject("Shoulder", enemy.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var arm = w.World.CreateObject("Arm", shoulder.Transform);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var fist = arm.AddComponent<SphereCollider>();
        fist.Radius = 0.2f;
        var physics = w.PhysicsOf();
        w.Step();
        // The fist starts at the shoulder's (0, 1.5, 0) plus the arm's (1, 0, 0). The small probe
        // finds it only if it is there to within its own size.
        Assert.Single(physics.OverlapSphere(new Vector3(1f, 1.5f, 0f), 0.05f));

        // One frame: the body walks 3 m along z, and the shoulder may swing the arm forward before or after.
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        if (move == LimbMove.SwungFirst)
            shoulder.Transform.LocalRotation = swing;
        enemy.Transform.Position = new Vector3(0f, 0f, 3f);
        if (move == LimbMove.SwungAfter)
            shoulder.Transform.LocalRotation = swing;

        // Without the swing the fist only goes 3 m along Z. The quarter turn carries the arm's
        // offset from +X to +Z, which gives (0, 1.5, 3 + 1).
        var at = move == LimbMove.None ? new Vector3(1f, 1.5f, 3f) : new Vector3(0f, 1.5f, 4f);
        Assert.Same(fist, Assert.Single(physics.OverlapSphere(at, 0.05f)));
        // The place the fist left must be empty, or the body's old pose would still answer
        // queries.
        Assert.Empty(physics.OverlapSphere(new Vector3(1f, 1.5f, 0f), 0.05f));
        Assert.True(physics.Raycast(at + new Vector3(0f, 3.5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(fist, hit.Collider);
        Assert.Equal(1.5f + 0.2f, hit.Point.Y, 3);
    }

    /// <summary>
    /// What changes in the frame after the walk: the parent's rotation, the limb's own offset, its
    /// parent, the body's scale, or a swing that is undone.
    /// </summary>
    public enum LaterMove
    {
        ShoulderSwings,
        ArmReaches,
        ArmRegrips,
        BodyGrows,
        ArmSwingsBack,
    }

    // Frames after the walk, with nothing in between reading a bone's world pose: the limb's place
    // on its body must follow a parent's swing, its own reach, a new parent and the body's scale,
    // and stay put while the body walks on.
    [Theory]
    [InlineData(LaterMove.ShoulderSwings, 0f, 1.5f, 4f, 0.2f)]
    [InlineData(LaterMove.ArmReaches, 2f, 1.5f, 3f, 0.2f)]
    [InlineData(LaterMove.ArmRegrips, 1f, 0f, 3f, 0.2f)]
    [InlineData(LaterMove.BodyGrows, 2f, 3f, 3f, 0.4f)]
    [InlineData(LaterMove.ArmSwingsBack, 1f, 1.5f, 3f, 0.2f)]
    public void A_walking_limb_follows_its_bones_frame_after_frame(LaterMove move, float x, float y, float z, float radius)
    {
        using var w = new TestWorld();
        var enemy = w.World.CreateObject("Enemy");
        var body = enemy.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var shoulder = w.World.CreateObject("Shoulder", enemy.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var arm = w.World.CreateObject("Arm", shoulder.Transform);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var fist = arm.AddComponent<SphereCollider>();
        fist.Radius = 0.2f;
        var physics = w.PhysicsOf();
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // This case needs the arm swung before the first step, so that the later change is the
        // return to no rotation.
        if (move == LaterMove.ArmSwingsBack)
            shoulder.Transform.LocalRotation = swing;
        // A query that finds nothing still takes up what changed.
        var away = new Vector3(50f, 50f, 50f);
        w.Step();
        Assert.False(physics.Raycast(away, Vector3.UnitY, out _, 1f));

        enemy.Transform.Position = new Vector3(0f, 0f, 3f);
        w.Step();
        // The walk is taken up here, before the limb changes, so that the next change meets a body
        // that has already moved.
        Assert.False(physics.Raycast(away, Vector3.UnitY, out _, 1f));
        switch (move)
        {
            case LaterMove.ShoulderSwings:
                shoulder.Transform.LocalRotation = swing;
                break;
            case LaterMove.ArmReaches:
                arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                break;
            case LaterMove.ArmRegrips:
                // Keeping the local offset (1, 0, 0) while skipping the shoulder drops the arm by
                // 1.5, to (1, 0, 3).
                arm.Transform.SetParent(enemy.Transform, worldPositionStays: false);
                break;
            case LaterMove.BodyGrows:
                // Doubling the body's scale doubles the offsets and the radius but not the body's
                // own position: the fist goes to (2, 3, 3) with radius 0.4.
                enemy.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            case LaterMove.ArmSwingsBack:
                shoulder.Transform.LocalRotation = Quaternion.Identity;
                break;
        }
        w.Step();
        AssertFistAt(new Vector3(x, y, z));

        // Walking on, the limb keeps its new place on the body.
        enemy.Transform.Position = new Vector3(0f, 0f, 5f);
        w.Step();
        // Only the body walked, by 2 m, so the fist's offset from it has to be the same as before.
        AssertFistAt(new Vector3(x, y, z + 2f));

        void AssertFistAt(Vector3 at)
        {
            Assert.Same(fist, Assert.Single(physics.OverlapSphere(at, 0.05f)));
            Assert.True(physics.Raycast(at + new Vector3(0f, 3.5f, 0f), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(fist, hit.Collider);
            // The ray comes straight down through the centre, so it meets the sphere one radius
            // above it. This checks the scaled size as well as the place.
            Assert.Equal(at.Y + radius, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void A_fallen_body_whose_limb_then_swings_stays_where_it_fell()
    {
        using var w = new TestWorld();
        w.Floor();
        var crate = w.Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        crate.Dynamic();
        var arm = w.World.CreateObject("Arm", crate.Transform);
        arm.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        arm.AddComponent<SphereCollider>().Radius = 0.2f;
        w.StepSeconds(0.2f);

        // Put up high by code, it falls back; then only the arm moves, and the body must not go
        // back to where code last put it.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        w.StepSeconds(1.5f);
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.8f);
        // The arm's move changes the crate's hierarchy but not the crate's own pose. Taking it for
        // a move of the body would put the crate back at Y = 3, where code last set it.
        arm.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
        w.StepSeconds(0.1f);
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.8f);
    }

    public enum BodyChange
    {
        Walks,
        Grows,
        GetsAParent,
    }

    // The collider on the body's own object rides the body's moves; a new scale or a parent
    // changes where it reaches, and that must be seen at once and through the next walk.
    [Theory]
    [InlineData(BodyChange.Walks, 0.5f)]
    [InlineData(BodyChange.Grows, 1f)]
    [InlineData(BodyChange.GetsAParent, 1.5f)]
    public void A_walking_body_own_collider_follows_its_scale_and_parent(BodyChange change, float halfWidth)
    {
        using var w = new TestWorld();
        var crate = w.Box("Crate", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        crate.Dynamic().IsKinematic = true;
        var holder = w.World.CreateObject("Holder");
        holder.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var physics = w.PhysicsOf();
        w.Step();
        // A ray far from everything makes the world take up the current poses, so that each later
        // change is tested on its own.
        Assert.False(physics.Raycast(new Vector3(50f, 50f, 50f), Vector3.UnitY, out _, 1f));

        crate.Transform.Position = new Vector3(0f, 0f, 2f);
        w.Step();
        Assert.False(physics.Raycast(new Vector3(50f, 50f, 50f), Vector3.UnitY, out _, 1f));
        if (change == BodyChange.Grows)
            crate.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        if (change == BodyChange.GetsAParent)
            crate.Transform.SetParent(holder.Transform, worldPositionStays: false);
        w.Step();
        // Under the holder its local place (0, 0, 2) is three times as far out.
        AssertReach(change == BodyChange.GetsAParent ? 6f : 2f);

        // Under the holder a local 1 is a world 3, so both paths end at Z = 3 and share one check.
        var walked = change == BodyChange.GetsAParent ? new Vector3(0f, 0f, 1f) : new Vector3(0f, 0f, 3f);
        crate.Transform.LocalPosition = walked;
        w.Step();
        AssertReach(3f);

        void AssertReach(float centre)
        {
            Assert.True(physics.Raycast(new Vector3(10f, 0f, centre), -Vector3.UnitX, out var hit, 20f));
            // The ray starts at X = 10 and meets the crate's side at its half width, for example
            // 10 - 1.5 = 8.5 under the holder. It passes through the expected centre on Z, so a
            // crate left far from there is missed.
            Assert.Equal(10f - halfWidth, hit.Distance, 3);
        }
    }
}
