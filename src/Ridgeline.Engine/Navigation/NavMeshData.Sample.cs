using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (straight-line distance, height included)
    /// within <paramref name="maxDistance"/>. The height difference is measured to the ground below the
    /// nearest point of each walkable cell.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            return false;
        var p = new Vector2(point.X, point.Z);

        // Standing on the surface: the ground below is the answer unless it is too far below or above.
        var here = RectAt(p.X, p.Y);
        if (here >= 0)
        {
            var dy = MathF.Abs(point.Y - HeightAt(p.X, p.Y));
            if (dy <= maxDistance)
            {
                hit = new NavMeshHit { Position = new Vector3(p.X, HeightAt(p.X, p.Y), p.Y), Distance = dy, Hit = true };
                return true;
            }
        }

        var reach = MathF.Min(maxDistance, (Width + Depth) * CellSize);
        var cells = reach / CellSize;
        // A wide search is cheaper over the rectangles than over the cells.
        return cells * cells * 4f > Rects.Length * 2f
            ? SampleOverRects(point, p, reach, ref hit)
            : SampleOverCells(point, p, reach, ref hit);
    }

    private bool SampleOverCells(Vector3 point, Vector2 p, float reach, ref NavMeshHit hit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((p.X - reach - Origin.X) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((p.X + reach - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((p.Y - reach - Origin.Y) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((p.Y + reach - Origin.Y) / CellSize));
        var best = reach * reach;
        var found = false;
        var inset = CellSize * 0.01f;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                if (_cellRect[cz * Width + cx] < 0)
                    continue;
                var min = CellCorner(cx, cz);
                var q = new Vector2(Math.Clamp(p.X, min.X + inset, min.X + CellSize - inset), Math.Clamp(p.Y, min.Y + inset, min.Y + CellSize - inset));
                found |= Consider(point, p, q, ref best, ref hit);
            }
        }
        return Finish(found, best, ref hit);
    }

    private bool SampleOverRects(Vector3 point, Vector2 p, float reach, ref NavMeshHit hit)
    {
        var best = reach * reach;
        var found = false;
        for (var i = 0; i < Rects.Length; i++)
        {
            found |= Consider(point, p, ClosestInRect(i, p), ref best, ref hit);
        }
        return Finish(found, best, ref hit);
    }

    /// <summary>Takes the walkable point over <paramref name="q"/> as the hit when it is no farther than the best so far; true when it did.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Consider(Vector3 point, Vector2 p, Vector2 q, ref float best, ref NavMeshHit hit)
    {
        var dh = Vector2.DistanceSquared(p, q);
        if (dh > best)
            return false;
        var y = HeightAt(q.X, q.Y);
        var d = dh + (point.Y - y) * (point.Y - y);
        if (d > best)
            return false;
        best = d;
        hit.Position = new Vector3(q.X, y, q.Y);
        return true;
    }

    private static bool Finish(bool found, float bestSquared, ref NavMeshHit hit)
    {
        if (!found)
        {
            hit = default;
            return false;
        }
        hit.Distance = MathF.Sqrt(bestSquared);
        hit.Hit = true;
        return true;
    }
}
