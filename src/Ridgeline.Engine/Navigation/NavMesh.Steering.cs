using System.Numerics;

namespace Ridgeline.Engine.Navigation;

public sealed partial class NavMesh
{
    private const int BucketCount = 4096;
    private const float BucketSize = 2f;
    private readonly int[] _bucketHead = new int[BucketCount];
    private int[] _bucketNext = new int[64];

    /// <summary>How strongly agents push away from neighbours that come closer than their personal space.</summary>
    public float SeparationWeight { get; set; } = 2f;

    /// <summary>Extra room, beyond touching, that agents like to keep from each other.</summary>
    public float PersonalSpace { get; set; } = 0.4f;

    /// <summary>Plans queued paths within the budget, then moves every agent by <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        ServeQueue();
        var data = Data;
        var n = _agents.Count;
        if (data == null || n == 0 || !(dt > 0f))
            return;
        EnsureScratch(n);
        // An agent that joined during this frame first moves in the next, like anything made
        // mid-frame; the others already make room for it.
        var frame = World.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.Placed && a.JoinedFrame != frame)
                Place(a, data);
            var p = a.Transform.Position;
            _start[i] = new Vector2(p.X, p.Z);
        }
        BuildBuckets(_start, n);
        for (var i = 0; i < n; i++)
            _proposed[i] = _agents[i].JoinedFrame == frame ? _start[i] : Steer(i, _agents[i], data, dt);
        // Two passes of pushing overlapping pairs apart: a dense crowd settles without stacking.
        for (var pass = 0; pass < 2; pass++)
        {
            BuildBuckets(_proposed, n);
            for (var i = 0; i < n; i++)
                Resolve(i, data);
        }
        for (var i = 0; i < n; i++)
            if (_agents[i].JoinedFrame != frame)
                Commit(_agents[i], _start[i], _proposed[i], data, dt);
    }

    private void EnsureScratch(int n)
    {
        if (_proposed.Length >= n)
            return;
        var size = Math.Max(n, _proposed.Length * 2);
        _proposed = new Vector2[size];
        _start = new Vector2[size];
        _bucketNext = new int[size];
    }

    private void Place(NavAgent a, NavMeshData data)
    {
        var p = a.Transform.Position;
        if (data.RectAt(p.X, p.Z) >= 0)
        {
            a.Placed = true;
            return;
        }
        if (data.SamplePosition(p, out var hit, NavPathfinder.StartSearchDistance * 2f))
        {
            a.Transform.Position = hit.Position;
            a.Placed = true;
        }
    }

    private Vector2 Steer(int index, NavAgent a, NavMeshData data, float dt)
    {
        var pos = _start[index];
        if (!a.Placed)
            return pos;
        var desired = Vector2.Zero;
        var path = a.Path;
        if (a.PathReady && !a.Stopped && path.CornerCount > 0)
        {
            var corners = path.Corners;
            var last = path.CornerCount - 1;
            // Corners are reached when the agent is close, or when the next leg is already in plain sight.
            while (a.NextCorner < last && (Vector2.DistanceSquared(pos, Xz(corners[a.NextCorner])) < 0.09f
                || data.IsClear(pos, Xz(corners[a.NextCorner + 1])) && Vector2.DistanceSquared(pos, Xz(corners[a.NextCorner])) < 1f))
                a.NextCorner++;
            var remaining = Vector2.Distance(pos, Xz(corners[a.NextCorner])) + a.Suffix[a.NextCorner];
            if (remaining > a.StoppingDistance && remaining > 1e-3f)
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
        desired += Separation(index, a, pos) * Math.Max(0.5f, a.Speed);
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
            }
        }
        return Constrain(data, pos, pos + step, a);
    }

    private Vector2 Separation(int index, NavAgent a, Vector2 pos)
    {
        var push = Vector2.Zero;
        var bx = (int)MathF.Floor(pos.X / BucketSize);
        var bz = (int)MathF.Floor(pos.Y / BucketSize);
        for (var z = bz - 1; z <= bz + 1; z++)
        {
            for (var x = bx - 1; x <= bx + 1; x++)
            {
                for (var j = _bucketHead[Bucket(x, z)]; j >= 0; j = _bucketNext[j])
                {
                    if (j == index)
                        continue;
                    var other = _agents[j];
                    var range = a.Radius + other.Radius + PersonalSpace;
                    var d = pos - _start[j];
                    var dist2 = d.LengthSquared();
                    if (dist2 >= range * range)
                        continue;
                    var dist = MathF.Sqrt(dist2);
                    var dir = dist > 1e-4f ? d / dist : TieBreak(index, j);
                    push += dir * (1f - dist / range) * SeparationWeight;
                }
            }
        }
        return push;
    }

    private void Resolve(int i, NavMeshData data)
    {
        var a = _agents[i];
        var pos = _proposed[i];
        var bx = (int)MathF.Floor(pos.X / BucketSize);
        var bz = (int)MathF.Floor(pos.Y / BucketSize);
        for (var z = bz - 1; z <= bz + 1; z++)
        {
            for (var x = bx - 1; x <= bx + 1; x++)
            {
                for (var j = _bucketHead[Bucket(x, z)]; j >= 0; j = _bucketNext[j])
                {
                    if (j <= i)
                        continue;
                    var b = _agents[j];
                    var min = a.Radius + b.Radius;
                    var d = _proposed[i] - _proposed[j];
                    var dist2 = d.LengthSquared();
                    if (dist2 >= min * min)
                        continue;
                    var dist = MathF.Sqrt(dist2);
                    var dir = dist > 1e-4f ? d / dist : TieBreak(i, j);
                    var half = (min - dist) * 0.5f;
                    _proposed[i] = Constrain(data, _proposed[i], _proposed[i] + dir * half, null);
                    _proposed[j] = Constrain(data, _proposed[j], _proposed[j] - dir * half, null);
                }
            }
        }
    }

    private void Commit(NavAgent a, Vector2 from, Vector2 to, NavMeshData data, float dt)
    {
        if (!a.Placed)
        {
            a.Moved = Vector3.Zero;
            return;
        }
        var old = a.Transform.Position;
        var pos = new Vector3(to.X, data.HeightAt(to.X, to.Y), to.Y);
        a.Transform.Position = pos;
        a.Moved = (pos - old) / dt;
        if (a.PathReady)
            a.Remaining = RemainingAlong(a, pos);
        if (a.UpdateRotation)
            Turn(a, a.Steer, dt);
    }

    private static void Turn(NavAgent a, Vector2 heading, float dt)
    {
        if (heading.LengthSquared() < 0.01f)
            return;
        var t = a.Transform;
        var f = t.Forward;
        var current = MathF.Atan2(f.X, f.Z);
        var wanted = MathF.Atan2(heading.X, heading.Y);
        var delta = wanted - current;
        while (delta > MathF.PI)
            delta -= 2f * MathF.PI;
        while (delta < -MathF.PI)
            delta += 2f * MathF.PI;
        var max = Math.Max(0f, a.AngularSpeed) * (MathF.PI / 180f) * dt;
        delta = Math.Clamp(delta, -max, max);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }

    /// <summary>Keeps a move on walkable cells, sliding along the edge when the straight move would leave them.</summary>
    private static Vector2 Constrain(NavMeshData data, Vector2 from, Vector2 to, NavAgent? agent)
    {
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

    private void BuildBuckets(Vector2[] positions, int n)
    {
        Array.Fill(_bucketHead, -1);
        for (var i = 0; i < n; i++)
        {
            var b = Bucket((int)MathF.Floor(positions[i].X / BucketSize), (int)MathF.Floor(positions[i].Y / BucketSize));
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BucketCount - 1));

    /// <summary>Two agents on the very same spot part along a direction fixed by their indices.</summary>
    private static Vector2 TieBreak(int i, int j)
    {
        var angle = (i * 7919 + j * 104729) % 360 * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c, s);
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
}
