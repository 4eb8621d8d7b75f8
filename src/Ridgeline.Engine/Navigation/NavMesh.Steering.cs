using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Plans queued paths within the budget, then moves every agent by <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        var data = Data;
        var n = _agents.Count;
        // An agent that joined during this frame first moves in the next, like anything made mid-frame;
        // standing on the surface, the others already make room for it. Older agents off the surface
        // step onto it first, so their plans start from where they stand.
        var frame = World.Time.FrameCount;
        if (data != null)
            for (var i = 0; i < n; i++)
                if (!_agents[i].Placed)
                    Place(_agents[i], data, moveOnto: _agents[i].JoinedFrame != frame);
        ServeQueue();
        if (data == null || n == 0 || !(dt > 0f))
            return;
        EnsureScratch(n);
        _maxRadius = 0f;
        // What the passes read of each agent is copied here once, so they run over these arrays and
        // never fetch the agents themselves: a crowd of hundreds no longer sits in the caches.
        for (var i = 0; i < n; i++)
        {
            var agent = _agents[i];
            var p = agent.Transform.Position;
            var start = new Vector2(p.X, p.Z);
            _start[i] = start;
            _radius[i] = agent.Radius;
            _maxRadius = MathF.Max(_maxRadius, agent.Radius);
            _settled[i] = agent.Settled;
            _placed[i] = agent.Placed;
            var joined = agent.JoinedFrame == frame;
            _joined[i] = joined;
            // Plans are served above and none changes before the next frame: each path's end holds.
            var path = agent.Path;
            var hasGoal = agent.PathReady && path.CornerCount > 0;
            _hasGoal[i] = hasGoal;
            if (hasGoal)
                _goal[i] = path.Corners[path.CornerCount - 1];
            // Only an agent's own steering changes what it is and how much it gives way; one that
            // does not steer this frame is settled here.
            var due = agent.MoveDue(frame, dt, out var stepDt);
            _stepDt[i] = due ? stepDt : 0f;
            _steers[i] = due && !joined;
            _proposed[i] = start;
            _give[i] = Give(agent);
        }
        BuildBuckets(_start, n);
        for (var i = 0; i < n; i++)
        {
            if (!_steers[i])
                continue;
            var a = _agents[i];
            _proposed[i] = Steer(i, a, data, _stepDt[i]);
            _settled[i] = a.Settled;
            _give[i] = Give(a);
        }
        // Two passes of pushing overlapping pairs apart: a dense crowd settles without stacking.
        for (var pass = 0; pass < 2; pass++)
        {
            BuildBuckets(_proposed, n);
            for (var i = 0; i < n; i++)
                Resolve(i, data);
        }
        for (var i = 0; i < n; i++)
        {
            if (_joined[i])
                continue;
            if (_stepDt[i] > 0f)
                Commit(_agents[i], _start[i], _proposed[i], data, _stepDt[i]);
            else if (_proposed[i] != _start[i])
                CommitPush(_agents[i], _proposed[i], data);
        }
    }

    /// <summary>
    /// An agent waiting for its next move was pushed by the crowd: it stands where it was pushed,
    /// and its motion stays the one of its last move, so what reads its speed sees no stutter.
    /// </summary>
    private static void CommitPush(NavAgent a, Vector2 to, NavMeshData data)
    {
        if (!a.Placed)
            return;
        var pos = new Vector3(to.X, data.HeightAt(to.X, to.Y), to.Y);
        a.Transform.Position = pos;
        if (a.PathReady)
            a.Remaining = RemainingAlong(a, pos);
    }

    private void EnsureScratch(int n)
    {
        if (_proposed.Length >= n)
            return;
        // Doubling: a crowd that grows by a few newcomers at a time would otherwise grow its scratch at each.
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, _proposed.Length * 2));
        _proposed = new Vector2[size];
        _start = new Vector2[size];
        _stepDt = new float[size];
        _steers = new bool[size];
        _placed = new bool[size];
        _joined = new bool[size];
        _bucketNext = new int[size];
        _radius = new float[size];
        _settled = new bool[size];
        _goal = new Vector3[size];
        _hasGoal = new bool[size];
        _give = new float[size];
        _pushed = new float[size];
    }

    private void Place(NavAgent a, NavMeshData data, bool moveOnto)
    {
        var p = a.Transform.Position;
        if (data.RectAt(p.X, p.Z) >= 0)
        {
            a.Placed = true;
            return;
        }
        if (moveOnto && data.SamplePosition(p, out var hit, NavPathfinder.StartSearchDistance * 2f))
        {
            a.Transform.Position = hit.Position;
            a.Placed = true;
            // A plan made while it stood off the surface found no way; make it again from here.
            if (a.HasTarget && !a.PathReady && !a.Pending)
                Request(a);
        }
    }

    private Vector2 Steer(int index, NavAgent a, NavMeshData data, float dt)
    {
        var pos = _start[index];
        if (!a.Placed)
            return pos;
        var desired = Vector2.Zero;
        var path = a.Path;
        var wasSettled = a.Settled;
        a.Settled = false;
        if (a.PathReady && !a.Stopped && path.CornerCount > 0)
        {
            var corners = path.Corners;
            var last = path.CornerCount - 1;
            // Corners are reached when the agent is close, or when the next leg is already in plain sight.
            while (a.NextCorner < last && (Vector2.DistanceSquared(pos, Xz(corners[a.NextCorner])) < 0.09f
                || Vector2.DistanceSquared(pos, Xz(corners[a.NextCorner])) < 1f && data.IsClear(pos, Xz(corners[a.NextCorner + 1]))))
                a.NextCorner++;
            KeepOnCourse(a, data, pos, dt);
            var remaining = Vector2.Distance(pos, Xz(corners[a.NextCorner])) + a.Suffix[a.NextCorner];
            var settled = HasArrived(index, a, pos, remaining, Xz(corners[last]), wasSettled, dt);
            a.Settled = settled;
            if (!settled)
            {
                var to = Xz(corners[a.NextCorner]) - pos;
                var len = to.Length();
                var speed = Math.Max(0f, a.Speed);
                if (a.AutoBraking && a.NextCorner == last || a.AutoBraking && remaining < speed * speed / Math.Max(0.01f, 2f * a.Acceleration))
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Math.Max(0.01f, a.Acceleration) * Math.Max(0f, remaining - a.StoppingDistance)));
                if (len > 1e-5f)
                    desired = to / len * speed;
            }
        }
        // A stopped agent holds its ground, and one that has arrived only gives way when touched (the
        // hard push apart); the others make room around them.
        if (!a.Stopped && !a.Settled)
            desired += Separation(index, a, pos, desired) * Math.Max(0.5f, a.Speed);
        var top = Math.Max(0f, a.Speed);
        if (desired.LengthSquared() > top * top && top > 0f)
            desired = Vector2.Normalize(desired) * top;

        var dv = desired - a.Steer;
        var maxDv = Math.Max(0f, a.Acceleration) * dt;
        if (dv.LengthSquared() > maxDv * maxDv)
            dv = Vector2.Normalize(dv) * maxDv;
        a.Steer += dv;

        var step = a.Steer * dt;
        if (a.PathReady && !a.Stopped && path.CornerCount > 0 && a.NextCorner == path.CornerCount - 1)
        {
            // Never overshoot the end of the path: land on it and stand.
            var toEnd = Xz(path.Corners[a.NextCorner]) - pos;
            if (step.LengthSquared() >= toEnd.LengthSquared() && Vector2.Dot(step, toEnd) > 0f)
            {
                step = toEnd;
                a.Steer = Vector2.Zero;
                a.Settled = true;
                a.SettledAt = a.StoppingDistance;
                a.SettledByCrowd = false;
            }
        }
        return Constrain(data, pos, pos + step, a);
    }

    /// <summary>
    /// Whether the agent counts as arrived: at the stopping distance, or held off the spot by a crowd
    /// already there, with some give so a nudge does not set it walking again.
    /// </summary>
    private bool HasArrived(int index, NavAgent a, Vector2 pos, float remaining, Vector2 end, bool wasSettled, float dt)
    {
        // Stuck short of the goal, pressed against agents already there (it barely moves for all its
        // trying): that counts as arriving. Its own motion is measured, not the distance left, so a
        // chase after a target that keeps its distance is not taken for being stuck.
        var moved = new Vector2(a.Moved.X, a.Moved.Z).Length();
        if (a.Steer.LengthSquared() > 0.01f && moved < 0.4f * a.Steer.Length())
            a.BlockedTime += dt;
        else
            a.BlockedTime = MathF.Max(0f, a.BlockedTime - dt);
        // Held off the very spot by others, within a body's width of it, is there too.
        if (remaining <= a.StoppingDistance + 0.02f || a.BlockedTime >= CrowdPatience && remaining <= a.StoppingDistance + 2f * a.Radius)
        {
            a.SettledAt = MathF.Max(remaining, a.StoppingDistance);
            a.SettledByCrowd = false;
            return true;
        }
        if (wasSettled)
        {
            // Once there, a nudge from the crowd is not a reason to walk back. One that stopped behind
            // others goes on when they are gone.
            // Alone, it follows a goal that moves off at once; in a crowd it gives a body's width.
            if (a.SettledByCrowd)
                return remaining <= a.SettledAt + a.Radius && TouchingArrived(index, a, pos, end, nearerOnly: true);
            // The crowd's search only widens the give; where both gives agree (as for one standing
            // still at its spot) the answer is known without it.
            var withinNarrow = remaining <= a.SettledAt + 0.05f;
            var withinWide = remaining <= a.SettledAt + (2f * a.Radius + PersonalSpace);
            if (withinNarrow == withinWide)
                return withinNarrow;
            return TouchingArrived(index, a, pos, end, nearerOnly: false) ? withinWide : withinNarrow;
        }
        if (a.BlockedTime < CrowdPatience || !TouchingArrived(index, a, pos, end, nearerOnly: true))
            return false;
        a.SettledAt = remaining;
        a.SettledByCrowd = true;
        return true;
    }

    /// <summary>Now and then skips corners already behind and re-plans when the way ahead is lost: pushed out of sight of the next corner, or at the end of a cut-short path.</summary>
    private void KeepOnCourse(NavAgent a, NavMeshData data, Vector2 pos, float dt)
    {
        if (a.Pending)
            return;
        var path = a.Path;
        var last = path.CornerCount - 1;
        if (path.Truncated && a.NextCorner == last && Vector2.DistanceSquared(pos, Xz(path.Corners[last])) < 1f)
        {
            Request(a);
            return;
        }
        a.CourseCheck -= dt;
        if (a.CourseCheck > 0f)
            return;
        a.CourseCheck = CourseCheckInterval;
        // Pushed past a corner (a crowd does that), the agent goes on from where it is instead of back.
        while (a.NextCorner < last && data.IsClear(pos, Xz(path.Corners[a.NextCorner + 1])))
            a.NextCorner++;
        if (!data.IsClear(pos, Xz(path.Corners[a.NextCorner])))
            Request(a);
    }

    /// <summary>Seconds between an agent's checks that its next corner is still in sight.</summary>
    public const float CourseCheckInterval = 0.25f;

    private void Commit(NavAgent a, Vector2 from, Vector2 to, NavMeshData data, float dt)
    {
        if (!a.Placed)
        {
            a.Moved = Vector3.Zero;
            return;
        }
        var t = a.Transform;
        var old = t.Position;
        var pos = new Vector3(to.X, data.HeightAt(to.X, to.Y), to.Y);
        // Moved and turned in one go, so the character's whole hierarchy goes stale once, not twice;
        // one held in place by the crowd tells nobody (the physics least of all) that it moved.
        if (a.UpdateRotation && Turned(t, a.Steer, a.AngularSpeed, dt, out var rotation))
            t.SetPositionAndRotationOnce(pos, rotation);
        else if (pos != old)
            t.Position = pos;
        a.Moved = (pos - old) / dt;
        if (a.PathReady)
            a.Remaining = RemainingAlong(a, pos);
    }

    /// <summary>The rotation after turning toward <paramref name="heading"/> at most as fast as allowed; false when the heading is too small to follow.</summary>
    private static bool Turned(Core.Transform t, Vector2 heading, float angularSpeed, float dt, out Quaternion rotation)
    {
        rotation = default;
        if (heading.LengthSquared() < 0.01f)
            return false;
        var f = t.Forward;
        var current = MathF.Atan2(f.X, f.Z);
        var wanted = MathF.Atan2(heading.X, heading.Y);
        var delta = wanted - current;
        while (delta > MathF.PI)
            delta -= 2f * MathF.PI;
        while (delta < -MathF.PI)
            delta += 2f * MathF.PI;
        var max = Math.Max(0f, angularSpeed) * (MathF.PI / 180f) * dt;
        delta = Math.Clamp(delta, -max, max);
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
        return true;
    }

    /// <summary>Keeps a move on walkable cells, sliding along the edge when the straight move would leave them.</summary>
    private static Vector2 Constrain(NavMeshData data, Vector2 from, Vector2 to, NavAgent? agent)
    {
        // A long move (a hard push apart) must not hop over a thin blocked strip; a short one cannot.
        if (Vector2.DistanceSquared(from, to) > data.CellSize * data.CellSize * 0.25f)
            return data.IsClear(from, to) ? to : from;
        if (data.RectAt(to.X, to.Y) >= 0)
            return to;
        if (data.RectAt(to.X, from.Y) >= 0)
        {
            if (agent != null)
                agent.Steer.Y = 0f;
            return new Vector2(to.X, from.Y);
        }
        if (data.RectAt(from.X, to.Y) >= 0)
        {
            if (agent != null)
                agent.Steer.X = 0f;
            return new Vector2(from.X, to.Y);
        }
        if (agent != null)
            agent.Steer = Vector2.Zero;
        return from;
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
}
