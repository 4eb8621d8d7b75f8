using System.Numerics;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Engine.Tests.Navigation;

public class NavBakeAndQueryTests
{
    [Theory]
    [InlineData(10f, 10f, true)]    // open ground
    [InlineData(0f, 0f, false)]     // inside the box
    [InlineData(2.3f, 0f, false)]   // outside the box but within the agent's radius of it
    [InlineData(2.8f, 0f, true)]    // clear of the box by more than the radius
    [InlineData(19.8f, 0f, false)]  // within the radius of the area's edge
    [InlineData(float.NaN, 0f, false)]
    [InlineData(-1e30f, 1e30f, false)]
    public void The_bake_keeps_agents_a_radius_clear_of_obstacles_and_edges(float x, float z, bool walkable)
    {
        var data = NavFixture.FlatWithBox();
        Assert.Equal(walkable, data.IsWalkable(x, z));
    }

    [Fact]
    public void The_bake_leaves_out_water_and_steep_ground_and_steps_over_low_things()
    {
        // Ground falls into a pond below the water line for x < -10, and rises in a cliff for x > 10.
        var input = new NavBakeInput
        {
            HeightAt = static (x, _) => x < -10f ? -1f : x > 10f ? (x - 10f) * 3f : 1f,
            Min = new Vector2(-20f, -20f),
            Max = new Vector2(20f, 20f),
            WaterLevel = 0f,
            MaxSlope = 45f,
            Obstacles = [NavObstacle.Circle(new Vector3(0f, 1f, 0f), 1f, 0.2f), NavObstacle.Circle(new Vector3(5f, 3.5f, 5f), 1f, 5f)],
        };
        var data = NavMeshBaker.Bake(input);
        Assert.False(data.IsWalkable(-15f, 0f));
        Assert.False(data.IsWalkable(15f, 0f));
        Assert.True(data.IsWalkable(0f, 0f));   // a 20 cm kerb is stepped over
        Assert.True(data.IsWalkable(5f, 5f));   // a canopy 2.5 m up is walked under
        Assert.True(data.IsWalkable(5f, -5f));
    }

    [Theory]
    [InlineData(new[] { 0f, 0f }, new[] { 1f, 1f })]
    [InlineData(new[] { -20f, -20f }, new[] { -20f, 20f })]
    [InlineData(new[] { 0f, 0f }, new[] { float.NaN, 5f })]
    public void A_bake_of_an_empty_or_broken_area_is_refused(float[] min, float[] max)
    {
        var input = new NavBakeInput { HeightAt = static (_, _) => 0f, Min = new Vector2(min[0], min[1]), Max = new Vector2(max[0], max[1]), CellSize = 2f };
        Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake(input));
    }

    [Fact]
    public void A_bake_with_broken_agent_sizes_is_refused()
    {
        var ok = NavFixture.Flat();
        Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake(new NavBakeInput { HeightAt = ok.HeightAt, Min = ok.Min, Max = ok.Max, AgentRadius = float.NaN }));
        Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake(new NavBakeInput { HeightAt = ok.HeightAt, Min = ok.Min, Max = ok.Max, AgentRadius = 1e9f }));
        Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake(new NavBakeInput { HeightAt = ok.HeightAt, Min = ok.Min, Max = ok.Max, MaxSlope = float.PositiveInfinity }));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void Specks_of_walkable_ground_smaller_than_the_least_island_are_dropped(float minArea, bool kept)
    {
        // A 1 m × 1 m dry speck in a lake, and a wide shore.
        var input = new NavBakeInput
        {
            HeightAt = static (x, z) => x > 5f || MathF.Abs(x + 5f) < 0.6f && MathF.Abs(z) < 0.6f ? 1f : -1f,
            Min = new Vector2(-10f, -10f),
            Max = new Vector2(10f, 10f),
            AgentRadius = 0f,
            WaterLevel = 0.5f,
            MinIslandArea = minArea,
        };
        var data = NavMeshBaker.Bake(input);
        Assert.Equal(kept, data.IsWalkable(-5f, 0f));
        Assert.True(data.IsWalkable(8f, 0f));
        Assert.Equal(kept ? 2 : 1, data.ComponentCount);
    }

    [Fact]
    public void A_height_function_that_gives_nan_leaves_those_cells_out()
    {
        var input = new NavBakeInput { HeightAt = static (x, _) => x > 0f ? float.NaN : 0f, Min = new Vector2(-10f, -10f), Max = new Vector2(10f, 10f) };
        var data = NavMeshBaker.Bake(input);
        Assert.True(data.IsWalkable(-5f, 0f));
        Assert.False(data.IsWalkable(5f, 0f));
    }

    [Theory]
    // query point, max distance, found, expected distance
    [InlineData(10f, 2.5f, 10f, 1f, true, 0.5f)]     // above open ground: straight down
    [InlineData(10f, 2.5f, 10f, 0.4f, false, 0f)]    // ... but not within 0.4
    [InlineData(0f, 2f, 0f, 3f, true, 2.5f)]         // inside the box: out to the nearest edge of the grown box
    [InlineData(0f, 2f, 0f, 2f, false, 0f)]          // ... which is beyond 2 m
    [InlineData(30f, 2f, 0f, 11f, true, 10.5f)]      // off the area, found by the wide search
    [InlineData(30f, 2f, 0f, 5f, false, 0f)]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float z, float max, bool found, float distance)
    {
        var data = NavFixture.FlatWithBox();
        var ok = data.SamplePosition(new Vector3(x, y, z), out var hit, max);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Hit);
        if (!found)
            return;
        Assert.InRange(hit.Distance, distance - 0.02f, distance + 0.02f);
        Assert.Equal(NavFixture.Ground, hit.Position.Y, 3);
        Assert.True(data.IsWalkable(hit.Position.X, hit.Position.Z));
        Assert.Equal(hit.Distance, Vector3.Distance(new Vector3(x, y, z), hit.Position), 3);
    }

    [Fact]
    public void Without_a_surface_and_for_broken_queries_sample_position_finds_nothing()
    {
        using var t = new TestWorld();
        var nav = NavMesh.Of(t.World);
        Assert.False(nav.SamplePosition(NavFixture.At(0f, 0f), out var hit, 100f));
        Assert.False(hit.Hit);

        nav.SetData(NavFixture.FlatWithBox());
        Assert.False(nav.SamplePosition(new Vector3(float.NaN, 0f, 0f), out _, 5f));
        Assert.False(nav.SamplePosition(NavFixture.At(10f, 10f), out _, -1f));
        Assert.True(nav.SamplePosition(NavFixture.At(10f, 10f), out _, 0f));
    }
}
