using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>Query entries are filed loosely, yet every query answers for the exact shape where it now is.</summary>
public class LooseEntryTests
{
    [Theory]
    [InlineData(0.05f)] // within the entry's slack: the tree keeps its old filing
    [InlineData(2f)] // beyond it: the entry is re-filed
    public void A_small_move_is_seen_exactly_by_spheres_and_rays(float step)
    {
        using var w = new TestWorld();
        var ball = w.Ball("Ball", new Vector3(0f, 0f, 5f), 0.5f, layer: 10);
        var rb = ball.SceneObject.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var physics = w.PhysicsOf();
        var buffer = new Collider[2];
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, 4.52f), 0.01f, buffer, 1 << 10));

        for (var i = 1; i <= 4; i++)
        {
            ball.Transform.Position = new Vector3(0f, 0f, 5f + step * i);
            var near = 5f + step * i - 0.5f;
            // Just short of the near face: nothing; just past it: the ball.
            Assert.Equal(0, physics.OverlapSphere(new Vector3(0f, 0f, near - 0.02f), 0.01f, buffer, 1 << 10));
            Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, near + 0.02f), 0.01f, buffer, 1 << 10));
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, 1 << 10));
            Assert.Equal(near, hit.Distance, 3);
            // A ray that grazes where the loose filing reaches but the ball does not misses.
            Assert.False(physics.Raycast(new Vector3(0.55f, 0f, 0f), Vector3.UnitZ, 50f, 1 << 10));
        }
    }

    // Steps within the room kept round an entry, exactly that room, just past it, and a jump; the
    // walk turns back halfway, so the filing made going one way is tested coming back.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(QueryProxy.Margin)]
    [InlineData(QueryProxy.Margin + 0.01f)]
    [InlineData(1.5f)]
    public void A_walk_that_turns_back_is_seen_exactly_at_every_step(float step)
    {
        using var w = new TestWorld();
        var ball = w.Ball("Ball", new Vector3(0f, 0f, 5f), 0.5f, layer: 10);
        ball.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var physics = w.PhysicsOf();
        var buffer = new Collider[2];
        var z = 5f;
        for (var i = 0; i < 24; i++)
        {
            z += i < 12 ? step : -step;
            ball.Transform.Position = new Vector3(0f, 0f, z);
            foreach (var face in new[] { z - 0.5f, z + 0.5f })
            {
                var inward = face < z ? 0.02f : -0.02f;
                Assert.Equal(0, physics.OverlapSphere(new Vector3(0f, 0f, face - inward), 0.01f, buffer, 1 << 10));
                Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, face + inward), 0.01f, buffer, 1 << 10));
            }
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, 1 << 10));
            Assert.Equal(z - 0.5f, hit.Distance, 3);
            Assert.True(physics.Raycast(new Vector3(0f, 0f, 40f), -Vector3.UnitZ, out hit, 50f, 1 << 10));
            Assert.Equal(40f - (z + 0.5f), hit.Distance, 3);
        }
    }
}
