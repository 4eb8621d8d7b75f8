using System.Numerics;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// A* over the rectangles of one surface, then the funnel over the portals of the corridor it found.
/// Owns its search buffers, so queries do not allocate; one query at a time, on one thread.
/// </summary>
internal sealed partial class NavPathfinder
{
    private readonly NavMeshData _mesh;
    private readonly float[] _g;
    private readonly Vector2[] _entry;
    private readonly int[] _parent;
    private readonly int[] _parentLink;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly int[] _heapNode;
    private readonly float[] _heapKey;
    private readonly int[] _corridorLinks;
    private readonly Vector2[] _left;
    private readonly Vector2[] _right;
    private int _heapCount;
    private int _generation;

    public NavPathfinder(NavMeshData mesh)
    {
        _mesh = mesh;
        var n = mesh.Rects.Length;
        _g = new float[n];
        _entry = new Vector2[n];
        _parent = new int[n];
        _parentLink = new int[n];
        _seen = new int[n];
        _closed = new bool[n];
        _heapNode = new int[mesh.Links.Length + 2];
        _heapKey = new float[mesh.Links.Length + 2];
        _corridorLinks = new int[n + 1];
        _left = new Vector2[n + 2];
        _right = new Vector2[n + 2];
    }

    /// <summary>How far off the surface a start may be and still be pulled onto it.</summary>
    public const float StartSearchDistance = 2f;

    /// <summary>Plans from <paramref name="start"/> toward <paramref name="goal"/>, expanding at most <paramref name="maxNodes"/> rectangles.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, int maxNodes, NavMeshPath path)
    {
        path.Clear();
        var s = new Vector2(start.X, start.Z);
        var startRect = _mesh.RectAt(s.X, s.Y);
        if (startRect < 0)
        {
            if (!_mesh.SamplePosition(start, out var onMesh, StartSearchDistance))
                return path.Status = NavPathStatus.Invalid;
            s = new Vector2(onMesh.Position.X, onMesh.Position.Z);
            startRect = _mesh.RectAt(s.X, s.Y);
            if (startRect < 0)
                return path.Status = NavPathStatus.Invalid;
        }

        var target = new Vector2(goal.X, goal.Z);
        var component = _mesh.Rects[startRect].Component;
        var goalRect = _mesh.RectAt(target.X, target.Y);
        var complete = true;
        if (goalRect < 0 || _mesh.Rects[goalRect].Component != component)
        {
            // Off the surface or on a piece no path reaches: aim for the nearest point that can be reached.
            var reachable = NearestReachable(component, target, out goalRect);
            complete = goalRect >= 0 && Vector2.Distance(reachable, target) <= _mesh.AgentRadius + _mesh.CellSize;
            target = reachable;
        }

        var endRect = Search(startRect, s, goalRect, target, Math.Max(1, maxNodes), out var expanded);
        path.NodesExpanded = expanded;
        if (endRect != goalRect)
        {
            complete = false;
            target = _mesh.ClosestInRect(endRect, target);
        }
        BuildCorners(startRect, s, endRect, target, path);
        Relax(path);
        return path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private Vector2 NearestReachable(int component, Vector2 p, out int rect)
    {
        // Most misses are near the surface (a target by a tree): look around the cells first.
        var cs = _mesh.CellSize;
        var reach = (int)MathF.Ceiling(StartSearchDistance / cs);
        var cx = (int)MathF.Floor((p.X - _mesh.Origin.X) / cs);
        var cz = (int)MathF.Floor((p.Y - _mesh.Origin.Y) / cs);
        var best = float.PositiveInfinity;
        var bestPoint = p;
        rect = -1;
        for (var z = cz - reach; z <= cz + reach; z++)
        {
            for (var x = cx - reach; x <= cx + reach; x++)
            {
                var r = _mesh.CellRect(x, z);
                if (r < 0 || _mesh.Rects[r].Component != component)
                    continue;
                var min = _mesh.CellCorner(x, z);
                var inset = cs * 0.01f;
                var q = new Vector2(Math.Clamp(p.X, min.X + inset, min.X + cs - inset), Math.Clamp(p.Y, min.Y + inset, min.Y + cs - inset));
                var d = Vector2.DistanceSquared(p, q);
                if (d < best)
                {
                    best = d;
                    bestPoint = q;
                    rect = r;
                }
            }
        }
        if (rect >= 0 && best <= StartSearchDistance * StartSearchDistance)
            return bestPoint;
        return _mesh.NearestInComponent(component, p, out rect);
    }

    /// <summary>A*; returns the goal rectangle, or when the budget runs out the one that came nearest to it.</summary>
    private int Search(int startRect, Vector2 s, int goalRect, Vector2 target, int maxNodes, out int expanded)
    {
        NextGeneration();
        expanded = 0;
        Open(startRect, -1, -1, s, 0f, Vector2.Distance(s, target));
        var best = startRect;
        var bestH = float.PositiveInfinity;
        var rects = _mesh.Rects;
        var links = _mesh.Links;
        var inset = _mesh.CellSize * 0.05f;
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur])
                continue;
            _closed[cur] = true;
            expanded++;
            var here = _entry[cur];
            var h = Vector2.Distance(here, target);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            if (cur == goalRect)
                return cur;
            if (expanded >= maxNodes)
                break;
            var gCur = _g[cur];
            ref readonly var rect = ref rects[cur];
            for (var l = rect.FirstLink; l < rect.FirstLink + rect.LinkCount; l++)
            {
                ref readonly var link = ref links[l];
                var n = link.To;
                if (_seen[n] == _generation && _closed[n])
                    continue;
                var entry = Crossing(link.Left, link.Right, here, target, inset);
                var g = gCur + Vector2.Distance(here, entry);
                if (_seen[n] == _generation && g >= _g[n])
                    continue;
                Open(n, cur, l, entry, g, g + Vector2.Distance(entry, target));
            }
        }
        return best;
    }

    private void Open(int node, int parent, int link, Vector2 entry, float g, float f)
    {
        if (_seen[node] != _generation)
        {
            _seen[node] = _generation;
            _closed[node] = false;
        }
        _g[node] = g;
        _entry[node] = entry;
        _parent[node] = parent;
        _parentLink[node] = link;
        Push(node, f);
    }

    private void NextGeneration()
    {
        _heapCount = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            _generation = 1;
        }
    }

    /// <summary>
    /// Where the straight line from <paramref name="p"/> toward <paramref name="q"/> crosses the portal,
    /// or the portal's end nearest that crossing: a better guess of where the final path crosses than
    /// the portal's middle, so costs follow the path the funnel will pull.
    /// </summary>
    private static Vector2 Crossing(Vector2 a, Vector2 b, Vector2 p, Vector2 q, float inset)
    {
        var ab = b - a;
        var len = ab.Length();
        if (len <= 2f * inset)
            return (a + b) * 0.5f;
        var pq = q - p;
        var denom = Cross(ab, pq);
        float t;
        if (MathF.Abs(denom) > 1e-9f)
            t = Cross(p - a, pq) / denom;
        else
            t = Vector2.Dot(p - a, ab) / (len * len);
        if (!float.IsFinite(t))
            t = 0.5f;
        t = Math.Clamp(t, inset / len, 1f - inset / len);
        return a + ab * t;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

}
