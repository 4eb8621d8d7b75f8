/*
 * Drops and fires small bodies at hilly terrain and checks that they neither sink in nor pass
 * through, and that bodies dropped without a large one near never call up terrain triangles. Make
 * builds a body of a given shape together with the least and greatest height its centre can have
 * at rest. StepWatchingHeight then advances the world and returns the lowest clearance on the way,
 * so a body that dips under and is pushed back out is still caught. The last test mixes small
 * bodies with a large crate that does use triangles.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>Small bodies meet the terrain through contacts read off the heightfield, never its triangles.</summary>
public class HeightfieldContactTests
{
    public enum Kind { Case, Pebble, Round, Magazine }

    /// <summary>A small body of each kind of shape, with its least and greatest reach from its centre.</summary>
    private static (SceneObject Body, float Least, float Most) Make(TestWorld w, Kind kind, Vector3 at)
    {
        var o = w.World.CreateObject(kind.ToString());
        o.Transform.Position = at;
        switch (kind)
        {
            case Kind.Case:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.1f, 0.25f);
                o.AddComponent<RigidBody>();
                // Least is half the thinnest side, 0.1 / 2. Most is half the box's diagonal,
                // sqrt(0.075² + 0.05² + 0.125²) = 0.154, rounded up.
                return (o, 0.05f, 0.16f);
            case Kind.Pebble:
                o.AddComponent<SphereCollider>().Radius = 0.1f;
                o.AddComponent<RigidBody>();
                return (o, 0.1f, 0.1f);
            case Kind.Round:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.05f;
                capsule.Height = 0.4f;
                o.AddComponent<RigidBody>();
                // Lying down, the capsule's centre is one radius up; standing on a cap it is half
                // the height up.
                return (o, 0.05f, 0.2f);
            default:
                o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.UnitBox("Mag Box");
                o.Transform.LocalScale = new Vector3(0.05f, 0.2f, 0.1f);
                o.AddComponent<RigidBody>();
                o.AddComponent<MeshCollider>().Convex = true;
                // The unit box takes its size from the scale, so the half sides are 0.025, 0.1 and
                // 0.05 and half the diagonal is about 0.115. A change of scale has to be matched
                // in these two numbers.
                return (o, 0.025f, 0.12f);
        }
    }

    /// <summary>Steps fixed steps and gives the lowest the body's centre came to above the ground under it.</summary>
    private static float StepWatchingHeight(TestWorld w, TerrainData data, SceneObject body, int steps)
    {
        // Starting from infinity lets the first step set the value. The clearance is measured
        // straight down from the centre at its current X and Z, because the body moves across the
        // slope.
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < steps; i++)
        {
            w.World.Step(0.02f);
            var q = body.Transform.Position;
            lowest = MathF.Min(lowest, q.Y - data.HeightAt(q.X, q.Z));
        }
        return lowest;
    }

    [Theory]
    [InlineData(Kind.Case, 0f, 0f)]
    [InlineData(Kind.Case, 8.3f, -6.1f)]
    [InlineData(Kind.Pebble, -14f, 11f)]
    [InlineData(Kind.Round, 3.6f, 2.2f)]
    [InlineData(Kind.Round, -7.5f, -12.4f)]
    [InlineData(Kind.Magazine, 12f, 4f)]
    public void A_small_body_dropped_tumbling_lands_on_the_hillside_without_the_ground_triangles(Kind kind, float x, float z)
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var physics = w.PhysicsOf();
        var (body, least, most) = Make(w, kind, new Vector3(x, data.HeightAt(x, z) + 2f, z));
        // The tilt and spin make the body meet the slope on an edge or corner, which is harder on
        // the contacts than a flat landing.
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 1.1f, 0.3f);
        var rb = body.GetComponent<RigidBody>()!;
        rb.AngularVelocity = new Vector3(3f, 0f, 2f);
        rb.Velocity = new Vector3(1f, 0f, -0.5f);

        var lowest = StepWatchingHeight(w, data, body, 400);

        var p = body.Transform.Position;
        // At rest 3 cm of slack is allowed on either side. The check after it grants 6 cm for the
        // deepest moment of the impact.
        Assert.InRange(p.Y - data.HeightAt(p.X, p.Z), least - 0.03f, most + 0.03f);
        Assert.True(lowest > least - 0.06f, $"sank {least - lowest:F3} into the ground on the way");
        // Round bodies roll on down the slope, as they should; flat-sided ones come to rest.
        if (kind is Kind.Case or Kind.Magazine)
            Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // A count of zero shows that the body was held up by the heightfield contacts alone.
        Assert.Equal(0, physics.TerrainTriangleCount);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_case_fired_straight_at_the_ground_does_not_pass_through(float speed)
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var (body, least, most) = Make(w, Kind.Case, new Vector3(1f, data.HeightAt(1f, 1f) + 3f, 1f));
        // At 60 m/s the case covers 1.2 m in one 0.02 s step, twelve times its 0.1 m thickness, so
        // testing for contact only at the end of each step could miss the surface.
        body.GetComponent<RigidBody>()!.Velocity = new Vector3(0.5f, -speed, 0.2f);

        var lowest = StepWatchingHeight(w, data, body, 150);

        var p = body.Transform.Position;
        Assert.InRange(p.Y - data.HeightAt(p.X, p.Z), least - 0.03f, most + 0.03f);
        Assert.True(lowest > least - 0.06f, $"went {least - lowest:F3} into the ground before it stopped");
    }

    [Fact]
    public void Small_bodies_on_the_ground_still_collide_with_each_other_and_with_a_large_one_standing_on_triangles()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var physics = w.PhysicsOf();
        var x = 2f;
        var z = -3f;
        var h = data.HeightAt(x, z);
        // A crate (large: it stands on the ground's triangles) with a case dropped on top, and a second case on that one.
        var crate = w.Box("Crate", new Vector3(x, h + 0.7f, z), new Vector3(1.2f, 1.2f, 1.2f));
        crate.Dynamic(5f);
        w.StepSeconds(2f);
        // The crate's top is read once it has settled: its centre plus half of 1.2. Both cases are
        // judged against this height.
        var top = crate.Transform.Position.Y + 0.6f;
        var (first, _, _) = Make(w, Kind.Case, new Vector3(crate.Transform.Position.X, top + 0.5f, crate.Transform.Position.Z));
        w.StepSeconds(2f);
        var (second, _, _) = Make(w, Kind.Case, first.Transform.Position + new Vector3(0f, 0.6f, 0f));
        w.StepSeconds(3f);

        // The crate needs the ground's triangles, so here both kinds of ground contact are at work
        // in the same world.
        Assert.True(physics.TerrainTriangleCount > 0);
        Assert.InRange(first.Transform.Position.Y - top, 0.03f, 0.2f);
        Assert.True(second.Transform.Position.Y > first.Transform.Position.Y + 0.03f, "the second case rests on the first or beside it on the crate");
        Assert.True(second.Transform.Position.Y > top, "the second case is on the crate, not through it");
    }
}
