/*
 * Follows small objects that are thrown or dropped from a weapon until they come to rest, and
 * checks mesh colliders on the way. One test copies a template that already has a body and pushes
 * it over the terrain; another copies a live child object and adds the body and convex hull
 * afterwards. The last leaves a mesh collider as triangles and tests it with a ray and a falling
 * ball.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Dynamics;

public class EjectionTests
{
    private static SceneObject CaseTemplate(TestWorld w)
    {
        var template = w.World.CreateTemplate("Case");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.03f, 0.08f);
        template.AddComponent<RigidBody>().Mass = 0.5f;
        return template;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, -6f)]
    [InlineData(-14f, 11f)]
    public void A_case_ejected_with_velocity_torque_and_impulse_falls_and_rests_on_the_terrain(float x, float z)
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var muzzle = new Vector3(x, data.HeightAt(x, z) + 1.5f, z);
        var copy = w.World.Instantiate(CaseTemplate(w), muzzle, Quaternion.Identity);
        var rb = copy.GetComponent<RigidBody>()!;
        rb.Velocity = Vector3.UnitX * 3f;
        rb.AddTorque(new Vector3(0.3f, 0.25f, -0.4f));
        // An impulse of 3 on a mass of 0.5 gives 6 m/s upwards. One 0.02 s step of gravity takes
        // off only about 0.2 m/s, so the case must be above the muzzle after the first step.
        rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.Impulse);

        w.World.Step(0.02f);
        Assert.True(copy.Transform.Position.Y > muzzle.Y, "the impulse lifts it first");
        Assert.True(rb.AngularVelocity.Length() > 0.1f, "the torque spins it");

        w.StepSeconds(8f);
        var p = copy.Transform.Position;
        // The case's half sides are 0.015 and 0.04, so its centre stays within 0.1 of the ground
        // however it lies.
        Assert.InRange(p.Y - data.HeightAt(p.X, p.Z), 0f, 0.1f);
        Assert.True(p.X > x + 0.5f, "it flew to the right");
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_dropped_magazine_copy_gets_a_body_and_a_hull_from_its_mesh_and_lands()
    {
        using var w = new TestWorld();
        w.Floor();
        var weapon = w.World.CreateObject("Rifle");
        var mag = w.World.CreateObject("Mag", weapon.Transform);
        mag.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        mag.AddComponent<MeshRenderer>().Mesh = MeshBuilder.UnitBox("Mag Box");
        mag.Transform.LocalScale = new Vector3(0.05f, 0.2f, 0.1f);

        mag.SetActive(false);
        // The copy is made from the inactive child by world pose, so it starts at 2 m where the
        // magazine was, and it is switched on before it gets its physics components.
        var copy = w.World.Instantiate(mag, mag.Transform.Position, mag.Transform.Rotation);
        copy.SetActive(true);
        copy.AddComponent<RigidBody>();
        // No mesh is assigned here, so the hull has to come from the mesh on the copied renderer.
        copy.AddComponent<MeshCollider>().Convex = true;
        // The new collider belongs to the copy alone. Finding one under the weapon would mean that
        // the copy had stayed its child or that the source had been changed.
        Assert.Null(weapon.GetComponentInChildren<Collider>(true));

        w.StepSeconds(3f);
        // The unit box scaled by 0.2 in height rests with its centre 0.1 above the floor (or on a side).
        Assert.InRange(copy.Transform.Position.Y, 0.02f, 0.11f);
        Assert.True(copy.GetComponent<RigidBody>()!.IsSleeping || copy.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_triangle_mesh_collider_is_hit_on_its_faces_and_holds_a_ball()
    {
        using var w = new TestWorld();
        var ramp = w.World.CreateObject("Ramp");
        var collider = ramp.AddComponent<MeshCollider>();
        collider.Mesh = MeshBuilder.Plane(10f, "Ramp Plane");
        ramp.Transform.Position = new Vector3(0f, 1f, 0f);
        var physics = w.PhysicsOf();
        Assert.True(physics.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 3);

        var ball = w.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        ball.Dynamic();
        w.StepSeconds(2f);
        // The ball rests one radius above the surface: 1 + 0.25 = 1.25.
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.3f);
    }
}
