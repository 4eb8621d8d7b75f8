using System.Numerics;

namespace Ridgeline.Engine.Navigation;

// From walkable cells to the search graph: rectangles, portals between them, connected pieces.
public static partial class NavMeshBaker
{
    /// <summary>Greedy rectangles: run along x as far as the cells allow, then grow along z while whole rows fit.</summary>
    private static NavMeshData.Rect[] Merge(int width, int depth, bool[] blocked, int[] cellRect, int maxCells)
    {
        Array.Fill(cellRect, -1);
        var rects = new List<NavMeshData.Rect>();
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = z * width + x;
                if (blocked[i] || cellRect[i] >= 0)
                    continue;
                var x1 = x + 1;
                while (x1 < width && x1 - x < maxCells && !blocked[z * width + x1] && cellRect[z * width + x1] < 0)
                    x1++;
                var z1 = z + 1;
                while (z1 < depth && z1 - z < maxCells && RowFree(blocked, cellRect, width, z1, x, x1))
                    z1++;
                var id = rects.Count;
                rects.Add(new NavMeshData.Rect { X0 = x, Z0 = z, X1 = x1, Z1 = z1 });
                for (var rz = z; rz < z1; rz++)
                    for (var rx = x; rx < x1; rx++)
                        cellRect[rz * width + rx] = id;
            }
        }
        return [.. rects];
    }

    private static bool RowFree(bool[] blocked, int[] cellRect, int width, int z, int x0, int x1)
    {
        for (var x = x0; x < x1; x++)
            if (blocked[z * width + x] || cellRect[z * width + x] >= 0)
                return false;
        return true;
    }

    /// <summary>Portals: runs of one neighbouring rectangle along each side of each rectangle.</summary>
    private static NavMeshData.Link[] Connect(NavBakeInput input, int width, int depth, int[] cellRect, NavMeshData.Rect[] rects)
    {
        var cs = input.CellSize;
        var links = new List<NavMeshData.Link>(rects.Length * 6);
        Vector2 Corner(int cx, int cz) => new(input.Min.X + cx * cs, input.Min.Y + cz * cs);
        int At(int cx, int cz) => (uint)cx >= (uint)width || (uint)cz >= (uint)depth ? -1 : cellRect[cz * width + cx];

        for (var id = 0; id < rects.Length; id++)
        {
            var (x0, z0, x1, z1) = (rects[id].X0, rects[id].Z0, rects[id].X1, rects[id].Z1);
            rects[id].FirstLink = links.Count;
            // East (+x): crossing east, the right hand points to -z.
            Runs(z0, z1, z => At(x1, z), (n, a, b) => links.Add(new NavMeshData.Link { To = n, Right = Corner(x1, a), Left = Corner(x1, b) }));
            // West (-x): the right hand points to +z.
            Runs(z0, z1, z => At(x0 - 1, z), (n, a, b) => links.Add(new NavMeshData.Link { To = n, Right = Corner(x0, b), Left = Corner(x0, a) }));
            // North (+z): the right hand points to +x.
            Runs(x0, x1, x => At(x, z1), (n, a, b) => links.Add(new NavMeshData.Link { To = n, Right = Corner(b, z1), Left = Corner(a, z1) }));
            // South (-z): the right hand points to -x.
            Runs(x0, x1, x => At(x, z0 - 1), (n, a, b) => links.Add(new NavMeshData.Link { To = n, Right = Corner(a, z0), Left = Corner(b, z0) }));
            rects[id].LinkCount = links.Count - rects[id].FirstLink;
        }
        return [.. links];
    }

    private static void Runs(int from, int to, Func<int, int> neighbourAt, Action<int, int, int> emit)
    {
        var start = from;
        var current = neighbourAt(from);
        for (var i = from + 1; i <= to; i++)
        {
            var n = i < to ? neighbourAt(i) : int.MinValue;
            if (n == current)
                continue;
            if (current >= 0)
                emit(current, start, i);
            start = i;
            current = n;
        }
    }

    /// <summary>Numbers the connected pieces, so a search never floods a piece the goal is not on.</summary>
    private static int Label(NavMeshData.Rect[] rects, NavMeshData.Link[] links)
    {
        for (var i = 0; i < rects.Length; i++)
            rects[i].Component = -1;
        var stack = new Stack<int>();
        var count = 0;
        for (var i = 0; i < rects.Length; i++)
        {
            if (rects[i].Component >= 0)
                continue;
            rects[i].Component = count;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var r = stack.Pop();
                for (var l = rects[r].FirstLink; l < rects[r].FirstLink + rects[r].LinkCount; l++)
                {
                    var n = links[l].To;
                    if (rects[n].Component >= 0)
                        continue;
                    rects[n].Component = count;
                    stack.Push(n);
                }
            }
            count++;
        }
        return count;
    }
}
