/*
 * Tests the lines that draw the navigation mesh and its agents, without opening a window. A shared
 * helper bakes a small sloping world with one agent under way, and NavOverlayLines turns it into
 * line segments that are read back by index and kind. One test checks the geometry and the counts,
 * the other the radius limit and that rebuilding allocates no memory.
 */
using System.Numerics;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Desktop.Tests;

[Collection(AllocationMeter.Alone)]
public class NavOverlayLineTests
{
    /// <summary>
    /// The ground rises 0.1 per unit of X, so the agent at X = -8 starts at -0.8 and its goal at X
    /// = 8 lies at 0.8. The box at the origin blocks the straight line between them. One step is
    /// run so that the agent has a path before the overlay is built. The caller has to dispose the
    /// world.
    /// </summary>
    private static (World World, NavAgent Agent) FlatWorldWithAgent()
    {
        var world = new World();
        world.Scenes.Add(new SceneDefinition("Test", _ => { }));
        world.Scenes.OpenNow("Test");
        NavMesh.Of(world).SetData(NavMeshBaker.Bake(new NavBakeInput
        {
            HeightAt = static (x, _) => x * 0.1f,
            Min = new Vector2(-20f, -20f),
            Max = new Vector2(20f, 20f),
            Obstacles = [NavObstacle.Box(new Vector3(0f, 0f, 0f), new Vector2(2f, 2f), 2f)],
        }));
        var o = world.CreateObject("Agent");
        o.Transform.Position = new Vector3(-8f, -0.8f, 0.5f);
        var agent = o.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(8f, 0.8f, 0.5f));
        world.Step(1f / 60f);
        return (world, agent);
    }

    [Fact]
    public void The_overlay_drapes_the_surface_over_the_ground_and_shows_each_agents_path_and_ring()
    {
        var (world, agent) = FlatWorldWithAgent();
        using var _ = world;
        var lines = new NavOverlayLines();
        lines.Build(NavMesh.Of(world), Vector3.Zero);

        var kinds = new Dictionary<NavLineKind, int>();
        for (var i = 0; i < lines.Count; i++)
        {
            kinds[lines.Kind(i)] = kinds.GetValueOrDefault(lines.Kind(i)) + 1;
            if (lines.Kind(i) != NavLineKind.Surface)
                continue;
            // Border pieces are short and sit just above the sloping ground at both ends.
            var a = lines.From(i);
            var b = lines.To(i);
            Assert.True(Vector3.Distance(a, b) <= NavOverlayLines.DrapeStep + 0.2f);
            // The expected height is the ground under the point plus Lift: at X = 4 that is 0.4 +
            // Lift.
            Assert.Equal(a.X * 0.1f + NavOverlayLines.Lift, a.Y, 3);
        }
        Assert.True(kinds[NavLineKind.Surface] > 100);
        // A path through n corners is drawn as n - 1 segments. With a single agent in the world
        // there is one heading line, and its ring has 12 sides.
        Assert.Equal(agent.PathCorners.Length - 1, kinds[NavLineKind.Path]);
        Assert.Equal(1, kinds[NavLineKind.Heading]);
        Assert.Equal(12, kinds[NavLineKind.Agent]);
    }

    [Fact]
    public void Building_the_overlay_again_allocates_nothing_and_leaves_far_ground_out()
    {
        var (world, _) = FlatWorldWithAgent();
        using var w = world;
        var nav = NavMesh.Of(world);
        var lines = new NavOverlayLines { SurfaceRadius = 5f };
        lines.Build(nav, new Vector3(-15f, 0f, -15f));
        var near = lines.Count;
        lines.SurfaceRadius = 100f;
        lines.Build(nav, Vector3.Zero);
        Assert.True(lines.Count > near * 2);

        // The same build has already run once above, so any buffers that had to grow have done so
        // before measuring starts. Ten more builds must then allocate nothing at all.
        var measured = AllocationMeter.BytesOf(() =>
        {
            for (var i = 0; i < 10; i++)
                lines.Build(nav, Vector3.Zero);
        });
        Assert.Equal(0, measured);
    }
}
