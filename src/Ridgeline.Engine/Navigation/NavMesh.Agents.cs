using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMesh
{
    private readonly List<NavAgent> _agents = [];
    private readonly Queue<NavAgent> _queue = new();
    private Vector2[] _proposed = new Vector2[64];
    private Vector2[] _start = new Vector2[64];
    // Seconds each agent moves by this frame; 0 for one waiting for its next move.
    private float[] _stepDt = new float[64];
    // Whether each agent steers this frame (moves now and was not made during it), stands on the
    // surface, and was made during this frame.
    private bool[] _steers = new bool[64];
    private bool[] _placed = new bool[64];
    private bool[] _joined = new bool[64];

    /// <summary>The active agents, in registration order (index them; do not enumerate in a frame path).</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    internal void Register(NavAgent agent)
    {
        if (agent.System == this)
            return;
        agent.System = this;
        agent.SystemIndex = _agents.Count;
        agent.Placed = false;
        agent.JoinedFrame = World.Time.FrameCount;
        _agents.Add(agent);
        if (agent.HasTarget && Data != null)
            Request(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (agent.System != this)
            return;
        var i = agent.SystemIndex;
        var last = _agents.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_agents[i], agent))
        {
            _agents[i] = _agents[last];
            _agents[i].SystemIndex = i;
            _agents.RemoveAt(last);
        }
        agent.System = null;
        agent.SystemIndex = -1;
        agent.Queued = false;
        agent.Pending = false;
    }

    internal void Request(NavAgent agent)
    {
        agent.Pending = true;
        if (agent.Queued)
            return;
        agent.Queued = true;
        _queue.Enqueue(agent);
    }

    /// <summary>How far a chased destination may wander from where its path was planned to before the path is planned again.</summary>
    public const float MaxEndDrift = 4f;

    /// <summary>
    /// A destination that moved a little, and stays in plain sight of the path's last corner (or of the
    /// agent, on its last stretch), just moves the path's end: a chase sets its destination every
    /// frame and needs no search for it. Drifted too far from where the path was planned to, it plans
    /// again, so the way stays a good one.
    /// </summary>
    internal bool TryMoveEnd(NavAgent agent, Vector3 target)
    {
        var data = Data;
        var path = agent.Path;
        if (data == null || path.Status != NavPathStatus.Complete || path.Truncated || path.CornerCount < 2)
            return false;
        var end = new Vector2(target.X, target.Z);
        if (Vector2.DistanceSquared(end, new Vector2(agent.PlannedEnd.X, agent.PlannedEnd.Z)) > MaxEndDrift * MaxEndDrift || data.RectAt(end.X, end.Y) < 0)
            return false;
        var last = path.CornerCount - 1;
        var from = agent.NextCorner == last ? agent.Transform.Position : path.Corners[last - 1];
        if (!data.IsClear(new Vector2(from.X, from.Z), end))
            return false;
        path.Buffer[last] = new Vector3(end.X, data.HeightAt(end.X, end.Y), end.Y);
        agent.RebuildSuffix();
        agent.Remaining = RemainingAlong(agent, agent.Transform.Position);
        return true;
    }

    private void ServeQueue()
    {
        NodesUsedLastFrame = 0;
        if (_finder == null)
            return;
        var served = 0;
        while (_queue.Count > 0 && (served == 0 || NodesUsedLastFrame < NodeBudgetPerFrame))
        {
            var agent = _queue.Dequeue();
            if (!agent.Queued || agent.System != this)
                continue;
            agent.Queued = false;
            if (!agent.HasTarget)
            {
                agent.Pending = false;
                continue;
            }
            var limit = Math.Max(1, Math.Min(MaxNodesPerQuery, NodeBudgetPerFrame - NodesUsedLastFrame));
            if (served > 0 && limit < MaxNodesPerQuery)
            {
                // Not enough budget left for a full search: wait for the next frame rather than settle for less.
                agent.Queued = true;
                _queue.Enqueue(agent);
                break;
            }
            _finder.FindPath(agent.Transform.Position, agent.Target, MaxNodesPerQuery, agent.Path);
            NodesUsedLastFrame += agent.Path.NodesExpanded;
            served++;
            agent.OnPathPlanned();
            agent.Remaining = RemainingAlong(agent, agent.Transform.Position);
        }
    }

    private static float RemainingAlong(NavAgent agent, Vector3 position)
    {
        var path = agent.Path;
        if (path.CornerCount == 0)
            return 0f;
        var next = Math.Min(agent.NextCorner, path.CornerCount - 1);
        var c = path.Corners[next];
        // Along the ground: the climb counts, the agent's own height above the ground does not.
        return Vector3.Distance(position, c) + agent.Suffix[next];
    }
}
