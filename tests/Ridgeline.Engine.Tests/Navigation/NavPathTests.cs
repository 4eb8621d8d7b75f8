/*
 * Exercises path queries over baked ground: routes round obstacles, goals that cannot be reached,
 * searches cut short and paths that outgrow their corner storage. Each test makes its own
 * TestWorld, takes the NavMesh of that world and gives it baked data before asking for a route,
 * because a mesh without data answers false. CalculatePath fills a NavMeshPath supplied by the
 * caller, and the tests then read its corners, status and counters. A true result covers partial
 * routes as well, so Status is what tells a reached goal from a near miss.
 */
using System.Numerics;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Engine.Tests.Navigation;

public class NavPathTests
{
    private static NavMesh MeshIn(TestWorld t, NavMeshData data)
    {
        var nav = NavMesh.Of(t.World);
        nav.SetData(data);
        return nav;
    }

    /// <summary>
    /// Checks each pair of neighbouring corners against the baked data, seen from above, so height
    /// plays no part. The count starts at 1 because a leg looks back to the corner before it; fewer
    /// than two corners would pass with nothing checked.
    /// </summary>
    private static void AssertWalkableLegs(NavMeshData data, ReadOnlySpan<Vector3> corners)
    {
        for (var i = 1; i < corners.Length; i++)
            Assert.True(data.IsClear(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z)), $"leg {i} crosses blocked ground");
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_in_straight_legs()
    {
        using var t = new TestWorld();
        var data = NavFixture.FlatWithBox();
        var nav = MeshIn(t, data);
        var path = new NavMeshPath();

        // Both ends sit at z = 0.3, slightly off the box's centre line, which makes the way past z
        // = 2.5 a little shorter than the way past z = -2.5.
        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0.3f), NavFixture.At(8f, 0.3f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        var corners = path.Corners;
        Assert.Equal(new Vector3(-8f, NavFixture.Ground, 0.3f), corners[0]);
        Assert.Equal(new Vector3(8f, NavFixture.Ground, 0.3f), corners[^1]);
        AssertWalkableLegs(data, corners);
        // Around one side of the grown box (2.5 m), hugging its two corners: taut, not a staircase.
        Assert.Equal(4, corners.Length);
        Assert.All(corners[1..^1].ToArray(), c => Assert.InRange(MathF.Abs(c.X), 2.5f, 2.7f));
        // Two slanted legs plus 5 m along the grown box: about 16.85 m on the near side and 17.34
        // m on the far side. The range accepts either side, with 0.2 m of slack for corners set
        // slightly outside the box.
        var nearSide = 2f * Vector2.Distance(new Vector2(-8f, 0.3f), new Vector2(-2.5f, 2.5f)) + 5f;
        var farSide = 2f * Vector2.Distance(new Vector2(-8f, 0.3f), new Vector2(-2.5f, -2.5f)) + 5f;
        Assert.InRange(path.Length, nearSide - 0.01f, farSide + 0.2f);
    }

    [Fact]
    public void A_goal_in_plain_sight_is_one_straight_leg()
    {
        using var t = new TestWorld();
        var nav = MeshIn(t, NavFixture.FlatWithBox());
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(NavFixture.At(-15f, -15f), NavFixture.At(15f, -12f), path));
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var t = new TestWorld();
        var data = NavMeshBaker.Bake(NavFixture.Flat(NavFixture.Pen(new Vector2(10f, 10f), 4f)));
        var nav = MeshIn(t, data);
        var path = new NavMeshPath();

        Assert.True(data.IsWalkable(10f, 10f)); // inside the pen: walkable, but cut off
        Assert.True(nav.CalculatePath(NavFixture.At(-10f, -10f), NavFixture.At(10f, 10f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Coming from (-10, -10), the route first meets the pen's grown corner, about 7.07 m from
        // the centre. The 5.6 m limit therefore demands that it carry on to the middle part of a
        // wall.
        var end = path.Corners[^1];
        // The outside of the pen's wall, grown by the agent's radius, is 5 m from its centre.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(10f, 10f)), 5f, 5.6f);
        AssertWalkableLegs(data, path.Corners);
    }

    [Fact]
    public void A_goal_off_the_surface_is_reached_as_near_as_possible()
    {
        using var t = new TestWorld();
        var data = NavFixture.FlatWithBox();
        var nav = MeshIn(t, data);
        var path = new NavMeshPath();

        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0f), NavFixture.At(0f, 0f), path)); // the box's middle
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(Vector3.Distance(path.Corners[^1], NavFixture.At(0f, 0f)), 2.5f, 2.6f);

        // This goal is only 0.2 m inside the blocked margin, which ends at x = 2.5, and still
        // counts as reached; the box's middle, 2.5 m from open ground, does not.
        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0f), NavFixture.At(2.3f, 0f), path)); // just inside the agent's margin
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void A_search_out_of_nodes_settles_for_the_nearest_point_it_reached()
    {
        using var t = new TestWorld();
        var nav = MeshIn(t, NavFixture.FlatWithBox());
        // Three nodes are too few to get round the box, so the search must stop on its budget and
        // not on a blocked goal.
        nav.MaxNodesPerQuery = 3;
        var path = new NavMeshPath();

        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0f), NavFixture.At(8f, 0f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(3, path.NodesExpanded);
        Assert.True(path.Corners[^1].X < 8f);
    }

    [Fact]
    public void Without_a_surface_or_from_far_off_it_there_is_no_path()
    {
        using var t = new TestWorld();
        var nav = NavMesh.Of(t.World);
        var path = new NavMeshPath();
        Assert.False(nav.CalculatePath(NavFixture.At(0f, 0f), NavFixture.At(5f, 5f), path));

        nav.SetData(NavFixture.FlatWithBox());
        // The start is 40 m beyond the area's edge at x = 20, too far to be moved onto the
        // surface.
        Assert.False(nav.CalculatePath(NavFixture.At(60f, 0f), NavFixture.At(5f, 5f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(nav.CalculatePath(NavFixture.At(5f, 5f), new Vector3(float.PositiveInfinity, 0f, 0f), path));
    }

    [Fact]
    public void A_path_with_more_corners_than_room_ends_early_and_says_so()
    {
        using var t = new TestWorld();
        var nav = MeshIn(t, NavFixture.FlatWithBox());
        // The full route needs four corners, so room for three leaves out the goal.
        var path = new NavMeshPath(capacity: 3);
        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0.3f), NavFixture.At(8f, 0.3f), path));
        Assert.True(path.Truncated);
        Assert.Equal(3, path.CornerCount);
        // What it holds is still a walkable beginning of the way.
        AssertWalkableLegs(nav.Data!, path.Corners);

        var roomy = new NavMeshPath();
        Assert.True(nav.CalculatePath(NavFixture.At(-8f, 0.3f), NavFixture.At(8f, 0.3f), roomy));
        Assert.False(roomy.Truncated);
    }
}
