/*
 * Runs navigation agents in a small test world and checks how they plan, walk, stop and keep
 * apart. Most tests build a flat surface with a box in its middle, place agents with Spawn, set
 * destinations and step the world, then compare positions, velocities and path state. Setting a
 * destination only asks for a path; the search and the movement happen inside a step, between
 * Update and LateUpdate. Sixty steps make one second, so frame counts are chosen from distance and
 * speed. Crowd tests measure the distance between pairs of agents, and the last tests cover
 * allocation and agents that move only every few frames.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Navigation;

/// <summary>
/// Shares its collection with the other class that measures allocations, so xUnit does not run the
/// two at once.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class NavAgentTests
{
    private static NavAgent Spawn(TestWorld t, Vector3 at, float speed = 3.5f, float stopping = 0f)
    {
        var o = t.World.CreateObject("Agent");
        // Placed before the agent component is added, so the agent starts out at this spot rather
        // than at the object's default one.
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        return a;
    }

    /// <summary>
    /// The caller owns the returned world and disposes of it, here through using declarations.
    /// </summary>
    private static TestWorld WorldWithBox()
    {
        var t = new TestWorld();
        NavMesh.Of(t.World).SetData(NavFixture.FlatWithBox());
        return t;
    }

    /// <summary>
    /// Returns how many steps were taken before the condition held, zero if it held at the start.
    /// Running out of frames does not fail: it returns maxFrames, so a caller has to check the
    /// count or the final state itself.
    /// </summary>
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
    public void An_agent_that_stands_still_leaves_its_transform_untouched_and_one_on_its_way_changes_it_once_a_frame()
    {
        using var t = WorldWithBox();
        var still = Spawn(t, NavFixture.At(-8f, 5f));
        var walker = Spawn(t, NavFixture.At(-8f, -5f));
        // Both agents settle on the surface first, and the walker then gets five frames to plan
        // and set off, so the versions read below belong to steady standing and steady walking.
        t.Step(2);
        walker.SetDestination(NavFixture.At(8f, -5f));
        t.Step(5);
        var stillVersion = still.Transform.Version;
        var walkerVersion = walker.Transform.Version;
        t.Step(10);
        // Nothing to tell renderers or the physics about a character standing where it stood.
        Assert.Equal(stillVersion, still.Transform.Version);
        // Moved and turned together: one notice per frame, not one for each.
        Assert.Equal(walkerVersion + 10, walker.Transform.Version);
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
        // Nothing has been stepped since the destination was set, so the path is still only asked
        // for and its length is reported as infinite rather than zero.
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

        // Being near enough is not the end: the speed must have dropped too, or the distance below
        // would be measured while the agent still brakes.
        var frames = StepUntil(t, () => a.HasPath && a.RemainingDistance <= a.StoppingDistance && a.Velocity.Length() < 0.01f);
        // 17 m at 3.5 m/s with starting and braking takes about five seconds.
        Assert.InRange(frames, 240, 480);
        // The lower bound matters as much as the upper: with a stopping distance of 1.5 the agent
        // has to stand between 1.45 and 1.8 m away, neither short of it nor run past it.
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
        // 200 frames at 3.5 m/s cover less than 11.7 m of a path longer than 16 m, so the agent is
        // still walking at the end and its velocity gives a usable direction.
        for (var i = 0; i < 200; i++)
        {
            t.Step();
            var p = a.Transform.Position;
            Assert.True(data.IsWalkable(p.X, p.Z), $"frame {i}: {p} is off the surface");
            fastest = MathF.Max(fastest, a.Velocity.Length());
        }
        // The agent must come close to its speed of 3.5 and must not exceed it by more than a
        // small margin.
        Assert.InRange(fastest, 3.3f, 3.55f);
        var heading = new Vector2(a.Transform.Forward.X, a.Transform.Forward.Z);
        var moving = Vector2.Normalize(new Vector2(a.Velocity.X, a.Velocity.Z));
        // A dot product above 0.9 means that facing and movement differ by less than about 26
        // degrees.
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
        // One second to brake; the position read after it is compared exactly, so even slow
        // creeping would fail.
        t.Step(60);
        var held = a.Transform.Position;
        t.Step(30);
        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        // Stopping keeps the path, so clearing the flag is enough to walk on and no new
        // destination is set below.
        Assert.True(a.HasPath);

        a.IsStopped = false;
        t.Step(30);
        Assert.True(a.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void An_unreachable_destination_is_walked_to_its_nearest_reachable_point()
    {
        using var t = new TestWorld();
        // The pen closes the goal in, so the search can only reach a point outside it.
        NavMesh.Of(t.World).SetData(NavMeshBaker.Bake(NavFixture.Flat(NavFixture.Pen(new Vector2(10f, 10f), 4f))));
        var a = Spawn(t, NavFixture.At(-10f, -10f));
        a.SetDestination(NavFixture.At(10f, 10f));
        // The distance left runs to the end of the partial path, not to the destination, so it
        // falls to zero although the goal is never reached.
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
        // Ten columns and five rows, 1.5 m apart; the integer division picks the row. Agent 23
        // stands in column 3 of row 2, at (-11.5, -13).
        for (var i = 0; i < 50; i++)
            agents.Add(Spawn(t, NavFixture.At(-16f + i % 10 * 1.5f, -16f + i / 10 * 1.5f)));
        var goal = NavFixture.At(10f, 10f);
        foreach (var a in agents)
            a.SetDestination(goal);
        // The farthest start is about 37 m from the goal, some 10.5 s at 3.5 m/s, which leaves the
        // rest of the 20 s for the crowd to settle.
        t.Step(60 * 20);

        var closest = float.PositiveInfinity;
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest >= 0.9f, $"two agents are {closest:F2} m apart");
        // They did come: the crowd gathers round the point, and it has settled rather than shoving forever.
        foreach (var a in agents)
        {
            Assert.True(Vector3.Distance(a.Transform.Position, goal) < 6f, $"{a.Transform.Position} did not arrive");
            Assert.True(a.Velocity.Length() < 0.05f, $"an agent still moves at {a.Velocity.Length():F2} m/s");
        }
        // The limit of 6 m above holds for each agent; the average shows that the crowd as a whole
        // is packed round the goal and not standing in a wide ring.
        Assert.True(agents.Average(a => Vector3.Distance(a.Transform.Position, goal)) < 3.5f);
    }

    // The push apart passes over cells beyond the widest agent's reach: a wide one among narrow ones
    // must still be kept clear of, from whichever side it comes; wider than a bucket, nothing is passed over.
    [Theory]
    [InlineData(1.2f)]
    [InlineData(1.9f)]
    public void A_wide_agent_in_a_crowd_of_narrow_ones_is_never_walked_into(float wideRadius)
    {
        using var t = WorldWithBox();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            var a = Spawn(t, NavFixture.At(-16f + i % 6 * 1.5f, -16f + i / 6 * 1.5f));
            a.Radius = 0.3f;
            agents.Add(a);
        }
        // The narrow rows end at z = -10, so the wide agent starts 4 m clear of them, and any
        // overlap found later comes from the walk and not from the setup.
        var wide = Spawn(t, NavFixture.At(-16f, -6f));
        wide.Radius = wideRadius;
        agents.Add(wide);
        var goal = NavFixture.At(10f, 10f);
        foreach (var a in agents)
            a.SetDestination(goal);
        // Watched every frame of the walk and the crowding at the goal, not only once all has settled.
        var deepest = 0f;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            t.Step();
            // Overlap is the sum of the radii less the distance between centres. With 1.2 and 0.3,
            // centres 1.48 m apart give 0.02, which passes; agents standing clear give a negative
            // number and leave the maximum alone.
            foreach (var a in agents)
                if (a != wide)
                    deepest = MathF.Max(deepest, wideRadius + a.Radius - Vector3.Distance(a.Transform.Position, wide.Transform.Position));
        }
        Assert.True(deepest < 0.05f, $"an agent stood {deepest:F2} m inside the wide one");
    }

    // Around most cells the nine neighbouring cells fall in nine buckets and are taken as they are;
    // around a few two share one, and the neighbourhood is searched for it. A crowd packed onto one
    // spot is parted on either kind.
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(7f, 7f, false)]
    public void A_crowd_packed_onto_one_spot_is_parted_whether_or_not_its_cells_share_a_bucket(float x, float z, bool shared)
    {
        // Confirms that the spot is of the kind the case is meant for. If cells or buckets are
        // ever laid out differently, the test fails here instead of quietly trying the same kind
        // twice.
        Assert.Equal(shared, NavMesh.CellsShareABucket(new Vector2(x, z)));
        using var t = new TestWorld();
        NavMesh.Of(t.World).SetData(NavMeshBaker.Bake(NavFixture.Flat()));
        var agents = new List<NavAgent>();
        for (var i = 0; i < 24; i++)
            agents.Add(Spawn(t, NavFixture.At(x + i % 5 * 0.05f, z + i / 5 * 0.05f)));
        // No destination is set: agents without anywhere to go must be parted as well.
        t.Step(60 * 3);

        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) >= 0.95f, $"agents {i} and {j} overlap");
    }

    [Fact]
    public void A_stopped_agent_holds_its_ground_and_a_walker_goes_round_it()
    {
        using var t = WorldWithBox();
        // Stands exactly on the straight line between the walker's start and its goal, so the
        // walker cannot arrive without going round.
        var standing = Spawn(t, NavFixture.At(0f, 10f));
        standing.Stop();
        var walker = Spawn(t, NavFixture.At(-8f, 10f));
        walker.SetDestination(NavFixture.At(8f, 10f));
        var closest = float.PositiveInfinity;
        // The 16 m take about 4.6 s at full speed; 400 frames leave some two seconds for the
        // detour and for coming to rest.
        for (var i = 0; i < 400; i++)
        {
            t.Step();
            closest = MathF.Min(closest, Vector3.Distance(standing.Transform.Position, walker.Transform.Position));
        }
        // The stopped agent may not be nudged aside either, so the whole detour is the walker's.
        Assert.True(Vector3.Distance(standing.Transform.Position, NavFixture.At(0f, 10f)) < 0.01f);
        Assert.True(closest >= 0.95f, $"the walker came within {closest:F2} m");
        Assert.True(Vector3.Distance(walker.Transform.Position, NavFixture.At(8f, 10f)) < 0.2f);
    }

    [Fact]
    public void An_agent_pushed_out_of_sight_of_its_next_corner_plans_again()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        a.SetDestination(NavFixture.At(8f, 0.3f));
        t.Step();
        var first = a.PathCorners[1];
        // Moved bodily to the far side of the box, the corner it was heading for is hidden behind it.
        a.Transform.Position = NavFixture.At(0.3f, first.Z > 0f ? -4f : 4f);
        t.Step(30);
        Assert.True(a.HasPath);
        // Another corner as the next one shows that a new path was made rather than the old one
        // followed.
        Assert.NotEqual(first, a.PathCorners[a.NextCornerIndex]);
        t.Step(300);
        Assert.True(Vector3.Distance(a.Transform.Position, NavFixture.At(8f, 0.3f)) < 0.2f);
    }

    [Fact]
    public void An_agent_far_off_the_surface_stays_put_without_a_path_and_disturbs_nobody()
    {
        using var t = WorldWithBox();
        var lost = Spawn(t, NavFixture.At(60f, 0f));
        var walker = Spawn(t, NavFixture.At(-15f, -15f));
        walker.SetDestination(NavFixture.At(15f, -15f));
        // Accepted although the agent itself is off the surface. Without any surface the same call
        // returns false, as a later test shows.
        Assert.True(lost.SetDestination(NavFixture.At(0f, 10f)));
        t.Step(120);

        Assert.False(lost.IsOnNavMesh);
        Assert.False(lost.HasPath);
        Assert.Equal(NavPathStatus.Invalid, lost.PathStatus);
        // The destination is kept but cannot be planned to, so the distance stays unknown instead
        // of dropping to zero, which would look like arrival.
        Assert.Equal(float.PositiveInfinity, lost.RemainingDistance);
        Assert.Equal(NavFixture.At(60f, 0f), lost.Transform.Position);
        Assert.True(walker.Transform.Position.X > -12f);

        // Warped back onto the surface it goes on its way.
        Assert.False(lost.Warp(NavFixture.At(60f, 0f)));
        // Warp reports whether the agent landed on the surface. The destination is not set again
        // after it: the one given earlier must still be in force.
        Assert.True(lost.Warp(NavFixture.At(18f, 0f)));
        t.Step(600);
        Assert.True(Vector3.Distance(lost.Transform.Position, NavFixture.At(0f, 10f)) < 0.2f);
    }

    [Fact]
    public void An_agent_made_a_little_off_the_surface_steps_onto_it_and_plans_from_there()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(0f, 0f)); // in the middle of the box, 2.5 m from walkable ground
        Assert.True(a.SetDestination(NavFixture.At(10f, 0f)));
        // A single step has to do both: move the agent onto walkable ground and plan from there.
        t.Step();
        Assert.True(a.IsOnNavMesh);
        Assert.True(a.HasPath);
        Assert.True(NavMesh.Of(t.World).Data!.IsWalkable(a.Transform.Position.X, a.Transform.Position.Z));
        t.Step(300);
        Assert.True(Vector3.Distance(a.Transform.Position, NavFixture.At(10f, 0f)) < 0.2f);
    }

    [Fact]
    public void Plans_beyond_the_frame_budget_wait_for_later_frames()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        // A budget no larger than one full search means that six requests made together cannot all
        // be served in one frame.
        nav.MaxNodesPerQuery = 64;
        nav.NodeBudgetPerFrame = 64;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
            agents.Add(Spawn(t, NavFixture.At(-15f + i, -8f)));
        // Each agent goes straight across to its own column, so the searches are alike and share
        // no goal.
        foreach (var a in agents)
            a.SetDestination(NavFixture.At(-15f + agents.IndexOf(a), 8f));

        t.Step();
        var waiting = agents.Count(a => a.PathPending);
        // At least one agent is served and at least one has to wait, so the budget neither blocks
        // planning nor is ignored.
        Assert.InRange(waiting, 1, 5);
        // The bound leaves room for one whole search on top of the budget, as a search begun with
        // some budget left may overrun it.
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
        // Two, not three: the template's own agent is not registered, only its copies.
        Assert.Equal(2, nav.Agents.Count);

        second.SetDestination(NavFixture.At(10f, 5f));
        t.World.Destroy(first.SceneObject);
        // The destroyed agent is checked for after a step, whereas disabling, below, must take the
        // agent off the list at once.
        t.Step();
        Assert.Single(nav.Agents);
        second.Enabled = false;
        Assert.Empty(nav.Agents);
        Assert.False(second.PathPending);

        // No destination is given after this, so the agent has to take up the earlier one again to
        // get past x = -9.
        second.Enabled = true;
        Assert.Single(nav.Agents);
        t.Step(30);
        Assert.True(second.Transform.Position.X > -9f);
    }

    [Fact]
    public void Taking_the_surface_away_stands_every_agent_and_unknows_its_way()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        var a = Spawn(t, NavFixture.At(-15f, -15f));
        a.SetDestination(NavFixture.At(15f, -15f));
        t.Step(30);
        nav.SetData(null);
        // One step lets the agent notice that the surface is gone; from the position read after
        // it, it must not move at all.
        t.Step();
        var held = a.Transform.Position;
        t.Step(30);
        Assert.Equal(held, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.False(a.HasPath);
        // Infinite and not zero: the destination outlives the surface, which is why the agent can
        // go on once one is set again.
        Assert.Equal(float.PositiveInfinity, a.RemainingDistance);
        Assert.False(nav.SamplePosition(held, out _, 5f));

        // Given one again, the agent plans from where it stands and goes on.
        nav.SetData(NavFixture.FlatWithBox());
        t.Step(600);
        Assert.True(Vector3.Distance(a.Transform.Position, NavFixture.At(15f, -15f)) < 0.2f);
    }

    [Fact]
    public void A_destination_set_before_the_surface_is_loaded_is_planned_once_it_arrives()
    {
        using var t = new TestWorld();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        // False says that no path can be planned now, but the destination is remembered: it is not
        // set again once the surface arrives.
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
        // The goal moves 0.05 m a frame along open ground. The end of the existing path is moved
        // with it, so no request becomes pending and no search node is used in any of the 30
        // frames.
        for (var i = 1; i <= 30; i++)
        {
            a.SetDestination(NavFixture.At(-5f + i * 0.05f, -15f));
            Assert.False(a.PathPending);
            t.Step();
            Assert.Equal(0, nav.NodesUsedLastFrame);
        }
        // Thirty moves of 0.05 m add up to 1.5, so the last corner has to lie at x = -3.5.
        Assert.Equal(-5f + 1.5f, a.PathCorners[^1].X, 3);
        Assert.True(float.IsFinite(a.RemainingDistance));
    }

    /// <summary>
    /// Sets the destination in Update and records in LateUpdate what the agent has made of it, so a
    /// test can see what happened between the two within one frame.
    /// </summary>
    private sealed class Chaser : Behaviour
    {
        public NavAgent? Agent;
        public Vector3 Goal;
        public float SeenInLateUpdate = -1f;
        public Vector3 PositionInLateUpdate;

        protected override void Update() => Agent!.SetDestination(Goal);

        protected override void LateUpdate()
        {
            SeenInLateUpdate = Agent!.RemainingDistance;
            PositionInLateUpdate = Agent.Transform.Position;
        }
    }

    /// <summary>
    /// Makes one agent from the template during its first Update and sends it off; later updates do
    /// nothing because Made is set.
    /// </summary>
    private sealed class AgentMaker : Behaviour
    {
        public SceneObject? Template;
        public NavAgent? Made;

        protected override void Update()
        {
            if (Made != null)
                return;
            Made = Instantiate(Template!, NavFixture.At(-10f, 10f), Quaternion.Identity).GetComponent<NavAgent>();
            Made!.SetDestination(NavFixture.At(10f, 10f));
        }
    }

    [Fact]
    public void An_agent_made_during_a_frame_first_moves_in_the_next()
    {
        using var t = WorldWithBox();
        var template = t.World.CreateTemplate("Walker");
        template.AddComponent<NavAgent>();
        var maker = t.World.CreateObject("Maker").AddComponent<AgentMaker>();
        maker.Template = template;

        // The agent comes into being in the Update of this step and already has a destination, yet
        // it must not move until the following step.
        t.Step();
        Assert.NotNull(maker.Made);
        Assert.Equal(NavFixture.At(-10f, 10f), maker.Made!.Transform.Position);
        Assert.Equal(Vector3.Zero, maker.Made.Velocity);
        t.Step();
        Assert.True(maker.Made.Transform.Position.X > -10f);
    }

    [Fact]
    public void A_destination_set_in_update_is_planned_and_walked_before_late_update_of_the_same_frame()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-8f, 0.3f));
        var chaser = a.SceneObject.AddComponent<Chaser>();
        chaser.Agent = a;
        chaser.Goal = NavFixture.At(8f, 0.3f);
        t.Step();
        // An infinite distance here would mean that the path was still waiting when LateUpdate
        // ran.
        Assert.True(float.IsFinite(chaser.SeenInLateUpdate));
        Assert.True(chaser.PositionInLateUpdate.X > -8f);
    }

    [Theory]
    // agents, goal x, goal z (2.7 is against the box's north side), stopping distance, seed
    [InlineData(30, 4f, 12f, 1f, 1)]
    [InlineData(40, -2f, 2.7f, 0f, 10)]
    [InlineData(120, -6f, 12f, 0f, 4)]
    public void Crowds_scattered_over_the_ground_gather_still_and_apart(int count, float gx, float gz, float stopping, int seed)
    {
        using var t = WorldWithBox();
        // A fixed seed gives the same sequence of numbers on each run, so a failing scatter can be
        // repeated.
        var rng = new Random(seed);
        var agents = new List<NavAgent>();
        // NextSingle lies in [0, 1), so both coordinates fall between -18 and 18. Agents may start
        // close together or within the box, and have to sort that out too.
        for (var i = 0; i < count; i++)
            agents.Add(Spawn(t, NavFixture.At(rng.NextSingle() * 36f - 18f, rng.NextSingle() * 36f - 18f), stopping: stopping));
        var goal = NavFixture.At(gx, gz);
        foreach (var a in agents)
            a.SetDestination(goal);
        t.Step(60 * 30);

        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].Velocity.Length() < 0.05f, $"agent {i} still moves at {agents[i].Velocity.Length():F2} m/s");
            // The space a crowd needs grows with its count, so its radius grows with the square
            // root: 30 agents with a stopping distance of 1 may stand up to about 5.4 m away, 120
            // with none up to about 8.8 m.
            Assert.True(Vector3.Distance(agents[i].Transform.Position, goal) < 0.8f * MathF.Sqrt(count) + stopping, $"agent {i} stands off at {agents[i].Transform.Position}");
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) >= 0.95f, $"agents {i} and {j} overlap");
        }
    }

    [Fact]
    public void A_pack_chasing_a_wandering_target_keeps_apart_and_closes_in_when_it_stops()
    {
        using var t = WorldWithBox();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
            agents.Add(Spawn(t, NavFixture.At(-16f + i % 5 * 1.2f, -16f + i / 5 * 1.2f), stopping: 1f));
        var closest = float.PositiveInfinity;
        var target = NavFixture.At(8f, 8f);
        for (var f = 0; f < 60 * 25; f++)
        {
            // The target strolls round a circle for 15 s, then stands.
            if (f < 60 * 15)
            {
                // A quarter of a radian per second on a circle of 6 m is 1.5 m/s, well below the
                // agents' 3.5, and in 15 s the target covers a little more than half the circle.
                var angle = f * TestWorld.Dt * 0.25f;
                target = NavFixture.At(8f + 6f * MathF.Cos(angle), 8f + 6f * MathF.Sin(angle));
            }
            // All of them are given the target on each frame, also while it stands still, so
            // repeating the same destination must not keep a settled agent moving.
            foreach (var a in agents)
                a.SetDestination(target);
            t.Step();
            // Distances are sampled on each tenth frame, which keeps the 190 pairs from being
            // measured 1500 times.
            if (f % 10 == 0)
                for (var i = 0; i < agents.Count; i++)
                    for (var j = i + 1; j < agents.Count; j++)
                        closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        Assert.True(closest >= 0.9f, $"two agents came within {closest:F2} m");
        foreach (var a in agents)
        {
            Assert.True(a.Velocity.Length() < 0.05f, $"an agent still moves at {a.Velocity.Length():F2} m/s");
            Assert.True(Vector3.Distance(a.Transform.Position, target) < 5f, $"{a.Transform.Position} hangs back");
        }
    }

    [Fact]
    public void An_agent_that_has_arrived_follows_its_goal_as_soon_as_it_moves_off()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-15f, 10f), stopping: 1f);
        var target = NavFixture.At(-10f, 10f);
        a.SetDestination(target);
        // Only 4 m lie between the start and the stopping distance, so three seconds are enough to
        // arrive and come to rest.
        t.Step(180);
        Assert.True(a.RemainingDistance <= 1.05f);
        // The target edges away a little at a time; the agent keeps within reach, never waiting to fall behind.
        var worst = 0f;
        for (var i = 0; i < 240; i++)
        {
            // This is 0.6 m/s, and 2.4 m over the loop. An agent that did not set off again would
            // end about 3.4 m behind, far over the limit of 1.3.
            target += new Vector3(0.01f, 0f, 0f);
            a.SetDestination(target);
            t.Step();
            worst = MathF.Max(worst, Vector3.Distance(a.Transform.Position, target));
        }
        Assert.True(worst < 1.3f, $"fell {worst:F2} m behind");
    }

    [Fact]
    public void One_that_stopped_behind_a_crowd_walks_on_when_the_crowd_is_gone()
    {
        using var t = WorldWithBox();
        var goal = NavFixture.At(10f, 10f);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
            agents.Add(Spawn(t, NavFixture.At(-16f + i % 4 * 1.5f, 8f + i / 4 * 1.5f)));
        foreach (var a in agents)
            a.SetDestination(goal);
        t.Step(60 * 20);
        // The outermost agent is the one held back by the others. The two checks after it make
        // sure of that: it has stopped, and it is well short of the goal.
        var last = agents.MaxBy(a => Vector3.Distance(a.Transform.Position, goal))!;
        Assert.True(Vector3.Distance(last.Transform.Position, goal) > 1.5f);
        Assert.True(last.Velocity.Length() < 0.05f);

        foreach (var a in agents)
            if (a != last)
                t.World.Destroy(a.SceneObject);
        // The destination is not set again; the agent has to notice by itself that the way is
        // free.
        t.Step(60 * 3);
        Assert.True(Vector3.Distance(last.Transform.Position, goal) < 0.1f);
    }

    [Fact]
    public void A_chase_after_a_target_that_keeps_its_distance_never_stalls()
    {
        using var t = WorldWithBox();
        var a = Spawn(t, NavFixture.At(-17f, 12f), speed: 3.5f);
        var target = NavFixture.At(-12f, 12f);
        // The target walks 14 m in the first four seconds, from x = -12 to 2, and then stands for
        // two, enough to close a gap of about 5 m at 3.5 m/s.
        for (var i = 0; i < 60 * 6; i++)
        {
            // The target walks off at the agent's own speed, so the distance left hardly changes.
            target += new Vector3(3.5f * TestWorld.Dt * (i < 60 * 4 ? 1f : 0f), 0f, 0f);
            a.SetDestination(target);
            t.Step();
            // The first second is left out because the agent is still getting up to speed, and the
            // check ends when the target stops, since slowing down is right from then on.
            if (i > 60 && i < 60 * 4)
                Assert.True(a.Velocity.Length() > 3f, $"frame {i}: the chase slowed to {a.Velocity.Length():F2} m/s");
        }
        // Once the target stands, the agent catches up.
        Assert.True(Vector3.Distance(a.Transform.Position, target) < 0.2f);
    }

    [Fact]
    public void A_chased_destination_behind_the_obstacle_moves_the_path_end_then_is_planned_again_once_it_drifts_far()
    {
        using var t = WorldWithBox();
        var nav = NavMesh.Of(t.World);
        // At 0.5 m/s the agent covers about a third of a metre in the 40 frames, so it stays on
        // the first part of its path while the goal drifts.
        var a = Spawn(t, NavFixture.At(-10f, 0.3f), speed: 0.5f);
        a.SetDestination(NavFixture.At(8f, 0.3f));
        t.Step();
        Assert.True(a.PathCorners.Length > 2); // round the box, still far from the last leg
        var searches = 0;
        for (var i = 1; i <= 40; i++)
        {
            a.SetDestination(NavFixture.At(8f, 0.3f + i * 0.2f));
            t.Step();
            // A frame that used any nodes counts as one search.
            if (nav.NodesUsedLastFrame > 0)
                searches++;
            // Up to here the goal has drifted 3 m, and the path end has only been moved along with
            // it.
            if (i <= 15)
                Assert.Equal(0, searches);
        }
        // 8 m of drift in all: planned again once or twice, not every frame.
        Assert.InRange(searches, 1, 3);
        // The end must match the last goal exactly, 0.3 + 40 * 0.2 = 8.3, even if the final moves
        // caused no search.
        Assert.Equal(NavFixture.At(8f, 8.3f), a.PathCorners[^1]);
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
        // Half a second before measuring lets the first plans be made and the agents get moving.
        t.Step(30);

        var measured = AllocationMeter.BytesOf(() =>
        {
            for (var f = 0; f < 60; f++)
            {
                // Destinations are set inside the measured part too. On its first frame the crowd
                // is sent across to the other side, so the work of planning a new way is counted
                // along with plain walking.
                if (f % 10 == 0)
                    for (var i = 0; i < agents.Count; i++)
                        agents[i].SetDestination(NavFixture.At(-12f + (i + f) % 10, 12f - i / 10));
                t.Step();
            }
        });
        Assert.Equal(0, measured);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    public void An_agent_at_a_lower_move_rate_moves_only_on_its_phase_and_covers_the_same_ground(int interval, int phase)
    {
        using var t = WorldWithBox();
        var full = Spawn(t, NavFixture.At(-8f, -5f), speed: 2f);
        var slow = Spawn(t, NavFixture.At(-8f, 5f), speed: 2f);
        slow.MoveInterval = interval;
        slow.MovePhase = phase;
        t.Step(2);
        full.SetDestination(NavFixture.At(8f, -5f));
        slow.SetDestination(NavFixture.At(8f, 5f));
        // Six moves of the slow agent, however long its interval is, bring it up to speed before
        // its moves are counted.
        t.Step(interval * 6);
        var moves = 0;
        for (var i = 0; i < interval * 10; i++)
        {
            var version = slow.Transform.Version;
            t.Step();
            // An unchanged version means that the agent did not move in this frame; the frames
            // that get past this must all be on its phase.
            if (slow.Transform.Version == version)
                continue;
            moves++;
            // With an interval of 4 and a phase of 1 the moves fall on frames 3, 7 and 11; with a
            // phase of 3 they fall on 1, 5 and 9.
            Assert.Equal(0, (t.World.Time.FrameCount + phase) % interval);
            // Its motion is that of its whole move, not of the one frame it took.
            Assert.InRange(slow.Velocity.Length(), 1.5f, 2.05f);
        }
        // Ten intervals hold ten moves, so none was skipped and none was made twice.
        Assert.Equal(10, moves);
        // Between its moves it keeps its speed, for whatever animates it.
        Assert.InRange(slow.Velocity.Length(), 1.5f, 2.05f);
        Assert.InRange(slow.Transform.Position.X - full.Transform.Position.X, -0.1f, 0.1f);
        StepUntil(t, () => full.RemainingDistance < 0.05f && slow.RemainingDistance < 0.05f);
        Assert.InRange(Vector3.Distance(slow.Transform.Position, NavFixture.At(8f, 5f)), 0f, 0.05f);
    }
}
