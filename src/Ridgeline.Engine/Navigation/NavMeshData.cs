using System.Numerics;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// A baked walkable surface: a grid of walkable cells over the ground, merged into rectangles joined by
/// portals along their shared edges. Made by <see cref="NavMeshBaker.Bake"/>, read-only afterwards, so
/// it may be made on a worker thread and read on the main thread.
/// </summary>
public sealed partial class NavMeshData
{
    internal struct Rect
    {
        public int X0, Z0, X1, Z1; // cells, X1/Z1 exclusive
        public int FirstLink, LinkCount;
        public int Component;
    }

    internal struct Link
    {
        public int To;
        public Vector2 Left, Right; // as seen crossing from the owning rect into To
    }

    private readonly int[] _cellRect;
    private readonly Func<float, float, float> _height;

    internal NavMeshData(NavBakeInput input, int width, int depth, int[] cellRect, Rect[] rects, Link[] links, int components)
    {
        Origin = input.Min;
        CellSize = input.CellSize;
        Width = width;
        Depth = depth;
        AgentRadius = input.AgentRadius;
        AgentHeight = input.AgentHeight;
        _height = input.HeightAt;
        _cellRect = cellRect;
        Rects = rects;
        Links = links;
        ComponentCount = components;
        var walkable = 0;
        foreach (var r in cellRect)
            if (r >= 0)
                walkable++;
        WalkableCellCount = walkable;
    }

    internal readonly Rect[] Rects;
    internal readonly Link[] Links;

    /// <summary>Smallest x and z of the baked area.</summary>
    public Vector2 Origin { get; }

    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    /// <summary>The agent radius the surface was baked for.</summary>
    public float AgentRadius { get; }

    /// <summary>The agent height the surface was baked for.</summary>
    public float AgentHeight { get; }

    /// <summary>Walkable cells.</summary>
    public int WalkableCellCount { get; }

    /// <summary>Walkable rectangles (the nodes paths are searched over).</summary>
    public int RegionCount => Rects.Length;

    /// <summary>Portals between rectangles, counted once per direction.</summary>
    public int PortalCount => Links.Length;

    /// <summary>Separate pieces of walkable surface that no path joins.</summary>
    public int ComponentCount { get; }

    /// <summary>Walkable area in square metres.</summary>
    public float WalkableArea => WalkableCellCount * CellSize * CellSize;

    /// <summary>How long the bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; internal set; }

    /// <summary>One walkable rectangle, for drawing the surface.</summary>
    public NavRegion GetRegion(int index)
    {
        ref readonly var r = ref Rects[index];
        return new NavRegion(CellCorner(r.X0, r.Z0), CellCorner(r.X1, r.Z1));
    }

    /// <summary>Ground height at a world (x, z), from the height function the surface was baked on.</summary>
    public float HeightAt(float x, float z) => _height(x, z);

    /// <summary>True when the point's cell is walkable.</summary>
    public bool IsWalkable(float x, float z) => RectAt(x, z) >= 0;

    /// <summary>Index of the rectangle holding the point, or -1.</summary>
    internal int RectAt(float x, float z)
    {
        var gx = (x - Origin.X) / CellSize;
        var gz = (z - Origin.Y) / CellSize;
        // Compared as floats first: a NaN or a far-off point must not land on a cell by conversion.
        if (!(gx >= 0f && gx < Width && gz >= 0f && gz < Depth))
            return -1;
        return _cellRect[(int)gz * Width + (int)gx];
    }

    internal int CellRect(int cx, int cz) =>
        (uint)cx >= (uint)Width || (uint)cz >= (uint)Depth ? -1 : _cellRect[cz * Width + cx];

    internal Vector2 CellCorner(int cx, int cz) => new(Origin.X + cx * CellSize, Origin.Y + cz * CellSize);

    /// <summary>The point of a rectangle nearest to (x, z), kept a hair inside so it stays in the rectangle's cells.</summary>
    internal Vector2 ClosestInRect(int rect, Vector2 p)
    {
        ref readonly var r = ref Rects[rect];
        var min = CellCorner(r.X0, r.Z0);
        var max = CellCorner(r.X1, r.Z1);
        var inset = CellSize * 0.01f;
        return new Vector2(Math.Clamp(p.X, min.X + inset, max.X - inset), Math.Clamp(p.Y, min.Y + inset, max.Y - inset));
    }

    /// <summary>The point of the given component nearest to <paramref name="p"/> in x and z.</summary>
    internal Vector2 NearestInComponent(int component, Vector2 p, out int rect)
    {
        rect = -1;
        var best = float.PositiveInfinity;
        var bestPoint = p;
        for (var i = 0; i < Rects.Length; i++)
        {
            if (Rects[i].Component != component)
                continue;
            var q = ClosestInRect(i, p);
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestPoint = q;
                rect = i;
            }
        }
        return bestPoint;
    }
}
