using System.Numerics;
using Ridgeline.Content.Scenes;
using Ridgeline.Content.World;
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
        Assert.False(data.SamplePosition(lake, out _, 1f));
        // Props stand on ground that is walkable around them but not at their trunks.
        var blockedTrunks = 0;
        var trees = 0;
        foreach (var p in OutdoorWorld.Props)
        {
            if (!ReferenceEquals(p.Mesh, Scenery.Conifer) && !ReferenceEquals(p.Mesh, Scenery.Broadleaf))
                continue;
            trees++;
            if (!data.IsWalkable(p.Position.X, p.Position.Z))
                blockedTrunks++;
        }
        Assert.True(trees > 100);
        Assert.Equal(trees, blockedTrunks);
    }
}
