using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// The world's navigation: the walkable surface in use, nearest-point and path queries on it, the
/// planning queue and the agents. Without a surface every query answers "not found" and agents stand.
/// Agents move after Update, routines and invocations, before the animation update samples their poses.
/// </summary>
public sealed partial class NavMesh : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Navigation;

    private NavPathfinder? _finder;
    private readonly NavMeshPath _scratch = new();

    /// <summary>The world's navigation system, added on first use.</summary>
    public static NavMesh Of(World world) => world.GetSystem<NavMesh>() ?? world.AddSystem(new NavMesh());

    /// <summary>The walkable surface in use, or null.</summary>
    public NavMeshData? Data { get; private set; }

    /// <summary>Most search nodes one path query may expand before it settles for a partial path.</summary>
    public int MaxNodesPerQuery { get; set; } = 4096;

    /// <summary>Search nodes the planning queue may spend in one frame; at least one request is served each frame.</summary>
    public int NodeBudgetPerFrame { get; set; } = 8192;

    /// <summary>Search nodes spent on planning in the last frame.</summary>
    public int NodesUsedLastFrame { get; private set; }

    /// <summary>Path requests waiting to be planned.</summary>
    public int QueuedRequests => _queue.Count;

    /// <summary>
    /// Puts a surface in use (null removes it). Agents with a destination plan again; agents are
    /// placed onto the new surface at their next movement.
    /// </summary>
    public void SetData(NavMeshData? data)
    {
        if (data != null && !ReferenceEquals(data, Data))
            World.Log.Info(Describe(data));
        Data = data;
        _finder = data != null ? new NavPathfinder(data) : null;
        foreach (var a in _agents)
        {
            // Nothing moves until the agent is on the new surface, so nothing may say it does.
            a.Moved = Vector3.Zero;
            a.Steer = Vector2.Zero;
            a.Settled = false;
            a.Placed = false;
            a.PathReady = false;
            a.Path.Clear();
            if (a.HasTarget && data != null)
                Request(a);
            else
                a.Pending = false;
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (all areas); false, with an empty hit, when there is none or no surface.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        if (Data == null)
        {
            hit = default;
            return false;
        }
        return Data.SamplePosition(point, out hit, maxDistance);
    }

    /// <summary>
    /// Plans a path at once (not through the queue) into <paramref name="path"/>; true when it has a
    /// path, complete or partial (see <see cref="NavMeshPath.Status"/>).
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 goal, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_finder == null || !float.IsFinite(goal.X) || !float.IsFinite(goal.Z) || !float.IsFinite(start.X) || !float.IsFinite(start.Z))
        {
            path.Clear();
            return false;
        }
        return _finder.FindPath(start, goal, MaxNodesPerQuery, path) != NavPathStatus.Invalid;
    }

    /// <summary>True when the straight line between two points stays on walkable cells.</summary>
    public bool IsClear(Vector3 from, Vector3 to) => Data != null && Data.IsClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>The surface's size and bake time, as logged when it is put in use.</summary>
    public static string Describe(NavMeshData data) => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "Navigation surface: {0} walkable cells of {1} m ({2:F0} m²), {3} regions, {4} portals, {5} pieces, baked in {6:F0} ms",
        data.WalkableCellCount, data.CellSize, data.WalkableArea, data.RegionCount, data.PortalCount, data.ComponentCount, data.BakeMilliseconds);

    /// <inheritdoc />
    protected override void AfterUpdate()
    {
        // Paused agents neither move nor take their queued re-plans.
        if (!World.Time.Paused)
            Tick(World.Time.DeltaTime);
    }

    /// <inheritdoc />
    protected override void OnComponentDestroyed(Component component)
    {
        if (component is NavAgent agent)
            Unregister(agent);
    }
}
