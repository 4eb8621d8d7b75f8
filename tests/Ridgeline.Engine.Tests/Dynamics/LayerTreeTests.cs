/*
 * Checks that physics queries honour layer masks. One test changes a ball's layer between queries
 * and expects overlaps and rays to follow at once. The other puts two boxes in line on different
 * layers and expects the closest one that the mask admits.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>Queries look only at the layers they ask for, and follow an object that changes layer.</summary>
public class LayerTreeTests
{
    [Fact]
    public void A_collider_is_found_on_its_new_layer_after_a_layer_change_without_any_move()
    {
        using var w = new TestWorld();
        var ball = w.Ball("Weapon", new Vector3(0f, 0f, 2f), 0.5f, layer: 8);
        var buffer = new Collider[4];
        Assert.Equal(1, w.PhysicsOf().OverlapSphere(Vector3.Zero, 3f, buffer, 1 << 8));

        // Only the layer changes: no Step runs and the ball stays put, so the queries below must
        // pick it up themselves.
        ball.SceneObject.Layer = 9;

        Assert.Equal(0, w.PhysicsOf().OverlapSphere(Vector3.Zero, 3f, buffer, 1 << 8));
        Assert.Equal(1, w.PhysicsOf().OverlapSphere(Vector3.Zero, 3f, buffer, 1 << 9));
        Assert.True(w.PhysicsOf().Raycast(Vector3.Zero, Vector3.UnitZ, 5f, 1 << 9));
        Assert.False(w.PhysicsOf().Raycast(Vector3.Zero, Vector3.UnitZ, 5f, 1 << 8));

        // And back again after it has moved and been destroyed in between.
        ball.Transform.Position = new Vector3(0f, 0f, 1.5f);
        ball.SceneObject.Layer = 8;
        Assert.True(w.PhysicsOf().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 5f, 1 << 8));
        // The centre is now at z = 1.5 and the radius is 0.5, so the near face is 1 from the
        // origin.
        Assert.Equal(1f, hit.Distance, 3);
        w.World.DestroyImmediate(ball.SceneObject);
        Assert.Equal(0, w.PhysicsOf().OverlapSphere(Vector3.Zero, 3f, buffer, ~0));
    }

    [Theory]
    [InlineData(new[] { 10, 12 }, "Near")]
    [InlineData(new[] { 12 }, "Far")]
    [InlineData(new[] { 10 }, "Near")]
    public void A_ray_over_several_layers_reports_the_nearest_hit_of_any_of_them(int[] layers, string expected)
    {
        using var w = new TestWorld();
        // Far is created first, so reporting the first box made would fail; the faces lie 8.5 and
        // 4.5 from the ray's start.
        w.Box("Far", new Vector3(0f, 0f, 8f), Vector3.One, layer: 12);
        w.Box("Near", new Vector3(0f, 0f, 4f), Vector3.One, layer: 10);
        var mask = 0;
        foreach (var l in layers)
            mask |= 1 << l;

        Assert.True(w.PhysicsOf().Raycast(new Vector3(0f, 0f, -1f), Vector3.UnitZ, out var hit, 20f, mask));
        Assert.Equal(expected, hit.Collider!.Name);
    }
}
