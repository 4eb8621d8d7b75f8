using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMesh
{
    private readonly List<NavAgent> _agents = [];
    private readonly Queue<NavAgent> _queue = new();
    private Vector2[] _proposed = new Vector2[64];
    private Vector2[] _start = new Vector2[64];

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

    /// <summary>
    /// A destination that moved while the agent walks its last straight stretch, and stays in plain
    /// sight, just moves the path's end: a chase sets its destination every frame and needs no search.
    /// </summary>
    internal bool TryMoveEnd(NavAgent agent, Vector3 target)
    {
        var data = Data;
        var path = agent.Path;
        if (data == null || path.Status != NavPathStatus.Complete || path.Truncated || path.CornerCount < 2 || agent.NextCorner != path.CornerCount - 1)
            return false;
        var from = path.Corners[path.CornerCount - 2];
        var here = agent.Transform.Position;
        var end = new Vector2(target.X, target.Z);
        if (data.RectAt(end.X, end.Y) < 0 || !data.IsClear(new Vector2(here.X, here.Z), end) || !data.IsClear(new Vector2(from.X, from.Z), end))
            return false;
        path.Buffer[path.CornerCount - 1] = new Vector3(end.X, data.HeightAt(end.X, end.Y), end.Y);
        agent.RebuildSuffix();
        agent.Remaining = Vector3.Distance(here, path.Buffer[path.CornerCount - 1]);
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
