/*
 * Compares the level's walkable surface with the terrain, water and props it has to respect. The
 * surface is reached in two ways: directly through WorldNavigation.Surface, and through NavMesh.Of
 * on a world with the level open. Positions given as two components hold world X and Z, so their Y
 * goes into Z and the height comes from OutdoorWorld.HeightAt.
 */
using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Game.Tests;

public class LevelNavigationTests
{
    [Fact]
    public void The_level_opens_with_its_walkable_surface_logged_once()
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        var nav = NavMesh.Of(g.World);
        Assert.NotNull(nav.Data);
        Assert.Single(g.Log.Texts(LogLevel.Info), t => t.StartsWith("Navigation surface: ", StringComparison.Ordinal));

        // The log still holds the line from the first opening, so a single match here means that
        // opening the level again added no second one.
        g.World.Scenes.OpenNow("Level");
        g.Step();
        Assert.Single(g.Log.Texts(LogLevel.Info), t => t.StartsWith("Navigation surface: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Enemies_can_walk_from_the_spawn_point_to_the_player_and_not_into_the_lake()
    {
        var data = WorldNavigation.Surface;
        var spawn = new Vector3(LevelScene.SpawnPointPosition.X, OutdoorWorld.HeightAt(LevelScene.SpawnPointPosition.X, LevelScene.SpawnPointPosition.Y), LevelScene.SpawnPointPosition.Y);
        var player = new Vector3(0f, OutdoorWorld.SpawnAreaHeight, 0f);
        Assert.True(data.SamplePosition(spawn, out _, 1f));
        Assert.True(data.SamplePosition(player, out _, 1f));

        using var g = new GameWorld().Open("Level");
        var path = new NavMeshPath();
        Assert.True(NavMesh.Of(g.World).CalculatePath(spawn, player, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // The lake's middle is under water: the nearest walkable point is its shore.
        var lake = new Vector3(Heightfield.LakeCentre.X, 0f, Heightfield.LakeCentre.Y);
        Assert.False(data.IsWalkable(lake.X, lake.Z));
        // The sample is limited to a distance of 1, so it fails although a shore exists farther
        // out.
        Assert.False(data.SamplePosition(lake, out _, 1f));
        // Props stand on ground that is walkable around them but not at their trunks.
        var blockedTrunks = 0;
        var trees = 0;
        foreach (var p in OutdoorWorld.Props)
        {
            // Trees are recognised by mesh instance, not by name.
            if (!ReferenceEquals(p.Mesh, Scenery.Conifer) && !ReferenceEquals(p.Mesh, Scenery.Broadleaf))
                continue;
            trees++;
            if (!data.IsWalkable(p.Position.X, p.Position.Z))
                blockedTrunks++;
        }
        // Without this lower bound the equality below would also hold for zero trees.
        Assert.True(trees > 100);
        Assert.Equal(trees, blockedTrunks);

        // No walkable cell lies inside a rock the player could bump into: every point of a rock's mesh
        // that stands above the step height is off the surface.
        foreach (var p in OutdoorWorld.Props)
        {
            if (Array.IndexOf(Scenery.Rocks, p.Mesh) < 0)
                continue;
            // Yaw is in degrees. A mesh point is scaled first, then turned, then moved to the
            // prop's position.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * (MathF.PI / 180f));
            foreach (var v in p.Mesh.Positions)
            {
                var w = p.Position + Vector3.Transform(v * p.Scale, turn);
                // Height is measured from the ground under this very point, not under the rock's
                // centre, so a slope does not distort it.
                if (w.Y - OutdoorWorld.HeightAt(w.X, w.Z) > 0.35f)
                    Assert.False(data.IsWalkable(w.X, w.Z), $"rock point {w} is walkable");
            }
        }
    }

    [Fact]
    public void An_agent_walks_the_level_from_the_spawn_point_to_the_player_on_the_ground()
    {
        using var g = new GameWorld().Open("Level");
        var o = g.World.CreateObject("Walker");
        var start = new Vector3(LevelScene.SpawnPointPosition.X, 0f, LevelScene.SpawnPointPosition.Y);
        o.Transform.Position = start with { Y = OutdoorWorld.HeightAt(start.X, start.Z) };
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 1.5f;
        agent.Radius = WorldNavigation.AgentRadius;
        var player = g.Player.Transform.Position;
        Assert.True(agent.SetDestination(player));

        var data = NavMesh.Of(g.World).Data!;
        // At 60 steps a second this allows 12 seconds. Arrival needs a path, a short remaining
        // distance and almost no speed, so passing through the stopping range does not end the
        // walk.
        for (var i = 0; i < 60 * 12 && !(agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity.Length() < 0.05f); i++)
        {
            g.Step();
            var p = agent.Transform.Position;
            Assert.Equal(OutdoorWorld.HeightAt(p.X, p.Z), p.Y, 3);
            Assert.True(data.IsWalkable(p.X, p.Z));
        }
        // The range brackets the stopping distance of 1.5. An agent that used up its steps on the
        // way fails here.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, player), 1.3f, 2f);
    }
}
