/*
 * Probes the opened level with rays and dropped or rolled bodies, and compares the results with
 * the height function, prop list and wall list that describe the island. GameWorld supplies the
 * stepped scene, and Physics.Of gives the ray queries for that same world. The ray tests need no
 * stepping, while the crate and the ball need seconds of simulated time to come to rest or reach
 * the wall.
 */
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.Tests;

/// <summary>The level's island as the physics world sees it: ground, trunks, rocks and the water's edge.</summary>
public class LevelPhysicsTests
{
    /// <summary>
    /// Layers are bit numbers, so the mask has just the ground layer's bit set and rays using it
    /// pass through figures and items on other layers.
    /// </summary>
    private static readonly int GroundMask = 1 << GameLayers.Ground;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.3f, -7.7f)]
    [InlineData(-40f, 35f)]
    public void Rays_down_meet_the_ground_where_it_is_drawn(float x, float z)
    {
        using var game = new GameWorld().Open("Level");
        var physics = Physics.Of(game.World);
        // Starting at height 80 with a length of 200, the ray reaches down to -120.
        Assert.True(physics.Raycast(new Vector3(x, 80f, z), -Vector3.UnitY, out var hit, 200f, GroundMask));
        // A tree or rock may stand on the spot; otherwise it is the terrain at its drawn height.
        if (hit.Collider is TerrainCollider)
            Assert.Equal(OutdoorWorld.HeightAt(x, z), hit.Point.Y, 3);
        else
            Assert.True(hit.Point.Y >= OutdoorWorld.HeightAt(x, z) - 0.5f);
    }

    [Fact]
    public void A_box_dropped_in_the_arena_lands_and_rests()
    {
        using var game = new GameWorld().Open("Level");
        // No wave: enemies walking from the spawn point to the player would shove the crate along.
        game.Spawner.initialWaveEnemyCount = 0;
        var crate = game.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(3f, OutdoorWorld.HeightAt(3f, 5f) + 6f, 5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = crate.AddComponent<RigidBody>();
        game.StepSeconds(5f);
        var p = crate.Transform.Position;
        // The crate's centre rests half its 0.6 side, 0.3, above flat ground. The range leaves
        // room for slight sinking and for a slope under the box.
        Assert.InRange(p.Y - OutdoorWorld.HeightAt(p.X, p.Z), 0.25f, 0.45f);
        // A body that has not fallen asleep yet also passes if it is all but still.
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void Trunks_and_rocks_stop_rays_where_they_stand()
    {
        using var game = new GameWorld().Open("Level");
        var physics = Physics.Of(game.World);
        var checkedTrees = 0;
        var checkedRocks = 0;
        foreach (var p in OutdoorWorld.Props)
        {
            var isTree = ReferenceEquals(p.Mesh, Scenery.Conifer) || ReferenceEquals(p.Mesh, Scenery.Broadleaf);
            var isRock = Array.IndexOf(Scenery.Rocks, p.Mesh) >= 0;
            // Skips props that are neither kind, and a kind that already has its five. For a sixth
            // conifer the first half is true because the tree count is full, and the second
            // because it is no rock.
            if ((!isTree || checkedTrees >= 5) && (!isRock || checkedRocks >= 5))
                continue;
            // A level ray at knee height toward the prop's centre meets it before its centre.
            var height = p.Position + new Vector3(0f, isTree ? 0.6f : 0.2f * p.Scale, 0f);
            // The ray starts 4 units to the side and is 4 long, so it ends at the prop's centre
            // line; a hit therefore means that the surface was met before the centre.
            var from = height + new Vector3(-4f, 0f, 0f);
            Assert.True(physics.Raycast(from, Vector3.UnitX, out var hit, 4f, GroundMask), $"{p.Mesh.Name} at {p.Position}");
            Assert.True(hit.Distance < 4f);
            if (isTree)
                checkedTrees++;
            else
                checkedRocks++;
        }
        // Without these counts the loop would pass even if the prop list held no trees or rocks.
        Assert.Equal(5, checkedTrees);
        Assert.Equal(5, checkedRocks);
    }

    [Fact]
    public void The_water_edge_stops_walkers_but_not_rays_or_sight()
    {
        using var game = new GameWorld().Open("Level");
        var physics = Physics.Of(game.World);
        var wall = WorldColliders.Walls[WorldColliders.Walls.Count / 2];
        var above = wall.Centre + new Vector3(0f, 10f, 0f);
        // The mask of all bits includes the layer that ordinary rays leave out, so this ray meets
        // the wall from above.
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, ~0));
        Assert.Equal(Layers.IgnoreRaycast, hit.Collider.SceneObject.Layer);
        // With no mask given, the same ray may miss or meet something else, such as the ground,
        // but not the wall's layer.
        Assert.True(!physics.Raycast(above, -Vector3.UnitY, out hit, 20f) || hit.Collider.SceneObject.Layer != Layers.IgnoreRaycast);

        // A ball rolled at the wall along the shore row stops at it.
        var ball = game.World.CreateObject("Ball");
        ball.Transform.Position = wall.Centre + new Vector3(0f, 1f, -3f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = ball.AddComponent<RigidBody>();
        // Without gravity the ball keeps its height and comes at the wall level, whatever the
        // shore's slope.
        rb.UseGravity = false;
        // At 4 units a second for 2 seconds the ball would travel 8 units. It starts 3 short of
        // the wall, so unhindered it would end 5 beyond it.
        rb.Velocity = new Vector3(0f, 0f, 4f);
        game.StepSeconds(2f);
        Assert.True(ball.Transform.Position.Z < wall.Centre.Z, $"ball at {ball.Transform.Position}, wall at {wall.Centre}");
    }

    [Fact]
    public void The_shore_has_walls_all_round_and_they_stand_in_the_water()
    {
        var walls = WorldColliders.Walls;
        Assert.InRange(walls.Count, 50, 2000);
        foreach (var wall in walls)
        {
            // A wall spans at least one terrain cell; the small allowance absorbs float rounding.
            Assert.True(wall.Length >= OutdoorWorld.TerrainData.CellSize - 1e-4f);
            // Walls run along X, so this point lies half a unit in from the low end. With a length
            // of 4 it is 1.5 before the centre.
            var start = wall.Centre.X - wall.Length * 0.5f + 0.5f;
            Assert.True(OutdoorWorld.HeightAt(start, wall.Centre.Z) < WorldNavigation.WaterLevel + 0.5f);
        }
    }
}
