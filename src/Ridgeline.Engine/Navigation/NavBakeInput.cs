using System.Numerics;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Navigation;

/// <summary>The shape of a static obstacle's footprint.</summary>
public enum NavObstacleShape
{
    /// <summary>A vertical cylinder: a trunk, a post, a round rock.</summary>
    Circle,

    /// <summary>An upright box turned about the vertical axis: a wall, a crate, a hut.</summary>
    Box,
}

/// <summary>
/// A static obstacle the walkable surface goes around: a footprint (circle or upright box) standing on
/// <see cref="Base"/> and reaching <see cref="Height"/> metres up. Agents step over obstacles no higher
/// than the step height and walk under ones whose bottom is above the agent's height.
/// </summary>
public readonly record struct NavObstacle
{
    /// <summary>Centre of the footprint at the obstacle's bottom.</summary>
    public Vector3 Base { get; init; }

    /// <summary>Circle or box.</summary>
    public NavObstacleShape Shape { get; init; }

    /// <summary>Radius of a circle.</summary>
    public float Radius { get; init; }

    /// <summary>Half the box's width (local x) and depth (local z).</summary>
    public Vector2 HalfExtents { get; init; }

    /// <summary>The box's turn about the vertical, in degrees.</summary>
    public float Yaw { get; init; }

    /// <summary>How far the obstacle reaches up from <see cref="Base"/>.</summary>
    public float Height { get; init; }

    /// <summary>A vertical cylinder.</summary>
    public static NavObstacle Circle(Vector3 centre, float radius, float height) =>
        new() { Base = centre, Shape = NavObstacleShape.Circle, Radius = radius, Height = height };

    /// <summary>An upright box turned <paramref name="yawDegrees"/> about the vertical.</summary>
    public static NavObstacle Box(Vector3 centre, Vector2 halfExtents, float height, float yawDegrees = 0f) =>
        new() { Base = centre, Shape = NavObstacleShape.Box, HalfExtents = halfExtents, Height = height, Yaw = yawDegrees };
}

/// <summary>
/// What <see cref="NavMeshBaker.Bake"/> needs: the ground as a height function over a rectangle, the
/// water level, static obstacles and the agent's size and climbing limits.
/// </summary>
public sealed class NavBakeInput
{
    /// <summary>Ground height at a world (x, z); must be safe to call from the baking thread and later from the main thread.</summary>
    public required Func<float, float, float> HeightAt { get; init; }

    /// <summary>Smallest x and z of the area to bake.</summary>
    public required Vector2 Min { get; init; }

    /// <summary>Largest x and z of the area to bake.</summary>
    public required Vector2 Max { get; init; }

    /// <summary>Side of one cell of the walkable grid in metres; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Agents keep this far from anything they cannot walk on.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Agents pass under obstacles whose bottom is higher than this above the ground.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Obstacles no higher than this are stepped over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Ground below this height is under water and not walkable; negative infinity for no water.</summary>
    public float WaterLevel { get; init; } = float.NegativeInfinity;

    /// <summary>
    /// Longest side of one walkable rectangle, in cells. Smaller rectangles give the search more
    /// choices (paths pick the better side of obstacles more often) at the cost of more nodes.
    /// </summary>
    public int MaxRegionCells { get; init; } = 16;

    /// <summary>
    /// Walkable patches smaller than this many square metres are dropped: specks on broken ground that
    /// no agent could reach or leave would only catch nearest-point queries.
    /// </summary>
    public float MinIslandArea { get; init; } = 2f;

    /// <summary>Static obstacles.</summary>
    public IReadOnlyList<NavObstacle> Obstacles { get; init; } = [];

    /// <summary>Bake input covering a whole terrain, with its exact height function.</summary>
    public static NavBakeInput FromTerrain(TerrainData terrain, IReadOnlyList<NavObstacle>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var min = new Vector2(terrain.Origin.X, terrain.Origin.Z);
        return new NavBakeInput
        {
            HeightAt = terrain.HeightAt,
            Min = min,
            Max = min + new Vector2(terrain.Size),
            Obstacles = obstacles ?? [],
        };
    }
}
