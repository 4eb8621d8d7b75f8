using System.Numerics;

namespace Ridgeline.Engine.Navigation;

internal sealed partial class NavPathfinder
{
    /// <summary>
    /// The funnel pulls the path taut within the rectangles the search chose, but rectangle borders
    /// are not obstacles: a corner may sit on a border in open ground. Each inner corner slides toward
    /// the straight line between its neighbours for as long as both legs stay on walkable cells, and
    /// goes when that whole line is clear.
    /// </summary>
    private void Relax(NavMeshPath path)
    {
        var corners = path.Buffer;
        for (var pass = 0; pass < 3; pass++)
        {
            var moved = false;
            var previousMoved = false;
            var i = 1;
            while (i < path.CornerCount - 1)
            {
                var p = Xz(corners[i - 1]);
                var c = Xz(corners[i]);
                var n = Xz(corners[i + 1]);
                // A corner against an obstacle is where the funnel should put it; it can only have
                // become needless once a corner next to it moved, so the long look past it waits for that.
                var open = OpenGroundAround(c);
                if ((open || previousMoved || pass > 0) && _mesh.IsClear(p, n))
                {
                    path.RemoveAt(i);
                    moved = true;
                    previousMoved = true;
                    continue;
                }
                previousMoved = false;
                if (!open)
                {
                    i++;
                    continue;
                }
                // Along either leg (the other leg then only gets shorter), then toward the line between the neighbours.
                var q = Slide(p, c, n, n, checkFirst: true, checkSecond: false);
                q = Slide(p, q, n, p, checkFirst: false, checkSecond: true);
                var line = n - p;
                var len2 = line.LengthSquared();
                var toward = len2 > 1e-8f ? p + line * Math.Clamp(Vector2.Dot(q - p, line) / len2, 0f, 1f) : p;
                q = Slide(p, q, n, toward, checkFirst: true, checkSecond: true);
                if (Vector2.DistanceSquared(q, c) > 1e-6f)
                {
                    moved = true;
                    previousMoved = true;
                    corners[i] = new Vector3(q.X, _mesh.HeightAt(q.X, q.Y), q.Y);
                }
                i++;
            }
            if (!moved)
                break;
        }
    }

    /// <summary>True when no blocked cell touches the cells around <paramref name="p"/>: the corner stands on a rectangle border in the open.</summary>
    private bool OpenGroundAround(Vector2 p)
    {
        var cx = (int)MathF.Floor((p.X - _mesh.Origin.X) / _mesh.CellSize);
        var cz = (int)MathF.Floor((p.Y - _mesh.Origin.Y) / _mesh.CellSize);
        for (var z = cz - 1; z <= cz + 1; z++)
            for (var x = cx - 1; x <= cx + 1; x++)
                if (_mesh.CellRect(x, z) < 0)
                    return false;
        return true;
    }

    /// <summary>Moves <paramref name="c"/> toward <paramref name="goal"/> as far as the checked legs stay clear (a bisection).</summary>
    private Vector2 Slide(Vector2 p, Vector2 c, Vector2 n, Vector2 goal, bool checkFirst, bool checkSecond)
    {
        float lo = 0f, hi = 1f;
        for (var k = 0; k < 8; k++)
        {
            var mid = (lo + hi) * 0.5f;
            var q = Vector2.Lerp(c, goal, mid);
            if ((!checkFirst || _mesh.IsClear(p, q)) && (!checkSecond || _mesh.IsClear(q, n)))
                lo = mid;
            else
                hi = mid;
        }
        // A little short of the limit, so legs do not graze blocked cells.
        return lo > 0f ? Vector2.Lerp(c, goal, lo * 0.97f) : c;
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
}
