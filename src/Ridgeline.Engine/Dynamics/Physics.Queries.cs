using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private QueryTriggers _queryTriggers;
    private int _queryStamp;
    private Collider[] _overlapResults = [];
    private int _overlapCount;
    private JVector _overlapCentre;
    private float _overlapRadius;
    private Collider[] _growBuffer = new Collider[16];

    /// <summary>
    /// Casts a ray and reports the nearest collider it strikes within <paramref name="maxDistance"/>.
    /// A ray that starts inside a collider does not report that collider. Triggers are skipped
    /// unless asked for; layers whose bit is clear in <paramref name="layerMask"/> are skipped.
    /// </summary>
    /// <returns>True when something was struck; <paramref name="hit"/> then describes it.</returns>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction))
            return false;
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 1e-12f))
            return false;
        Sync();
        var dir = direction / MathF.Sqrt(lengthSquared);
        _queryMask = layerMask;
        _queryTriggers = triggers;
        IDynamicTreeProxy? proxy = null;
        var normal = JVector.Zero;
        // The nearest hit over the mask's layers; each tree is asked only for hits nearer than the best so far.
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        var lambda = limit;
        var jOrigin = origin.ToJ();
        var jDirection = dir.ToJ();
        var layers = layerMask & _occupiedLayers;
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            if (_layerTrees[layer]!.RayCast(jOrigin, jDirection, lambda, _rayPre, _rayPost, out var candidate, out var candidateNormal, out var candidateLambda) && candidateLambda < lambda)
            {
                proxy = candidate;
                normal = candidateNormal;
                lambda = candidateLambda;
            }
        }
        if (proxy is not QueryProxy struck)
            return false;
        var c = struck.Collider;
        var rb = c.Host?.Component;
        var n = normal.ToNumerics();
        var nl = n.LengthSquared();
        hit = new RaycastHit
        {
            Collider = c,
            RigidBody = rb,
            Transform = !ReferenceEquals(rb, null) ? rb.Transform : c.Transform,
            Point = origin + dir * lambda,
            Normal = nl > 1e-12f ? n / MathF.Sqrt(nl) : -dir,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Whether a ray strikes anything within <paramref name="maxDistance"/> on the mask's layers (triggers skipped).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching a sphere, in the order the
    /// physics engine finds them, each once; stops when the buffer is full. Allocation-free.
    /// </summary>
    /// <returns>How many were written.</returns>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0 || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(centre))
            return 0;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = triggers;
        _queryStamp++;
        _overlapResults = results;
        _overlapCount = 0;
        _overlapCentre = centre.ToJ();
        _overlapRadius = radius;
        var box = new JBoundingBox(new JVector(centre.X - radius, centre.Y - radius, centre.Z - radius), new JVector(centre.X + radius, centre.Y + radius, centre.Z + radius));
        var sink = new OverlapSink(this);
        var layers = layerMask & _occupiedLayers;
        while (layers != 0 && _overlapCount < results.Length)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _layerTrees[layer]!.Query(ref sink, box);
        }
        var count = _overlapCount;
        _overlapResults = [];
        return count;
    }

    /// <summary>The colliders touching a sphere on the mask's layers (triggers skipped), in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = Layers.DefaultRaycastMask)
    {
        while (true)
        {
            var n = OverlapSphere(centre, radius, _growBuffer, layerMask);
            if (n < _growBuffer.Length)
            {
                var result = new Collider[n];
                Array.Copy(_growBuffer, result, n);
                Array.Clear(_growBuffer, 0, n);
                return result;
            }
            _growBuffer = new Collider[_growBuffer.Length * 2];
        }
    }

    /// <summary>Whether a sphere touches any collider on the mask's layers (triggers skipped). Allocation-free.</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.DefaultRaycastMask) =>
        OverlapSphere(centre, radius, _anyBuffer, layerMask) > 0 && Forget();

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and gives how far it goes, up to <paramref name="maxDistance"/>,
    /// before it touches a collider on the mask's layers (triggers skipped): 0 when it touches one
    /// where it starts. Steps of half the radius (the spheres' union then strays at most 3 % of the
    /// radius inside the swept shape, so nothing is stepped over) and a halving search between the
    /// last free step and the first touching one place the stop within a hundredth of the radius.
    /// Allocation-free.
    /// </summary>
    /// <returns>True when the sphere touched something within <paramref name="maxDistance"/>.</returns>
    public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, int layerMask = Layers.DefaultRaycastMask)
    {
        distance = 0f;
        if (_disposed || !(radius > 0f) || !float.IsFinite(radius) || !(maxDistance >= 0f) || !IsFinite(origin) || !IsFinite(direction))
            return false;
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 1e-12f))
            return CheckSphere(origin, radius, layerMask);
        var dir = direction / MathF.Sqrt(lengthSquared);
        if (CheckSphere(origin, radius, layerMask))
            return true;
        maxDistance = MathF.Min(maxDistance, 1e4f);
        var step = radius * 0.5f;
        var free = 0f;
        while (free < maxDistance)
        {
            var next = MathF.Min(maxDistance, free + step);
            if (CheckSphere(origin + dir * next, radius, layerMask))
            {
                var blocked = next;
                while (blocked - free > radius * 0.01f)
                {
                    var mid = (free + blocked) * 0.5f;
                    if (CheckSphere(origin + dir * mid, radius, layerMask))
                        blocked = mid;
                    else
                        free = mid;
                }
                distance = free;
                return true;
            }
            free = next;
        }
        distance = maxDistance;
        return false;
    }

    private readonly Collider[] _anyBuffer = new Collider[1];

    // The one-place buffer must not keep a collider alive past the query.
    private bool Forget()
    {
        _anyBuffer[0] = null!;
        return true;
    }

    private bool Accepts(Collider c) =>
        ((1 << c.SceneObject.Layer) & _queryMask) != 0 && (_queryTriggers == QueryTriggers.Collide || !c.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is QueryProxy p && Accepts(p.Collider);

    // A ray from inside a solid reports lambda 0 with no normal; like the rest of the engine's callers expect, it does not count.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private void OverlapCandidate(IDynamicTreeProxy item)
    {
        if (_overlapCount >= _overlapResults.Length || item is not QueryProxy p)
            return;
        var c = p.Collider;
        if (c.QueryStamp == _queryStamp || !Accepts(c))
            return;
        if (!p.OverlapsSphere(_overlapCentre, _overlapRadius))
            return;
        c.QueryStamp = _queryStamp;
        _overlapResults[_overlapCount++] = c;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private readonly struct OverlapSink(Physics owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => owner.OverlapCandidate(item);
    }
}
