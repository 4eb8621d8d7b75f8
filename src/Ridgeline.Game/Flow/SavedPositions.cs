using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Game.Flow;

/// <summary>Whether a position read from the store is one the level's ground can hold.</summary>
public static class SavedPositions
{
    /// <summary>How far below the lowest ground a standing player can be.</summary>
    public const float BelowGround = 1f;

    /// <summary>How far above the highest ground a saved player can be (a jump, a fall).</summary>
    public const float AboveGround = 100f;

    /// <summary>
    /// Null when <paramref name="position"/> lies over the level's terrain, no lower than its lowest
    /// ground and within reach above its highest; otherwise where it lies, for the warning. A level
    /// without terrain has nothing to hold a position against.
    /// </summary>
    public static string? OutsideTheGround(World world, Vector3 position)
    {
        var terrain = world.FindFirstObjectByType<Terrain>();
        var data = terrain != null ? terrain.Data : null;
        if (data == null)
            return null;
        if (!data.Covers(position.X, position.Z))
            return "outside the island";
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        foreach (var h in data.Heights)
        {
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        if (position.Y < data.Origin.Y + lowest - BelowGround)
            return "below the lowest ground";
        if (position.Y > data.Origin.Y + highest + AboveGround)
            return "far above the island";
        return null;
    }
}
