using System.Numerics;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>
/// The island's walkable surface for enemies: the terrain above the water line and below the cliff
/// slope, around tree trunks and rocks. Baked once, on whichever thread asks first (the level's
/// background load), then shared.
/// </summary>
public static class WorldNavigation
{
    /// <summary>Enemies keep this far from trunks, rocks, cliffs and the water.</summary>
    public const float AgentRadius = 0.4f;

    /// <summary>Ground below this height is the sea or the lake.</summary>
    public const float WaterLevel = 0.2f;

    /// <summary>Steepest ground an enemy walks up, in degrees.</summary>
    public const float MaxSlope = 40f;

    private static readonly Lazy<NavMeshData> Shared = new(
        () => NavMeshBaker.Bake(Input(OutdoorWorld.TerrainData, OutdoorWorld.Props)),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The baked surface (made on first use).</summary>
    public static NavMeshData Surface => Shared.Value;

    /// <summary>True once the surface has been baked.</summary>
    public static bool IsBaked => Shared.IsValueCreated;

    /// <summary>What the bake is given: the terrain, the water line and the props that block.</summary>
    public static NavBakeInput Input(TerrainData terrain, IReadOnlyList<PropPlacement> props)
    {
        var baseInput = NavBakeInput.FromTerrain(terrain, Obstacles(props));
        return new NavBakeInput
        {
            HeightAt = baseInput.HeightAt,
            Min = baseInput.Min,
            Max = baseInput.Max,
            Obstacles = baseInput.Obstacles,
            CellSize = 0.5f,
            AgentRadius = AgentRadius,
            AgentHeight = 1.9f,
            MaxSlope = MaxSlope,
            StepHeight = 0.35f,
            WaterLevel = WaterLevel,
        };
    }

    /// <summary>
    /// Footprints of the props that stop a walker: conifer skirts and broadleaf trunks (their crowns are
    /// overhead) and rocks. Bushes are pushed through, and they thin out at low quality anyway.
    /// </summary>
    public static List<NavObstacle> Obstacles(IReadOnlyList<PropPlacement> props)
    {
        var list = new List<NavObstacle>(props.Count);
        foreach (var p in props)
        {
            if (ReferenceEquals(p.Mesh, Scenery.Conifer))
                list.Add(NavObstacle.Circle(p.Position, 0.45f * p.Scale, 5f * p.Scale));
            else if (ReferenceEquals(p.Mesh, Scenery.Broadleaf))
                list.Add(NavObstacle.Circle(p.Position, 0.3f * p.Scale, 5f * p.Scale));
            else if (IsRock(p.Mesh))
                list.Add(RockFootprint(p));
        }
        return list;
    }

    /// <summary>A rock's footprint: the box round its mesh, turned and scaled as placed.</summary>
    private static NavObstacle RockFootprint(PropPlacement p)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in p.Mesh.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * (MathF.PI / 180f));
        var centre = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f) * p.Scale, rotation);
        var half = new Vector2(max.X - min.X, max.Z - min.Z) * (0.5f * p.Scale);
        // From the rock's lowest point, which lies below its origin: half sunk on a slope, it still
        // reaches down to the ground on the low side and nothing walks under it.
        var bottom = p.Position + centre + new Vector3(0f, min.Y * p.Scale, 0f);
        return NavObstacle.Box(bottom, half, (max.Y - min.Y) * p.Scale, p.Yaw);
    }

    private static bool IsRock(Mesh mesh)
    {
        foreach (var r in Scenery.Rocks)
            if (ReferenceEquals(r, mesh))
                return true;
        return false;
    }

    /// <summary>A point on the walkable surface near (x, z), for placing things that walk.</summary>
    public static Vector3 Snap(Vector3 point, float maxDistance = 5f) =>
        Surface.SamplePosition(point, out var hit, maxDistance) ? hit.Position : point;
}
