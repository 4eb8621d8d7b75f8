using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>One invisible wall along the water's edge: a row of wet cells next to dry land.</summary>
/// <param name="Centre">Centre of the wall in world space.</param>
/// <param name="Length">Length along world X.</param>
public readonly record struct WaterEdgeWall(Vector3 Centre, float Length);

/// <summary>
/// The colliders of the outdoor world: the ground, tree trunks and rocks (matching the footprints
/// the walkable surface leaves out), and invisible walls at the water's edge that keep walkers on
/// land without stopping rays or sight.
/// </summary>
public static class WorldColliders
{
    /// <summary>Height of the water walls, from below the water line up past a jumping head.</summary>
    public const float WallHeight = 5f;

    /// <summary>
    /// How deep the sea is where the walls stand: out past the ankle-deep edge where walkers stop
    /// (<see cref="Ridgeline.Content.Actors.ShoreStop"/>), a backstop nothing should reach.
    /// </summary>
    public const float WallDepth = 0.6f;

    private static readonly Lazy<List<WaterEdgeWall>> SharedWalls = new(() => WaterEdge(OutdoorWorld.TerrainData, OutdoorWorld.SeaLevel - WallDepth), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The island's water walls (worked out on first use, any thread, then shared).</summary>
    public static IReadOnlyList<WaterEdgeWall> Walls => SharedWalls.Value;

    /// <summary>The heavy, thread-safe part: the ground's collision mesh, the rocks' hulls and the water walls.</summary>
    public static void Prepare(TerrainData terrain)
    {
        Physics.PrepareTerrain(terrain);
        foreach (var rock in Scenery.Rocks)
            MeshCollider.PrepareHull(rock);
        if (ReferenceEquals(terrain, OutdoorWorld.TerrainData))
            _ = SharedWalls.Value;
    }

    /// <summary>Gives the terrain object its ground collider.</summary>
    public static void AddGround(SceneObject ground, TerrainData data) => ground.AddComponent<TerrainCollider>().TerrainData = data;

    /// <summary>Gives a placed prop the collider its kind needs; bushes get none, as walkers push through them.</summary>
    public static void AddProp(SceneObject o, Mesh mesh)
    {
        // Sizes are in the prop's own space; the object's scale sizes them like the mesh.
        if (ReferenceEquals(mesh, Scenery.Conifer))
        {
            o.AddComponent<Ridgeline.Game.Combat.SurfaceKind>().Kind = Ridgeline.Game.Combat.Surface.Wood;
            var trunk = o.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.45f;
            trunk.Height = 5f;
            trunk.Center = new Vector3(0f, 2.5f, 0f);
            // The tiers of branches above head height as one upright capsule; the lowest skirt is
            // left out, as a player walking under it has their head among those branches.
            var canopy = Canopy(o).AddComponent<CapsuleCollider>();
            canopy.Radius = 1.05f;
            canopy.Height = 3.1f;
            canopy.Center = new Vector3(0f, 3.35f, 0f);
        }
        else if (ReferenceEquals(mesh, Scenery.Broadleaf))
        {
            o.AddComponent<Ridgeline.Game.Combat.SurfaceKind>().Kind = Ridgeline.Game.Combat.Surface.Wood;
            var trunk = o.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.3f;
            trunk.Height = 3.2f;
            trunk.Center = new Vector3(0f, 1.6f, 0f);
            var crown = Canopy(o).AddComponent<SphereCollider>();
            crown.Radius = 1.75f;
            crown.Center = new Vector3(0f, 3.5f, 0f);
        }
        else if (IsRock(mesh))
        {
            o.AddComponent<Ridgeline.Game.Combat.SurfaceKind>().Kind = Ridgeline.Game.Combat.Surface.Rock;
            var rock = o.AddComponent<MeshCollider>();
            rock.Mesh = mesh;
            rock.Convex = true;
        }
    }

    /// <summary>Name of a tree's canopy volume.</summary>
    public const string CanopyName = "Canopy";

    /// <summary>
    /// A tree's canopy volume, on the camera-only layer: the view may not enter the leaves, but
    /// shots, sight and walkers (a jump under the branches) pass through them.
    /// </summary>
    private static SceneObject Canopy(SceneObject tree)
    {
        var canopy = tree.World.CreateObject(CanopyName, tree.Transform);
        canopy.Layer = Layers.CameraOnly;
        return canopy;
    }

    /// <summary>Makes the water walls under a parent, on the layer queries skip by default.</summary>
    public static void AddWaterEdge(World world, IReadOnlyList<WaterEdgeWall> walls, float cellSize)
    {
        var edge = world.CreateObject("Water Edge");
        edge.Layer = Layers.IgnoreRaycast;
        foreach (var wall in walls)
        {
            var o = world.CreateObject("Wall", edge.Transform);
            o.Layer = Layers.IgnoreRaycast;
            o.Transform.Position = wall.Centre;
            o.AddComponent<BoxCollider>().Size = new Vector3(wall.Length, WallHeight, cellSize);
        }
    }

    /// <summary>
    /// Walls over every wet cell (centre below <paramref name="waterLevel"/>) that touches a dry one,
    /// joined along rows so the island's shore is a few hundred boxes rather than thousands.
    /// </summary>
    public static List<WaterEdgeWall> WaterEdge(TerrainData terrain, float waterLevel)
    {
        var cells = terrain.Resolution - 1;
        var cell = terrain.CellSize;
        var wet = new bool[cells * cells];
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var cx = terrain.Origin.X + (x + 0.5f) * cell;
                var cz = terrain.Origin.Z + (z + 0.5f) * cell;
                wet[z * cells + x] = terrain.HeightAt(cx, cz) < waterLevel;
            }
        bool Wet(int x, int z) => x < 0 || z < 0 || x >= cells || z >= cells || wet[z * cells + x];
        var walls = new List<WaterEdgeWall>();
        for (var z = 0; z < cells; z++)
        {
            var runStart = -1;
            for (var x = 0; x <= cells; x++)
            {
                var edge = x < cells && Wet(x, z) && (!Wet(x - 1, z) || !Wet(x + 1, z) || !Wet(x, z - 1) || !Wet(x, z + 1));
                if (edge && runStart < 0)
                    runStart = x;
                else if (!edge && runStart >= 0)
                {
                    var length = (x - runStart) * cell;
                    var centre = new Vector3(
                        terrain.Origin.X + runStart * cell + length * 0.5f,
                        terrain.Origin.Y + waterLevel + WallHeight * 0.5f - 1.5f,
                        terrain.Origin.Z + (z + 0.5f) * cell);
                    walls.Add(new WaterEdgeWall(centre, length));
                    runStart = -1;
                }
            }
        }
        return walls;
    }

    private static bool IsRock(Mesh mesh)
    {
        foreach (var r in Scenery.Rocks)
            if (ReferenceEquals(r, mesh))
                return true;
        return false;
    }
}
