using System.Numerics;

namespace Ridgeline.Engine.Navigation;

// The crowd: agents keep apart, sidestep each other and never end up inside one another.
public sealed partial class NavMesh
{
    private const int BucketCount = 4096;

    private const float BucketSize = 2f;

    private readonly int[] _bucketHead = new int[BucketCount];

    private const int NeighbourCells = 9;

    private int[] _bucketNext = new int[64];

    // Copies made once a frame, read for every neighbour: radii, and whether each agent has arrived
    // (kept up to date as the steering pass decides it, agent by agent).
    private float[] _radius = new float[64];
    private bool[] _settled = new bool[64];

    // The end of each agent's path (valid where _hasGoal is set), and how much each gives way in the
    // push apart: both stand still through a frame's moves, and a dense crowd compares them for every
    // pair, so reading them from each neighbour's agent would fetch it again and again.
    private Vector3[] _goal = new Vector3[64];
    private bool[] _hasGoal = new bool[64];
    private float[] _give = new float[64];

    // The widest agent, and how far each agent (and at most any) has been pushed since the buckets
    // were filled: a cell's agents stand within that of the cell.
    private float _maxRadius;
    private float[] _pushed = new float[64];
    private float _drift;

    /// <summary>Kept beyond a reach when passing cells over, so rounding never decides a pair.</summary>
    private const float ReachSlack = 1e-3f;

    /// <summary>How strongly agents push away from neighbours that come closer than their personal space.</summary>
    public float SeparationWeight { get; set; } = 2f;

    /// <summary>Extra room, beyond touching, that agents like to keep from each other.</summary>
    public float PersonalSpace { get; set; } = 0.4f;

    /// <summary>
    /// Pushes away from neighbours closer than their personal space, and sidesteps those standing in the
    /// way ahead: each agent passes on its own right, so two walking into each other do not deadlock.
    /// </summary>
    // The neighbourhood's scratch is written before it is read: clearing it for every agent is waste.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private Vector2 Separation(int index, NavAgent a, Vector2 pos, Vector2 desired)
    {
        var push = Vector2.Zero;
        var speed = desired.Length();
        var heading = speed > 1e-4f ? desired / speed : Vector2.Zero;
        var right = new Vector2(heading.Y, -heading.X);
        Span<int> buckets = stackalloc int[NeighbourCells];
        Span<Vector4> cells = stackalloc Vector4[NeighbourCells];
        var bucketCount = Neighbourhood(pos, buckets, cells);
        for (var bi = 0; bi < bucketCount; bi++)
        {
            for (var j = _bucketHead[buckets[bi]]; j >= 0; j = _bucketNext[j])
            {
                if (j == index)
                    continue;
                var touch = a.Radius + _radius[j];
                var range = touch + PersonalSpace;
                var look = range + AvoidLookahead;
                var d = pos - _start[j];
                var dist2 = d.LengthSquared();
                if (dist2 >= look * look)
                    continue;
                var dist = MathF.Sqrt(dist2);
                if (dist < range)
                {
                    var dir = dist > 1e-4f ? d / dist : TieBreak(index, j);
                    push += dir * (1f - dist / range) * SeparationWeight;
                }
                // No way round the crowd at one's own goal: walk up to it and settle at its edge.
                if (speed > 1e-4f && !(_settled[j] && SameGoal(index, j)))
                {
                    var toOther = -d;
                    var ahead = Vector2.Dot(toOther, heading);
                    var lateral = Vector2.Dot(toOther, right);
                    if (ahead > 0f && MathF.Abs(lateral) < range)
                    {
                        var side = lateral > 1e-3f ? -right : right;
                        push += side * (1f - dist / look) * SeparationWeight;
                    }
                }
            }
        }
        return push;
    }

    /// <summary>Seconds an agent on its last leg may make no headway before a crowd at its goal counts as its arrival.</summary>
    public const float CrowdPatience = 0.4f;

    /// <summary>True when the agent touches one that has arrived at the same goal (and, if asked, stands nearer to it).</summary>
    // The neighbourhood's scratch is written before it is read: clearing it for every agent is waste.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private bool TouchingArrived(int index, NavAgent a, Vector2 pos, Vector2 end, bool nearerOnly)
    {
        var mine = Vector2.DistanceSquared(pos, end);
        Span<int> buckets = stackalloc int[NeighbourCells];
        Span<Vector4> cells = stackalloc Vector4[NeighbourCells];
        var bucketCount = Neighbourhood(pos, buckets, cells);
        // Beyond a bucket's width nobody touches, so a bucket's stray members from farther cells
        // never count, and cells out of touching reach may be passed over.
        var reach = a.Radius + _maxRadius + PersonalSpace + ReachSlack;
        var cull = reach <= BucketSize;
        for (var bi = 0; bi < bucketCount; bi++)
        {
            if (cull && OutOfReach(cells[bi], pos, reach))
                continue;
            for (var j = _bucketHead[buckets[bi]]; j >= 0; j = _bucketNext[j])
            {
                if (j == index || !_settled[j])
                    continue;
                var touch = a.Radius + _radius[j] + PersonalSpace;
                if (Vector2.DistanceSquared(pos, _start[j]) <= touch * touch && (!nearerOnly || Vector2.DistanceSquared(_start[j], end) < mine) && SameGoal(index, j))
                    return true;
            }
        }
        return false;
    }

    /// <summary>True when both agents' paths end within touching distance of each other.</summary>
    private bool SameGoal(int i, int j)
    {
        if (!_hasGoal[i] || !_hasGoal[j])
            return false;
        var reach = _radius[i] + _radius[j];
        return Vector3.DistanceSquared(_goal[i], _goal[j]) <= reach * reach;
    }

    /// <summary>How much an agent gives way when pushed apart: a stopped one not at all, one that has arrived a little, one on its way most.</summary>
    private static float Give(NavAgent a) => a.Stopped ? 0f : a.Settled ? 0.15f : 1f;

    /// <summary>How far beyond personal space agents look for others in their way.</summary>
    public float AvoidLookahead { get; set; } = 1.2f;

    // The neighbourhood's scratch is written before it is read: clearing it for every agent is waste.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private void Resolve(int i, NavMeshData data)
    {
        if (!_placed[i])
            return;
        var proposed = _proposed;
        var radius = _radius;
        var give = _give;
        var next = _bucketNext;
        var ra = radius[i];
        var wa = give[i];
        var pi = proposed[i];
        Span<int> buckets = stackalloc int[NeighbourCells];
        Span<Vector4> cells = stackalloc Vector4[NeighbourCells];
        var bucketCount = Neighbourhood(pi, buckets, cells);
        var reach = ra + _maxRadius + ReachSlack;
        for (var bi = 0; bi < bucketCount; bi++)
        {
            // A bucket lists its agents from the highest index down: past i, only pairs already
            // seen from the other side remain, so one headed by a lower index holds none.
            var head = _bucketHead[buckets[bi]];
            if (head <= i)
                continue;
            // Cells whose agents, wherever this pass has pushed them, cannot reach this one hold
            // no pair to part: passing them over leaves every push as it was. While pushes stay
            // well short of a bucket's width, nor can any stray member from a farther cell.
            var drift = _drift;
            if (2f * drift + reach <= BucketSize && OutOfReach(cells[bi], pi, reach + drift))
                continue;
            for (var j = head; j > i; j = next[j])
            {
                // Radii from the frame's copy: most neighbours are out of reach, and reading each
                // one's agent would fetch hundreds of objects per pass for nothing.
                var min = ra + radius[j];
                var d = pi - proposed[j];
                var dist2 = d.LengthSquared();
                if (dist2 >= min * min)
                    continue;
                var dist = MathF.Sqrt(dist2);
                var dir = dist > 1e-4f ? d / dist : TieBreak(i, j);
                var overlap = min - dist;
                var wb = give[j];
                var share = wa + wb > 0f ? wa / (wa + wb) : 0.5f;
                pi = Constrain(data, pi, pi + dir * (overlap * share), null);
                proposed[i] = pi;
                proposed[j] = Constrain(data, proposed[j], proposed[j] - dir * (overlap * (1f - share)), null);
                // A move is never longer than the push asked for (the edge only shortens it).
                Drifted(i, overlap * share);
                Drifted(j, overlap * (1f - share));
            }
        }
    }

    /// <summary>Adds to how far an agent may have been pushed from where its bucket holds it.</summary>
    private void Drifted(int index, float distance)
    {
        var moved = _pushed[index] + distance;
        _pushed[index] = moved;
        if (moved > _drift)
            _drift = moved;
    }

    /// <summary>Whether every point of a cell span lies at least <paramref name="reach"/> from a point.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool OutOfReach(Vector4 span, Vector2 p, float reach)
    {
        // Plain comparisons, not MathF.Max: this runs for most buckets of every agent, and the
        // two differ only in the sign of a zero (squared away) and in NaN, which is never out of
        // reach either way (its distance compares false).
        var dx = span.X - p.X;
        var ex = p.X - span.Z;
        if (ex > dx)
            dx = ex;
        if (dx < 0f)
            dx = 0f;
        var dz = span.Y - p.Y;
        var ez = p.Y - span.W;
        if (ez > dz)
            dz = ez;
        if (dz < 0f)
            dz = 0f;
        return dx * dx + dz * dz >= reach * reach;
    }

    private void BuildBuckets(Vector2[] positions, int n)
    {
        Array.Fill(_bucketHead, -1);
        Array.Clear(_pushed, 0, n);
        _drift = 0f;
        for (var i = 0; i < n; i++)
        {
            // Agents not yet on the surface are nobody's neighbours.
            if (!_placed[i])
                continue;
            // Pushed on the front: each bucket's list runs from the highest index down, which the overlap pass relies on.
            var b = Bucket((int)MathF.Floor(positions[i].X / BucketSize), (int)MathF.Floor(positions[i].Y / BucketSize));
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    /// <summary>The distinct buckets of the 3 × 3 cells around a point, with the spans they stand for (see below).</summary>
    private static int Neighbourhood(Vector2 pos, Span<int> buckets, Span<Vector4> cells) =>
        Neighbourhood((int)MathF.Floor(pos.X / BucketSize), (int)MathF.Floor(pos.Y / BucketSize), buckets, cells);

    /// <summary>
    /// The distinct buckets of the 3 × 3 cells around cell (<paramref name="bx"/>, <paramref name="bz"/>)
    /// (two cells may share one), with the span (min x, min z, max x, max z) of the cells among them
    /// that each bucket stands for.
    /// </summary>
    private static int Neighbourhood(int bx, int bz, Span<int> buckets, Span<Vector4> cells)
    {
        var count = 0;
        for (var z = bz - 1; z <= bz + 1; z++)
        {
            for (var x = bx - 1; x <= bx + 1; x++)
            {
                var b = Bucket(x, z);
                var cell = new Vector4(x * BucketSize, z * BucketSize, (x + 1) * BucketSize, (z + 1) * BucketSize);
                var seen = -1;
                for (var k = 0; k < count; k++)
                    if (buckets[k] == b)
                        seen = k;
                if (seen < 0)
                {
                    cells[count] = cell;
                    buckets[count++] = b;
                }
                else
                    cells[seen] = new Vector4(
                        MathF.Min(cells[seen].X, cell.X), MathF.Min(cells[seen].Y, cell.Y),
                        MathF.Max(cells[seen].Z, cell.Z), MathF.Max(cells[seen].W, cell.W));
            }
        }
        return count;
    }

    /// <summary>Whether two of the 3 × 3 cells around a point's cell share a bucket.</summary>
    internal static bool CellsShareABucket(Vector2 pos)
    {
        Span<int> buckets = stackalloc int[NeighbourCells];
        Span<Vector4> cells = stackalloc Vector4[NeighbourCells];
        return Neighbourhood(pos, buckets, cells) < NeighbourCells;
    }

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BucketCount - 1));

    /// <summary>Two agents on the very same spot part along a direction fixed by their indices.</summary>
    private static Vector2 TieBreak(int i, int j)
    {
        var angle = (i * 7919 + j * 104729) % 360 * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c, s);
    }
}
