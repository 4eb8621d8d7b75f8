using System.Diagnostics;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// Bakes a walkable surface: marks the grid cells an agent can stand on (dry, not too steep, clear of
/// obstacles by the agent's radius), merges them into rectangles and joins neighbouring rectangles by
/// portals. Pure and thread-safe: it touches nothing but its input.
/// </summary>
public static partial class NavMeshBaker
{
    /// <summary>Bakes the surface described by <paramref name="input"/>.</summary>
    /// <exception cref="ArgumentException">An empty or inverted area, or a non-positive cell size.</exception>
    public static NavMeshData Bake(NavBakeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(input.HeightAt);
        if (!(input.CellSize > 0f) || !float.IsFinite(input.CellSize))
            throw new ArgumentException("The cell size must be positive.", nameof(input));
        if (!float.IsFinite(input.AgentRadius) || !float.IsFinite(input.AgentHeight) || !float.IsFinite(input.StepHeight) || !float.IsFinite(input.MaxSlope) || float.IsNaN(input.WaterLevel) || float.IsNaN(input.MinIslandArea))
            throw new ArgumentException("Agent radius, height, step height and slope must be finite numbers.", nameof(input));
        if (input.AgentRadius > 100f * input.CellSize)
            throw new ArgumentException("The agent radius is too large for the cell size.", nameof(input));
        ArgumentNullException.ThrowIfNull(input.Obstacles);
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
        if (input.MinIslandArea > 0f)
            RemoveIslands(width, depth, blocked, (int)MathF.Ceiling(input.MinIslandArea / (input.CellSize * input.CellSize)));
        var cellRect = new int[width * depth];
        var rects = Merge(width, depth, blocked, cellRect, Math.Clamp(input.MaxRegionCells, 1, 1024));
        var links = Connect(input, width, depth, cellRect, rects);
        var components = Label(rects, links);
        return new NavMeshData(input, width, depth, cellRect, rects, links, components)
        {
            BakeMilliseconds = watch.Elapsed.TotalMilliseconds,
        };
    }

    /// <summary>Blocks every patch of walkable cells (joined along cell sides, as paths join them) smaller than <paramref name="minCells"/>.</summary>
    private static void RemoveIslands(int width, int depth, bool[] blocked, int minCells)
    {
        var seen = new bool[blocked.Length];
        var patch = new List<int>();
        var stack = new Stack<int>();
        for (var start = 0; start < blocked.Length; start++)
        {
            if (blocked[start] || seen[start])
                continue;
            patch.Clear();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                patch.Add(c);
                var x = c % width;
                var z = c / width;
                Visit(x > 0, c - 1);
                Visit(x < width - 1, c + 1);
                Visit(z > 0, c - width);
                Visit(z < depth - 1, c + width);
            }
            if (patch.Count < minCells)
                foreach (var c in patch)
                    blocked[c] = true;
        }

        void Visit(bool inside, int n)
        {
            if (inside && !blocked[n] && !seen[n])
            {
                seen[n] = true;
                stack.Push(n);
            }
        }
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
                    // Agents walk under what starts above their heads. Whether one is low enough to step
                    // over goes by its own height, not the ground at each cell: on a slope the ground at a
                    // cell's centre says little about the rock beside it.
                    var ground = input.HeightAt(cx, cz);
                    if (o.Base.Y - ground >= input.AgentHeight)
                        continue;
                    blocked[z * width + x] = true;
                }
            }
        }
    }

}
