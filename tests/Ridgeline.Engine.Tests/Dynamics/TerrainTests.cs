/*
 * Tests the terrain collider against the height data it is built from: PhysicsFixture.Hills
 * supplies the heights, w.Ground puts them into a TestWorld, and HeightAt is the reference for
 * what rays, overlaps and resting bodies report. The query tests need no simulation step. The last
 * two tests step the world and look at where bodies settle and how many terrain triangles the
 * simulation holds at that moment.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class TerrainTests
{
    /// <summary>
    /// The last two points mirror each other across x = z, so a surface split into triangles the
    /// wrong way round would show up at one of them.
    /// </summary>
    public static TheoryData<float, float> Points => new()
    {
        { 0f, 0f }, { 3.3f, -7.9f }, { -19.5f, 19.5f }, { 12.71f, 4.02f }, { 0.5f, 0.25f }, { 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_ray_down_meets_the_drawn_surface(float x, float z)
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        var ground = w.Ground(data);
        Assert.True(w.PhysicsOf().Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(data.HeightAt(x, z), hit.Point.Y, 3);
        // Above 0.5 means the normal points upward, less than 60 degrees from vertical.
        Assert.True(hit.Normal.Y > 0.5f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void The_surface_normal_is_the_slope_of_the_triangle_under_the_point(float x, float z)
    {
        var data = PhysicsFixture.Hills();
        var h = data.SurfaceAt(x, z, out var n);
        Assert.Equal(data.HeightAt(x, z), h, 5);
        Assert.Equal(1f, n.Length(), 4);
        // A small step that stays on the same triangle climbs exactly as the normal says.
        const float d = 0.01f;
        // On a plane with normal n the height changes by -n.X/n.Y per metre of x and -n.Z/n.Y per
        // metre of z. The step is d in x and d/2 in z, and the z part is moved to the right-hand
        // side. With n = (-0.6, 0.8, 0), for example, a step of 0.01 climbs 0.0075.
        Assert.Equal(h - d * n.X / n.Y, data.HeightAt(x + d, z + d * 0.5f) + 0.5f * d * n.Z / n.Y, 4);
    }

    [Fact]
    public void A_slanted_ray_meets_a_hillside_and_a_ray_from_below_passes_through()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var physics = w.PhysicsOf();
        var origin = new Vector3(-18f, 8f, -15f);
        // Normalised so that t in the loop below and hit.Distance are both metres along the ray.
        var dir = Vector3.Normalize(new Vector3(1f, -0.2f, 0.7f));
        Assert.True(physics.Raycast(origin, dir, out var hit, 200f));
        Assert.Equal(data.HeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);
        // Nothing nearer on the way: the surface is above every sample before the hit.
        for (var t = 0.5f; t < hit.Distance - 0.05f; t += 0.5f)
        {
            var p = origin + dir * t;
            // Sampling ends 0.05 short of the hit, where ray and surface are too close to compare.
            Assert.True(p.Y > data.HeightAt(p.X, p.Z));
        }
        // Starting beneath the ground and going up, the ray meets only the undersides of
        // triangles, which do not count as hits.
        Assert.False(physics.Raycast(new Vector3(0f, -5f, 0f), Vector3.UnitY, 100f));
    }

    [Fact]
    public void Sphere_overlap_finds_the_ground_once_and_counts_being_underground()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        var ground = w.Ground(data, layer: 12);
        var physics = w.PhysicsOf();
        var h = data.HeightAt(1f, 1f);
        // A radius of 15 m covers many triangles, yet the collider must be listed once, not once
        // per triangle.
        var big = physics.OverlapSphere(new Vector3(1f, h + 1f, 1f), 15f, 1 << 12);
        Assert.Single(big);
        Assert.Same(ground, big[0]);
        Assert.Single(physics.OverlapSphere(new Vector3(1f, h + 0.25f, 1f), 0.3f, 1 << 12));
        // 0.4 is the vertical gap; the nearest point of a slope is closer, about 0.4 times the
        // cosine of the slope, which stays above the 0.3 radius up to roughly 41 degrees.
        Assert.Empty(physics.OverlapSphere(new Vector3(1f, h + 0.4f, 1f), 0.3f, 1 << 12));
        // The surface is 2 m away, far beyond the radius, so this match comes from being below the
        // ground and not from touching it.
        Assert.Single(physics.OverlapSphere(new Vector3(1f, h - 2f, 1f), 0.3f, 1 << 12));
        // The same large sphere as above, with a mask that lacks layer 12.
        Assert.Empty(physics.OverlapSphere(new Vector3(1f, h + 1f, 1f), 15f, 1 << 11));
    }

    [Fact]
    public void A_dropped_box_lands_and_rests_on_the_terrain()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var box = w.Box("Crate", new Vector3(2f, 10f, -3f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = box.Dynamic();
        w.StepSeconds(6f);
        var p = box.Transform.Position;
        var ground = data.HeightAt(p.X, p.Z);
        // Lying flat the centre is 0.25 above the ground; the range leaves room for a tilt on the
        // slope and a little sinking.
        Assert.InRange(p.Y - ground, 0.1f, 0.5f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void The_ground_is_in_the_simulation_only_near_large_bodies_and_stays_under_sleeping_ones()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        var physics = w.PhysicsOf();
        w.StepSeconds(0.1f);
        // With no bodies in the world, a ground collider alone brings in no triangles.
        Assert.Equal(0, physics.TerrainTriangleCount);

        // Both reach farther than half a cell from their centres, so they meet the ground's triangles.
        var resting = w.Box("Resting", new Vector3(-10f, data.HeightAt(-10f, -10f) + 1.5f, -10f), new Vector3(1.2f, 1.2f, 1.2f));
        var restingBody = resting.Dynamic();
        var roller = w.Ball("Roller", new Vector3(5f, data.HeightAt(5f, 5f) + 1.2f, 5f), 0.6f);
        var rollerBody = roller.Dynamic();
        // Without gravity the roller keeps its 4 m/s along z: it is still over the field after the
        // first second, and some 50 m from its start by the end.
        rollerBody.UseGravity = false;
        rollerBody.Velocity = new Vector3(0f, 0f, 4f);
        w.StepSeconds(1f);
        Assert.InRange(physics.TerrainTriangleCount, 2, 400);

        // Long after the roller has flown off the field and the crate fell asleep, the crate still stands on the ground.
        w.StepSeconds(12f);
        Assert.True(restingBody.IsSleeping);
        var p = resting.Transform.Position;
        Assert.InRange(p.Y - data.HeightAt(p.X, p.Z), 0.45f, 0.8f);
        // The lower bound proves that the sleeping crate keeps its ground; the upper one, far
        // below the 400 allowed earlier, that the roller's triangles are gone.
        Assert.InRange(physics.TerrainTriangleCount, 2, 60);
    }
}
