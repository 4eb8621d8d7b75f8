using System.Diagnostics;
using System.Numerics;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// Bakes a walkable surface: marks the grid cells an agent can stand on (dry, not too steep, clear of
/// obstacles by the agent's radius), merges them into rectangles and joins neighbouring rectangles by
/// portals. Pure and thread-safe: it touches nothing but its input.
/// </summary>
public static class NavMeshBaker
{
    /// <summary>Longest side of one rectangle in cells; longer ones make path costs crude.</summary>
    internal const int MaxRectCells = 16;

    /// <summary>Bakes the surface described by <paramref name="input"/>.</summary>
    /// <exception cref="ArgumentException">An empty or inverted area, or a non-positive cell size.</exception>
    public static NavMeshData Bake(NavBakeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(input.HeightAt);
        if (!(input.CellSize > 0f) || !float.IsFinite(input.CellSize))
            throw new ArgumentException("The cell size must be positive.", nameof(input));
        var extent = input.Max - input.Min;
        if (!(extent.X >= input.CellSize) || !(extent.Y >= input.CellSize))
            throw new ArgumentException("The area to bake must be at least one cell across.", nameof(input));
        var cellsX = (long)(extent.X / input.CellSize);
        var cellsZ = (long)(extent.Y / input.CellSize);
        if (cellsX * cellsZ > 64_000_000)
            throw new ArgumentException("The area is too large for the cell size.", nameof(input));

        var watch = Stopwatch.StartNew();
        var width = (int)cellsX;
        var depth = (int)cellsZ;
        var blocked = new bool[width * depth];
        MarkGround(input, width, depth, blocked);
        Erode(input, width, depth, blocked);
        MarkObstacles(input, width, depth, blocked);
        var cellRect = new int[width * depth];
        var rects = Merge(width, depth, blocked, cellRect);
        var links = Connect(input, width, depth, cellRect, rects);
        var components = Label(rects, links);
        return new NavMeshData(input, width, depth, cellRect, rects, links, components)
        {
            BakeMilliseconds = watch.Elapsed.TotalMilliseconds,
        };
    }

    /// <summary>Under water or too steep, judged from the heights at each cell's corners.</summary>
    private static void MarkGround(NavBakeInput input, int width, int depth, bool[] blocked)
    {
        var cs = input.CellSize;
        var corners = new float[(width + 1) * (depth + 1)];
        for (var z = 0; z <= depth; z++)
            for (var x = 0; x <= width; x++)
                corners[z * (width + 1) + x] = input.HeightAt(input.Min.X + x * cs, input.Min.Y + z * cs);
        var maxGradient = MathF.Tan(Math.Clamp(input.MaxSlope, 0f, 89.9f) * (MathF.PI / 180f));
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var h00 = corners[z * (width + 1) + x];
                var h10 = corners[z * (width + 1) + x + 1];
                var h01 = corners[(z + 1) * (width + 1) + x];
                var h11 = corners[(z + 1) * (width + 1) + x + 1];
                var gx = (h10 - h00 + h11 - h01) * 0.5f / cs;
                var gz = (h01 - h00 + h11 - h10) * 0.5f / cs;
                var centre = (h00 + h10 + h01 + h11) * 0.25f;
                var bad = !float.IsFinite(centre) || centre < input.WaterLevel || gx * gx + gz * gz > maxGradient * maxGradient;
                blocked[z * width + x] = bad;
            }
        }
    }

    /// <summary>Keeps agents their radius away from water, cliffs and the edge of the area.</summary>
    private static void Erode(NavBakeInput input, int width, int depth, bool[] blocked)
    {
        var cs = input.CellSize;
        var r = Math.Max(0f, input.AgentRadius);
        var reach = (int)MathF.Ceiling(r / cs);
        // Offsets whose cell centres lie within the radius of a blocked cell's nearest edge.
        var stencil = new List<(int X, int Z)>();
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var ex = Math.Max(0f, (MathF.Abs(dx) - 0.5f) * cs);
                var ez = Math.Max(0f, (MathF.Abs(dz) - 0.5f) * cs);
                if ((dx != 0 || dz != 0) && ex * ex + ez * ez < r * r)
                    stencil.Add((dx, dz));
            }
        }
        var source = (bool[])blocked.Clone();
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = MathF.Min(MathF.Min(x + 0.5f, width - x - 0.5f), MathF.Min(z + 0.5f, depth - z - 0.5f)) * cs;
                if (edge < r)
                    blocked[z * width + x] = true;
                if (!source[z * width + x])
                    continue;
                foreach (var (dx, dz) in stencil)
                {
                    var nx = x + dx;
                    var nz = z + dz;
                    if ((uint)nx < (uint)width && (uint)nz < (uint)depth)
                        blocked[nz * width + nx] = true;
                }
            }
        }
    }

    /// <summary>Blocks the cells whose centres lie within an obstacle's footprint grown by the agent's radius.</summary>
    private static void MarkObstacles(NavBakeInput input, int width, int depth, bool[] blocked)
    {
        var cs = input.CellSize;
        var r = Math.Max(0f, input.AgentRadius);
        foreach (var o in input.Obstacles)
        {
            if (!(o.Height > input.StepHeight))
                continue;
            var reachXZ = o.Shape == NavObstacleShape.Circle ? o.Radius : o.HalfExtents.Length();
            if (!float.IsFinite(reachXZ) || reachXZ < 0f || !float.IsFinite(o.Base.X) || !float.IsFinite(o.Base.Z))
                continue;
            reachXZ += r;
            var x0 = Math.Max(0, (int)MathF.Floor((o.Base.X - reachXZ - input.Min.X) / cs));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((o.Base.X + reachXZ - input.Min.X) / cs));
            var z0 = Math.Max(0, (int)MathF.Floor((o.Base.Z - reachXZ - input.Min.Y) / cs));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((o.Base.Z + reachXZ - input.Min.Y) / cs));
            var yaw = o.Yaw * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(yaw);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cx = input.Min.X + (x + 0.5f) * cs;
                    var cz = input.Min.Y + (z + 0.5f) * cs;
                    var dx = cx - o.Base.X;
                    var dz = cz - o.Base.Z;
                    bool inside;
                    if (o.Shape == NavObstacleShape.Circle)
                    {
                        inside = dx * dx + dz * dz < (o.Radius + r) * (o.Radius + r);
                    }
                    else
                    {
                        // Into the box's own frame (a turn of yaw about +y maps local x to (cos, -sin)).
                        var lx = dx * cos - dz * sin;
                        var lz = dx * sin + dz * cos;
                        var ex = Math.Max(0f, MathF.Abs(lx) - o.HalfExtents.X);
                        var ez = Math.Max(0f, MathF.Abs(lz) - o.HalfExtents.Y);
                        inside = ex * ex + ez * ez < r * r || (ex == 0f && ez == 0f);
                    }
                    if (!inside)
                        continue;
                    // Agents walk under what starts above their heads.
                    var ground = input.HeightAt(cx, cz);
                    if (o.Base.Y - ground >= input.AgentHeight || o.Base.Y + o.Height - ground <= input.StepHeight)
                        continue;
                    blocked[z * width + x] = true;
                }
            }
        }
    }

    /// <summary>Greedy rectangles: run along x as far as the cells allow, then grow along z while whole rows fit.</summary>
    private static NavMeshData.Rect[] Merge(int width, int depth, bool[] blocked, int[] cellRect)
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
                while (x1 < width && x1 - x < MaxRectCells && !blocked[z * width + x1] && cellRect[z * width + x1] < 0)
                    x1++;
                var z1 = z + 1;
                while (z1 < depth && z1 - z < MaxRectCells && RowFree(blocked, cellRect, width, z1, x, x1))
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
