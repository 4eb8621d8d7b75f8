using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Engine.Tests.Navigation;

public class NavAgentTests
{
    private static NavAgent Spawn(TestWorld t, Vector3 at, float speed = 3.5f, float stopping = 0f)
    {
        var o = t.World.CreateObject("Agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        return a;
    }

    private static TestWorld WorldWithBox()
    {
        var t = new TestWorld();
        NavMesh.Of(t.World).SetData(NavFixture.FlatWithBox());
        return t;
    }

    private static int StepUntil(TestWorld t, Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return i;
            t.Step();
        }
        return maxFrames;
    }

    [Fact]
    public void Remaining_distance_is_zero_without_a_destination_unknown_while_planned_then_along_the_path()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        t.Step();
        Assert.Equal(0f, a.RemainingDistance);
        Assert.False(a.HasPath);

        Assert.True(a.SetDestination(NavFixture.At(8f, 0.3f)));
        Assert.True(a.PathPending);
        Assert.Equal(float.PositiveInfinity, a.RemainingDistance);

        t.Step();
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        // Along the path around the box, not the straight 16 m through it.
        Assert.InRange(a.RemainingDistance, 16.2f, 17.5f);
        Assert.Equal(NavFixture.At(8f, 0.3f), a.Destination);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_around_the_obstacle_and_stops_at_its_stopping_distance(float stopping)
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f), stopping: stopping);
        var goal = NavFixture.At(8f, 0.3f);
        a.SetDestination(goal);

        var frames = StepUntil(t, () => a.HasPath && a.RemainingDistance <= a.StoppingDistance && a.Velocity.Length() < 0.01f);
        // 17 m at 3.5 m/s with starting and braking takes about five seconds.
        Assert.InRange(frames, 240, 480);
        Assert.InRange(Vector3.Distance(a.Transform.Position, goal), stopping - 0.05f, stopping + 0.3f);
        Assert.Equal(NavFixture.Ground, a.Transform.Position.Y, 3);
        // It stays stopped.
        t.Step(60);
        Assert.InRange(Vector3.Distance(a.Transform.Position, goal), stopping - 0.05f, stopping + 0.3f);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void While_walking_the_agent_keeps_to_walkable_ground_at_its_speed_and_faces_its_way()
    {
        using var t = WorldWithBox();
        var data = NavMesh.Of(t.World).Data!;
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        a.SetDestination(NavFixture.At(8f, 0.3f));
        var fastest = 0f;
        for (var i = 0; i < 200; i++)
        {
            t.Step();
            var p = a.Transform.Position;
            Assert.True(data.IsWalkable(p.X, p.Z), $"frame {i}: {p} is off the surface");
            fastest = MathF.Max(fastest, a.Velocity.Length());
        }
        Assert.InRange(fastest, 3.3f, 3.55f);
        var heading = new Vector2(a.Transform.Forward.X, a.Transform.Forward.Z);
        var moving = Vector2.Normalize(new Vector2(a.Velocity.X, a.Velocity.Z));
        Assert.True(Vector2.Dot(heading, moving) > 0.9f);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_stays_until_resumed()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-15f, -15f));
        a.SetDestination(NavFixture.At(15f, -15f));
        t.Step(60);
        a.Stop();
        Assert.True(a.IsStopped);
        t.Step(60);
        var held = a.Transform.Position;
        t.Step(30);
        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.HasPath);

        a.IsStopped = false;
        t.Step(30);
        Assert.True(a.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void An_unreachable_destination_is_walked_to_its_nearest_reachable_point()
    {
        using var t = new TestWorld();
        NavMesh.Of(t.World).SetData(NavMeshBaker.Bake(NavFixture.Flat(NavFixture.Pen(new Vector2(10f, 10f), 4f))));
        var a = Spawn(t, NavFixture.At(-10f, -10f));
        a.SetDestination(NavFixture.At(10f, 10f));
        StepUntil(t, () => a.HasPath && a.RemainingDistance < 0.01f);
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        var p = a.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(10f, 10f)), 5f, 5.6f);
    }

    [Fact]
    public void Fifty_agents_sent_to_one_point_do_not_end_inside_each_other()
    {
        using var t = WorldWithBox();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 50; i++)
            agents.Add(Spawn(t, NavFixture.At(-16f + i % 10 * 1.5f, -16f + i / 10 * 1.5f)));
        var goal = NavFixture.At(10f, 10f);
        foreach (var a in agents)
            a.SetDestination(goal);
        t.Step(60 * 20);

        var closest = float.PositiveInfinity;
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest >= 0.9f, $"two agents are {closest:F2} m apart");
        // They did come: the crowd gathers round the point.
        foreach (var a in agents)
            Assert.True(Vector3.Distance(a.Transform.Position, goal) < 6f, $"{a.Transform.Position} did not arrive");
    }

    [Fact]
    public void Plans_beyond_the_frame_budget_wait_for_later_frames()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        nav.MaxNodesPerQuery = 64;
        nav.NodeBudgetPerFrame = 64;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
            agents.Add(Spawn(t, NavFixture.At(-15f + i, -8f)));
        foreach (var a in agents)
            a.SetDestination(NavFixture.At(-15f + agents.IndexOf(a), 8f));

        t.Step();
        var waiting = agents.Count(a => a.PathPending);
        Assert.InRange(waiting, 1, 5);
        Assert.True(nav.NodesUsedLastFrame <= 64 + 64);
        t.Step(10);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    [Fact]
    public void Copies_of_a_template_agent_register_and_leave_when_destroyed_or_disabled()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        var template = t.World.CreateTemplate("Enemy");
        var ta = template.AddComponent<NavAgent>();
        ta.Speed = 5f;
        ta.StoppingDistance = 1f;

        var first = t.World.Instantiate(template, NavFixture.At(-10f, 0f), Quaternion.Identity).GetComponent<NavAgent>()!;
        var second = t.World.Instantiate(template, NavFixture.At(-10f, 5f), Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.Equal(5f, first.Speed);
        Assert.Equal(1f, second.StoppingDistance);
        Assert.Equal(2, nav.Agents.Count);

        second.SetDestination(NavFixture.At(10f, 5f));
        t.World.Destroy(first.SceneObject);
        t.Step();
        Assert.Single(nav.Agents);
        second.Enabled = false;
        Assert.Empty(nav.Agents);
        Assert.False(second.PathPending);

        second.Enabled = true;
        Assert.Single(nav.Agents);
        t.Step(30);
        Assert.True(second.Transform.Position.X > -9f);
    }

    [Fact]
    public void A_destination_set_before_the_surface_is_loaded_is_planned_once_it_arrives()
    {
        using var t = new TestWorld();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        Assert.False(a.SetDestination(NavFixture.At(8f, 0.3f)));
        t.Step();
        Assert.Equal(Vector3.Zero, a.Velocity);

        NavMesh.Of(t.World).SetData(NavFixture.FlatWithBox());
        t.Step(30);
        Assert.True(a.HasPath);
        Assert.True(a.Transform.Position.X > -8f);
    }

    [Fact]
    public void A_chased_destination_that_moves_a_little_each_frame_needs_no_new_search()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        var a = Spawn(t, NavFixture.At(-15f, -15f));
        a.SetDestination(NavFixture.At(-5f, -15f));
        t.Step();
        for (var i = 1; i <= 30; i++)
        {
            a.SetDestination(NavFixture.At(-5f + i * 0.05f, -15f));
            Assert.False(a.PathPending);
            t.Step();
            Assert.Equal(0, nav.NodesUsedLastFrame);
        }
        Assert.Equal(-5f + 1.5f, a.PathCorners[^1].X, 3);
        Assert.True(float.IsFinite(a.RemainingDistance));
    }

    [Fact]
    public void Steady_frames_of_fifty_moving_agents_allocate_nothing()
    {
        using var t = WorldWithBox();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 50; i++)
            agents.Add(Spawn(t, NavFixture.At(-16f + i % 10 * 1.5f, -16f + i / 10 * 1.5f)));
        for (var i = 0; i < agents.Count; i++)
            agents[i].SetDestination(NavFixture.At(12f - i % 10, 12f + i / 10));
        t.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 60; f++)
        {
            if (f % 10 == 0)
                for (var i = 0; i < agents.Count; i++)
                    agents[i].SetDestination(NavFixture.At(-12f + (i + f) % 10, 12f - i / 10));
            t.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
