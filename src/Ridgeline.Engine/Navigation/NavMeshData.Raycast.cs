/*
 * Walks the grid cell by cell along a straight segment, failing at the first cell for which
 * CellRect gives -1, whether blocked or outside the grid.
 */
using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>True when every cell the segment from <paramref name="a"/> to <paramref name="b"/> (x, z) passes over is walkable.</summary>
    public bool IsClear(Vector2 a, Vector2 b)
    {
        var gx = (a.X - Origin.X) / CellSize;
        var gz = (a.Y - Origin.Y) / CellSize;
        var ex = (b.X - Origin.X) / CellSize;
        var ez = (b.Y - Origin.Y) / CellSize;
        if (!float.IsFinite(gx) || !float.IsFinite(gz) || !float.IsFinite(ex) || !float.IsFinite(ez))
            return false;
        var cx = (int)MathF.Floor(gx);
        var cz = (int)MathF.Floor(gz);
        var tx = (int)MathF.Floor(ex);
        var tz = (int)MathF.Floor(ez);
        var dx = ex - gx;
        var dz = ez - gz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // Fraction of the segment at which it next crosses a cell side in x: from gx 2.25 to ex
        // 4.25, deltaX is 0.5 and nextX starts at 0.375.
        var nextX = dx > 0 ? (cx + 1 - gx) * deltaX : dx < 0 ? (gx - cx) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0 ? (cz + 1 - gz) * deltaZ : dz < 0 ? (gz - cz) * deltaZ : float.PositiveInfinity;
        // One step per cell side crossed: cell (2, 1) to (4, 2) takes 3 steps and tests 4 cells,
        // both ends included.
        var steps = Math.Abs(tx - cx) + Math.Abs(tz - cz);
        for (var i = 0; ; i++)
        {
            if (CellRect(cx, cz) < 0)
                return false;
            if (i >= steps)
                return true;
            // A tie, at a cell corner, steps along z first, so the cell on that side must be
            // walkable too.
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
        }
    }
}
