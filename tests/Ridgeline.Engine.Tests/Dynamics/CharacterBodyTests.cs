/*
 * Checks a walking character's capsule body: whether it falls asleep, how it drops when code moves
 * it off a ledge, and how it recovers from being put under the terrain. Character builds the body,
 * and each test lets it settle for a while before judging it or before setting a velocity or
 * position and stepping on.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>A character's body: a capsule whose origin is at its feet, walked about by its transform.</summary>
public class CharacterBodyTests
{
    private static RigidBody Character(TestWorld w, Vector3 feet, bool canSleep)
    {
        var o = w.World.CreateObject("Walker");
        o.Transform.Position = feet;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height up puts the capsule's lowest point at the object's origin, so the
        // transform's Y is the height of the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 70f;
        rb.FreezeRotation = true;
        rb.CanSleep = canSleep;
        return rb;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_body_that_may_not_sleep_stays_awake_at_rest_and_takes_a_velocity_at_once(bool canSleep, bool sleeps)
    {
        using var w = new TestWorld();
        w.Floor();
        var rb = Character(w, Vector3.Zero, canSleep);
        w.StepSeconds(2f);
        Assert.Equal(sleeps, rb.IsSleeping);
        if (sleeps)
            return;
        rb.Velocity = new Vector3(0f, 5f, 0f);
        w.StepSeconds(0.2f);
        // 5 m/s for 0.2 s gives 1 m, less about 0.2 m lost to gravity, so the feet should be near
        // 0.8.
        Assert.InRange(rb.Transform.Position.Y, 0.7f, 0.9f);
    }

    [Fact]
    public void Walked_off_a_ledge_a_body_that_may_not_sleep_falls()
    {
        using var w = new TestWorld();
        w.Box("Ledge", new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f));
        w.Floor();
        var rb = Character(w, new Vector3(0f, 3f, 0f), canSleep: false);
        w.StepSeconds(2f);
        rb.Transform.Position = new Vector3(3f, 3f, 0f); // walked out over the edge by code
        // The ledge ends at X = 1, so the capsule at X = 3 touches nothing. Only its being awake
        // makes it fall, and the 3 m take about 0.8 s of the time given.
        w.StepSeconds(1.5f);
        Assert.InRange(rb.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Feet_pushed_under_the_terrain_are_put_back_on_it_not_a_body_height_above()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var at = new Vector3(2f, 0f, -3f);
        var rb = Character(w, at with { Y = data.HeightAt(at.X, at.Z) }, canSleep: false);
        w.StepSeconds(0.5f);
        rb.Transform.Position = at with { Y = data.HeightAt(at.X, at.Z) - 0.4f };
        // The peak over all the steps is kept, not just the end height, because a body thrown up
        // by its 1.8 m height could fall back within this one second.
        var highest = float.NegativeInfinity;
        for (var i = 0; i < 50; i++)
        {
            w.World.Step(0.02f);
            highest = MathF.Max(highest, rb.Transform.Position.Y - data.HeightAt(rb.Transform.Position.X, rb.Transform.Position.Z));
        }
        Assert.InRange(highest, -0.05f, 0.3f);
    }
}
