using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Game.Flow;

/// <summary>Whether a position read from the store is one the level's ground can hold.</summary>
public static class SavedPositions
{
    /// <summary>How far below the ground under it a standing player can be.</summary>
    public const float BelowGround = 1f;

    /// <summary>How far above the ground under it a saved player can be (a jump, a fall).</summary>
    public const float AboveGround = 100f;

    /// <summary>
    /// How far from the walkable surface a saved player may stand: the surface keeps clear of trunks,
    /// rocks and cliff edges by an enemy's width, and a player can stand closer than that.
    /// </summary>
    public const float WalkableReach = 3f;

    /// <summary>
    /// Where a restored player stands: (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>)
    /// when it lies on the level's walkable ground, or within reach above it. With no saved y
    /// (<paramref name="y"/> null) the player stands at y = 0 where that is on or above the ground,
    /// else on the ground. Null when the position is off the walkable ground, with where it lies in
    /// <paramref name="why"/> for the warning. A level without terrain has nothing to hold a
    /// position against, and one without a walkable surface is held to its terrain alone.
    /// </summary>
    public static Vector3? Restore(World world, float x, float? y, float z, out string? why)
    {
        why = null;
        var terrain = world.FindFirstObjectByType<Terrain>();
        var data = terrain != null ? terrain.Data : null;
        if (data == null)
            return new Vector3(x, y ?? 0f, z);
        if (!data.Covers(x, z))
        {
            why = "outside the island";
            return null;
        }

        var ground = data.HeightAt(x, z);
        var surface = world.GetSystem<NavMesh>();
        if (surface != null && surface.Data != null && !surface.SamplePosition(new Vector3(x, ground, z), out _, WalkableReach))
        {
            // Inside the island's grid, but in the water, on a cliff or in a pit: nowhere to stand.
            why = "off the walkable ground";
            return null;
        }

        var standing = y ?? MathF.Max(0f, ground);
        if (standing < ground - BelowGround)
        {
            why = "below the ground";
            return null;
        }
        if (standing > ground + AboveGround)
        {
            why = "far above the island";
            return null;
        }
        return new Vector3(x, standing, z);
    }
}
