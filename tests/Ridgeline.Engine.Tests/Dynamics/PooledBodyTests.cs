using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class PooledBodyTests
{
    private static SceneObject SpentCase(World world)
    {
        var template = world.CreateTemplate("Case");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.02f, 0.05f);
        template.AddComponent<RigidBody>().Mass = 0.01f;
        return template;
    }

    private static SceneObject Eject(World world, SceneObject template, float x)
    {
        var copy = world.Instantiate(template, new Vector3(x, 1.5f, 0f), Quaternion.Identity);
        var body = copy.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1.5f, 2f, 0f);
        body.AngularVelocity = new Vector3(0f, 4f, 9f);
        return copy;
    }

    /// <summary>
    /// A spent case that flew, tumbled and came to rest, then was destroyed, flies again from the
    /// pool exactly as a fresh case thrown beside it: its body left the simulation with it, and came
    /// back without the last life's motion, contacts or sleep.
    /// </summary>
    [Fact]
    public void A_pooled_body_flies_tumbles_and_rests_as_a_fresh_one_does()
    {
        using var w = new TestWorld();
        var world = w.World;
        w.Floor();
        var physics = w.PhysicsOf();
        var template = SpentCase(world);
        var first = Eject(world, template, 0f);
        w.StepSeconds(3f);
        Assert.True(first.GetComponent<RigidBody>()!.IsSleeping);
        var bodies = physics.BodyCount;
        world.Destroy(first);
        w.Step();
        Assert.Equal(bodies - 1, physics.BodyCount);

        var pooled = Eject(world, template, -5f);
        var fresh = Eject(world, template, 5f);
        Assert.Same(first, pooled);
        Assert.False(pooled.GetComponent<RigidBody>()!.IsSleeping);
        for (var i = 0; i < 150; i++)
        {
            w.Step();
            var a = pooled.Transform.Position + new Vector3(10f, 0f, 0f);
            var b = fresh.Transform.Position;
            Assert.True(Vector3.Distance(a, b) < 1e-3f, $"frame {i}: pooled at {a}, fresh at {b}");
        }
        Assert.InRange(pooled.Transform.Position.Y, 0f, 0.05f);
        Assert.Equal(bodies + 1, physics.BodyCount);
    }
}
