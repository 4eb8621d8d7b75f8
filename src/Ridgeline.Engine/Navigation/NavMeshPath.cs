using System.Numerics;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// A planned path: its corners from the start to the end on the ground, and whether it reaches the
/// goal. Reused from query to query, so planning does not allocate.
/// </summary>
public sealed class NavMeshPath
{
    private readonly Vector3[] _corners;

    /// <summary>A path with room for <paramref name="capacity"/> corners.</summary>
    public NavMeshPath(int capacity = 256) => _corners = new Vector3[Math.Max(2, capacity)];

    /// <summary>The corners, the start first; only the first <see cref="CornerCount"/> count.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>How many corners the path has.</summary>
    public int CornerCount { get; private set; }

    /// <summary>Complete, partial (ends at the nearest reachable point) or invalid.</summary>
    public NavPathStatus Status { get; internal set; }

    /// <summary>True when the path had more corners than room and ends early; walk it and plan again.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Search nodes the query that made this path expanded.</summary>
    public int NodesExpanded { get; internal set; }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerCount; i++)
                total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    internal Vector3[] Buffer => _corners;

    /// <summary>Empties the path.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
        Truncated = false;
        NodesExpanded = 0;
    }

    internal bool Add(Vector3 corner)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], corner) < 1e-8f)
            return true;
        if (CornerCount == _corners.Length)
        {
            Truncated = true;
            return false;
        }
        _corners[CornerCount++] = corner;
        return true;
    }

    internal void RemoveAt(int index)
    {
        Array.Copy(_corners, index + 1, _corners, index, CornerCount - index - 1);
        CornerCount--;
    }
}
