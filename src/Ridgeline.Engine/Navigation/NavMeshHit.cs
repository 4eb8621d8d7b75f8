using System.Numerics;

namespace Ridgeline.Engine.Navigation;

/// <summary>The answer of a nearest-point query on the walkable surface.</summary>
public struct NavMeshHit
{
    /// <summary>The walkable point found, on the ground.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>True when a point was found.</summary>
    public bool Hit;
}

/// <summary>How much of the way to its goal a path reaches.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no walkable surface, or the start is not on or near it.</summary>
    Invalid,

    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached (or the search ran out of nodes); the path ends at the nearest reachable point.</summary>
    Partial,
}

/// <summary>One rectangle of the walkable surface, in world x and z.</summary>
/// <param name="Min">Smallest x and z.</param>
/// <param name="Max">Largest x and z.</param>
public readonly record struct NavRegion(Vector2 Min, Vector2 Max);
