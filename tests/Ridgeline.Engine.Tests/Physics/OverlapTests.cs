/*
 * Checks which colliders a sphere query reports, by radius, layer mask and trigger setting, and
 * how it treats its result buffer. The table-driven test builds one fixed scene per case, queries
 * from the origin and compares names; the other tests build worlds of their own. Queries run
 * straight after colliders are added or turned, with no simulation step between.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Physics;

namespace Ridgeline.Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Distances from the origin to the nearest surface decide the cases: Hidden and Zone 1.5,
    /// Enemy A 2.5, Enemy B 3.5, Player 4.9 and Far 19.5. Moving or resizing anything here changes
    /// the expected names.
    /// </summary>
    private static TestWorld Scene()
    {
        var w = new TestWorld();
        w.Ball("Enemy A", new Vector3(3f, 0f, 0f), 0.5f, layer: 10);
        w.Ball("Enemy B", new Vector3(-4f, 0f, 0f), 0.5f, layer: 10);
        w.Box("Player", new Vector3(0f, 0f, 5.4f), Vector3.One, layer: 11);
        w.Box("Hidden", new Vector3(0f, 0f, -2f), Vector3.One, layer: Layers.IgnoreRaycast);
        var zone = w.Box("Zone", new Vector3(0f, 2f, 0f), Vector3.One);
        zone.IsTrigger = true;
        w.Ball("Far", new Vector3(20f, 0f, 0f), 0.5f, layer: 10);
        return w;
    }

    /// <summary>
    /// A mask holds one bit per layer, so 1 &lt;&lt; 10 picks the enemies alone. Hidden is within 6
    /// m but appears only under ~0, as the default mask leaves its layer out.
    /// </summary>
    public static TheoryData<float, int, QueryTriggers, string[]> Cases => new()
    {
        // radius, mask, triggers, names expected (any order)
        { 6f, Layers.DefaultRaycastMask, QueryTriggers.Ignore, ["Enemy A", "Enemy B", "Player"] },
        { 6f, 1 << 10, QueryTriggers.Ignore, ["Enemy A", "Enemy B"] },
        { 6f, 1 << 11, QueryTriggers.Ignore, ["Player"] },
        // The player box's near face is at z = 4.9: a radius of 4.8 falls short.
        { 4.8f, 1 << 11, QueryTriggers.Ignore, [] },
        { 3f, ~0, QueryTriggers.Ignore, ["Enemy A", "Hidden"] },
        { 3f, ~0, QueryTriggers.Collide, ["Enemy A", "Hidden", "Zone"] },
        { 0f, ~0, QueryTriggers.Ignore, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sphere_overlap_honours_radius_masks_and_triggers(float radius, int mask, QueryTriggers triggers, string[] expected)
    {
        using var w = Scene();
        var buffer = new Collider[8];
        var n = w.PhysicsOf().OverlapSphere(Vector3.Zero, radius, buffer, mask, triggers);
        // Only the first n slots are filled; the rest are null, so Take must come before the names
        // are read. Sorting both sides keeps the result order out of the test.
        var names = buffer.Take(n).Select(c => c.Name).Order().ToArray();
        Assert.Equal(expected.Order().ToArray(), names);
    }

    [Fact]
    public void A_full_buffer_stops_the_search_and_the_allocating_form_returns_all()
    {
        using var w = new TestWorld();
        // The last centre is at x = 7.8, so all 40 balls lie well inside the 100 m sphere.
        for (var i = 0; i < 40; i++)
            w.Ball($"B{i}", new Vector3(i * 0.2f, 0f, 0f), 0.1f);
        var physics = w.PhysicsOf();
        var small = new Collider[5];
        Assert.Equal(5, physics.OverlapSphere(Vector3.Zero, 100f, small));
        Assert.Equal(5, small.Distinct().Count());
        Assert.Equal(40, physics.OverlapSphere(Vector3.Zero, 100f).Length);
        Assert.Throws<ArgumentNullException>(() => physics.OverlapSphere(Vector3.Zero, 1f, (Collider[])null!));
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, float.NaN, small));
    }

    [Fact]
    public void Overlap_sees_moves_and_rotations_made_this_frame()
    {
        using var w = new TestWorld();
        var plank = w.Box("Plank", new Vector3(0f, 0f, 0f), new Vector3(10f, 0.2f, 0.2f));
        var physics = w.PhysicsOf();
        var probe = new Vector3(4f, 0f, 0f);
        Assert.Single(physics.OverlapSphere(probe, 0.3f));
        // The quarter turn lays the plank along Z, leaving the first probe about 3.9 m from its
        // side, while z = 4 now falls within its 5 m half length.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Empty(physics.OverlapSphere(probe, 0.3f));
        Assert.Single(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.3f));
    }
}
