using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class OverlapTests
{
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
        var names = buffer.Take(n).Select(c => c.Name).Order().ToArray();
        Assert.Equal(expected.Order().ToArray(), names);
    }

    // A capsule lying along x (turned a quarter about z) at twice its size: radius 0.6 and a
    // straight part of 2 in the world, so its axis runs from x = -1 to 1. The numbers are the
    // distance of the query's centre from the axis, set just inside and just outside reach.
    public static TheoryData<Vector3, float, bool> CapsuleCases => new()
    {
        { new Vector3(0f, 1.5f, 0f), 0.89f, false },     // beside the middle: 1.5 - 0.6 = 0.9 needed
        { new Vector3(0f, 1.5f, 0f), 0.91f, true },
        { new Vector3(0.9f, 0f, -1.0f), 0.39f, false },  // beside the straight part near one end
        { new Vector3(0.9f, 0f, -1.0f), 0.41f, true },
        { new Vector3(2.2f, 0f, 0f), 0.59f, false },     // past the end cap: 2.2 - 1 - 0.6 = 0.6
        { new Vector3(2.2f, 0f, 0f), 0.61f, true },
        { new Vector3(1.6f, 1.6f, 0f), 0.24f, false },   // off the cap diagonally: |(0.6, 1.6)| - 0.6 = 1.109
        { new Vector3(1.6f, 1.6f, 0f), 1.2f, true },
        { new Vector3(0.3f, 0.2f, 0.1f), 0.01f, true },  // inside
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void A_sphere_touches_a_turned_and_scaled_capsule_exactly_where_its_surface_lies(Vector3 centre, float radius, bool touches)
    {
        using var w = new TestWorld();
        var o = w.World.CreateObject("Log");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        Assert.Equal(touches, w.PhysicsOf().OverlapSphere(centre, radius).Length == 1);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 2.69f, false)]
    [InlineData(1f, 1f, 1f, 2.71f, true)]
    [InlineData(2f, 2f, 2f, 2.19f, false)]
    [InlineData(2f, 2f, 2f, 2.21f, true)]
    [InlineData(3f, 1f, 1f, 1.69f, false)]  // stretched along x to 3 across: no longer round, left to the general test
    [InlineData(3f, 1f, 1f, 1.71f, true)]
    public void A_sphere_touches_a_ball_by_its_scaled_surface(float sx, float sy, float sz, float radius, bool touches)
    {
        using var w = new TestWorld();
        var ball = w.Ball("Ball", Vector3.Zero, 0.5f);
        ball.Transform.LocalScale = new Vector3(sx, sy, sz);
        Assert.Equal(touches, w.PhysicsOf().OverlapSphere(new Vector3(3.2f, 0f, 0f), radius).Length == 1);
    }

    [Fact]
    public void A_full_buffer_stops_the_search_and_the_allocating_form_returns_all()
    {
        using var w = new TestWorld();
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
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Empty(physics.OverlapSphere(probe, 0.3f));
        Assert.Single(physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.3f));
    }

    public static TheoryData<string, Vector3, bool> Extremes => new()
    {
        // A capsule (radius 0.5, 3 long) tipped 45 degrees about Z: its far side toward -X is at x = -1.207, y = 0.707.
        { "capsule", new Vector3(-1.18f, 0.707f, 0f), true },
        { "capsule", new Vector3(-1.25f, 0.707f, 0f), false },
        // A unit box scaled to 4 x 1 x 1 and turned 90 degrees about Y: its end toward +Z is at z = 2.
        { "box", new Vector3(0f, 0f, 1.98f), true },
        { "box", new Vector3(0f, 0f, 2.06f), false },
        // A unit sphere scaled by 2 on Y: its top is at y = 2 (so 1.97 is inside the probe's reach).
        { "sphere", new Vector3(0f, 1.99f, 0f), true },
        { "sphere", new Vector3(0f, 2.05f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Turned_and_scaled_shapes_are_found_out_to_their_far_edges(string shape, Vector3 probe, bool expected)
    {
        using var w = new TestWorld();
        var o = w.World.CreateObject(shape);
        switch (shape)
        {
            case "capsule":
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 3f;
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
                break;
            case "box":
                o.AddComponent<BoxCollider>();
                o.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
            default:
                o.AddComponent<SphereCollider>().Radius = 1f;
                o.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                break;
        }
        // The probe is tiny, so only a shape box that reaches the far edge lets it be found.
        Assert.Equal(expected, w.PhysicsOf().OverlapSphere(probe, 0.03f).Length == 1);
    }
}
