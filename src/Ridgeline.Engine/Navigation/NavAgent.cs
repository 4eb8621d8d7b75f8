using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Navigation;

/// <summary>
/// Moves its object over the walkable surface toward a destination: plans a path (queued with the
/// world's <see cref="NavMesh"/>, served within a per-frame node budget), follows its corners at
/// <see cref="Speed"/> with <see cref="Acceleration"/>, brakes to arrive, keeps apart from other agents
/// and stands at the ground's height. The movement runs after Update, before the animation update;
/// an agent made during a frame first moves in the next. Held off its goal by a crowd already
/// standing there, an agent stops at the crowd's edge (its <see cref="RemainingDistance"/> still
/// says how far it is) and walks on when the crowd leaves.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>How fast the agent turns toward its direction of travel, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far (along its path) from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slow down on the last stretch so the agent stops at the stopping distance instead of overshooting.</summary>
    public bool AutoBraking = true;

    /// <summary>Turn the object to face along its path.</summary>
    public bool UpdateRotation = true;

    /// <summary>Radius other agents keep clear of.</summary>
    public float Radius = 0.5f;

    private int _moveInterval = 1;

    /// <summary>
    /// Frames between two moves of this agent (1, the default: every frame). Above 1 the agent
    /// steers and moves on every so many frames only, by the time passed since its last move, so
    /// it covers the same ground; meanwhile it stands, still making room for the others. For
    /// agents nobody can see: a crowd out of view costs a fraction of its full rate.
    /// </summary>
    public int MoveInterval
    {
        get => _moveInterval;
        set => _moveInterval = Math.Max(1, value);
    }

    /// <summary>Which frames of <see cref="MoveInterval"/> the agent moves on: agents with different phases take turns.</summary>
    public int MovePhase { get; set; }

    // Time passed since the last move, for an agent that does not move every frame.
    internal float WaitedTime;

    internal readonly NavMeshPath Path = new(128);
    internal float[] Suffix = new float[128];
    internal int NextCorner;
    internal Vector3 Target;
    internal bool HasTarget;
    internal bool Pending;
    internal bool Queued;
    internal bool PathReady;
    internal bool Stopped;
    internal Vector2 Steer;
    internal Vector3 Moved;
    internal float Remaining;
    internal NavMesh? System;
    internal int SystemIndex = -1;
    internal bool Placed;
    internal int JoinedFrame = -1;
    internal float CourseCheck;
    internal bool Settled;
    internal float SettledAt;
    internal bool SettledByCrowd;
    internal float BlockedTime;
    internal Vector3 PlannedEnd;

    /// <summary>Where the agent is heading; setting it plans a path, like <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => Target;
        set => SetDestination(value);
    }

    /// <summary>
    /// Distance along the path from the agent to its end; positive infinity while a path is being
    /// planned or could not be planned; 0 with no destination.
    /// </summary>
    public float RemainingDistance => Pending || (HasTarget && !PathReady) ? float.PositiveInfinity : HasTarget ? Remaining : 0f;

    /// <summary>The agent's motion over the last frame, in metres per second.</summary>
    public Vector3 Velocity => Moved;

    /// <summary>While set, the agent brakes to a standstill and stays; its path and destination are kept.</summary>
    public bool IsStopped
    {
        get => Stopped;
        set => Stopped = value;
    }

    /// <summary>True when a path to the destination is known (complete or partial).</summary>
    public bool HasPath => PathReady && Path.CornerCount > 0;

    /// <summary>True while the path to a new destination waits in the planning queue.</summary>
    public bool PathPending => Pending;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavPathStatus PathStatus => PathReady ? Path.Status : NavPathStatus.Invalid;

    /// <summary>The current path's corners, the start first (for drawing).</summary>
    public ReadOnlySpan<Vector3> PathCorners => PathReady ? Path.Corners : [];

    /// <summary>Index in <see cref="PathCorners"/> of the corner the agent walks toward.</summary>
    public int NextCornerIndex => NextCorner;

    /// <summary>True when the agent stands on the walkable surface.</summary>
    public bool IsOnNavMesh => Placed && System != null && System.Data != null;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False when the agent is not active, the point is not
    /// finite or there is no walkable surface; the destination is still kept for a surface loaded later.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            return false;
        var had = HasTarget;
        var previous = Target;
        Target = target;
        HasTarget = true;
        if (System == null || System.Data == null)
            return false;
        if (had && !Pending && PathReady && Vector3.DistanceSquared(previous, target) < 1e-6f)
            return true;
        if (PathReady && !Pending && System.TryMoveEnd(this, target))
            return true;
        System.Request(this);
        return true;
    }

    /// <summary>Stops the agent, as setting <see cref="IsStopped"/> does.</summary>
    public void Stop() => Stopped = true;

    /// <summary>Lets a stopped agent go on along its path.</summary>
    public void Resume() => Stopped = false;

    /// <summary>Forgets the destination and the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        HasTarget = false;
        Pending = false;
        Queued = false;
        PathReady = false;
        Path.Clear();
        NextCorner = 0;
        Remaining = 0f;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/> (within 2 m); false when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        if (System == null || !System.SamplePosition(position, out var hit, NavPathfinder.StartSearchDistance))
            return false;
        Transform.Position = hit.Position;
        Steer = Vector2.Zero;
        Moved = Vector3.Zero;
        Placed = true;
        if (HasTarget)
            System.Request(this);
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnable() => NavMesh.Of(World).Register(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        System?.Unregister(this);
        Moved = Vector3.Zero;
        Steer = Vector2.Zero;
    }

    /// <summary>Whether the agent moves in frame <paramref name="frame"/>, and by how many seconds.</summary>
    internal bool MoveDue(int frame, float dt, out float stepDt)
    {
        var waited = WaitedTime + dt;
        if (_moveInterval > 1 && (uint)(frame + MovePhase) % (uint)_moveInterval != 0 && waited < _moveInterval * dt * 1.5f)
        {
            WaitedTime = waited;
            stepDt = 0f;
            return false;
        }
        WaitedTime = 0f;
        stepDt = waited;
        return true;
    }

    internal void OnPathPlanned()
    {
        Pending = false;
        PathReady = Path.Status != NavPathStatus.Invalid;
        NextCorner = Path.CornerCount > 1 ? 1 : 0;
        PlannedEnd = Path.CornerCount > 0 ? Path.Corners[Path.CornerCount - 1] : Target;
        CourseCheck = NavMesh.CourseCheckInterval;
        BlockedTime = 0f;
        RebuildSuffix();
    }

    internal void RebuildSuffix()
    {
        var n = Path.CornerCount;
        var corners = Path.Corners;
        if (Suffix.Length < n)
            Suffix = new float[Path.Buffer.Length];
        if (n == 0)
            return;
        Suffix[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--)
            Suffix[i] = Suffix[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
    }
}
