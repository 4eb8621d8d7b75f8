/*
 * Turns a finished search into the corners of a path. BuildCorners follows the parents the search
 * left, lays the portals out from start to end in _left and _right, and hands them to Funnel,
 * which adds a corner wherever the taut line must bend. The search's arrays must still be
 * untouched when it runs.
 */
using System.Numerics;

namespace Ridgeline.Engine.Navigation;

internal sealed partial class NavPathfinder
{
    /// <summary>Walks the parents back from the end, then pulls the path taut through the portals.</summary>
    private void BuildCorners(int startRect, Vector2 start, int endRect, Vector2 end, NavMeshPath path)
    {
        var count = 0;
        // Links come out end first, so the loop below reads them backwards; when start and end
        // share a rectangle there are none, and the path is one straight line.
        for (var r = endRect; r != startRect && r >= 0; r = _parent[r])
            _corridorLinks[count++] = _parentLink[r];

        // Portals from the start outward; each is narrowed a little so corners keep off blocked cells.
        var links = _mesh.Links;
        var inset = _mesh.CellSize * 0.1f;
        _left[0] = start;
        _right[0] = start;
        var portals = 1;
        for (var i = count - 1; i >= 0; i--)
        {
            ref readonly var link = ref links[_corridorLinks[i]];
            var l = link.Left;
            var r = link.Right;
            var span = Vector2.Distance(l, r);
            // With cells of 0.5 the inset is 0.05, so a portal 1 wide loses 0.05 at each end; one
            // narrower than 0.1 shrinks to its midpoint, as its ends would otherwise cross.
            var t = span > 2f * inset ? inset / span : 0.5f;
            _left[portals] = Vector2.Lerp(l, r, t);
            _right[portals] = Vector2.Lerp(r, l, t);
            portals++;
        }
        _left[portals] = end;
        _right[portals] = end;
        portals++;
        Funnel(portals, path);
    }

    private void Funnel(int portals, NavMeshPath path)
    {
        var apex = _left[0];
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(path, apex);
        for (var i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];

            if (TriArea2(apex, right, r) <= 0f)
            {
                // A side still on the apex has no direction yet, so any point may replace it.
                if (Same(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    if (!CornerAt(left, leftIndex))
                        return;
                    // The loop's increment resumes at the portal after the new apex, since later
                    // portals must be tested again from there.
                    i = apexIndex;
                    continue;
                }
            }

            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    if (!CornerAt(right, rightIndex))
                        return;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, _left[portals - 1]);

        // The funnel starts again from a corner; false when the path is full.
        bool CornerAt(Vector2 corner, int index)
        {
            apex = left = right = corner;
            apexIndex = leftIndex = rightIndex = index;
            return AddCorner(path, corner);
        }
    }

    private bool AddCorner(NavMeshPath path, Vector2 p) => path.Add(new Vector3(p.X, _mesh.HeightAt(p.X, p.Y), p.Y));

    /// <summary>
    /// Twice the signed area, positive when c lies right of a to b (x rightward, z upward): (0,0),
    /// (0,1), (1,0) gives 1.
    /// </summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        var abx = b.X - a.X;
        var abz = b.Y - a.Y;
        var acx = c.X - a.X;
        var acz = c.Y - a.Y;
        return acx * abz - abx * acz;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}
