using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A collider's entry in the query tree. The simulation's own tree also holds every terrain
/// triangle; queries use this smaller tree, where a terrain is a few hundred patches that answer
/// for their cells, so a sphere around an enemy never wades through thousands of triangles.
/// Entries take their poses from transforms, so a query sees a move at once while the simulation
/// takes it up at its next step.
/// </summary>
internal abstract class QueryProxy(Collider collider) : IDynamicTreeProxy, IRayCastable
{
    public readonly Collider Collider = collider;

    /// <summary>The layer whose query tree holds the entry.</summary>
    public int Layer;

    public int NodePtr { get; set; }

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    /// <summary>Room kept round a moving entry, so small moves leave the tree alone.</summary>
    public const float Margin = 0.2f;

    private JBoundingBox _fat;

    public JVector Velocity => JVector.Zero;

    /// <summary>What the tree holds: the entry's box with room to move in.</summary>
    public JBoundingBox WorldBoundingBox => _fat;

    /// <summary>The entry's exact box.</summary>
    public abstract JBoundingBox TightBox { get; }

    /// <summary>Takes a new tight box into the tree's box; true when it no longer fits and the tree must take it in again.</summary>
    public bool Refit()
    {
        var tight = TightBox;
        if (JBoundingBox.Contains(_fat, tight))
            return false;
        var m = new JVector(Margin, Margin, Margin);
        _fat = new JBoundingBox(tight.Min - m, tight.Max + m);
        return true;
    }

    /// <summary>Sets the tree's box before the entry is first added.</summary>
    public void FitExactly() => _fat = TightBox;

    /// <summary>Nearest hit of the ray; from inside a solid it reports lambda 0 and a zero normal.</summary>
    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    public abstract bool OverlapsSphere(in JVector centre, float radius);

    /// <summary>Whether another entry's shape touches this entry (for triggers).</summary>
    public abstract bool OverlapsShape(ShapeProxy probe);
}

/// <summary>The query entry of one convex shape or mesh triangle, placed by the pose of the body it belongs to.</summary>
internal sealed class ShapeProxy(Collider collider, RigidBodyShape shape) : QueryProxy(collider)
{
    public readonly RigidBodyShape Shape = shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    private JBoundingBox _box;

    public override JBoundingBox TightBox => _box;

    /// <summary>The pose was set without its box, which the collider's own follow-up works out.</summary>
    public bool BoxStale;

    /// <summary>Places the entry where its body is, by the transforms.</summary>
    public void SetPose(in JVector position, in JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        RefreshBox();
    }

    /// <summary>Takes the body's pose but leaves the box to <see cref="RefreshBox"/>, due later in the same pass.</summary>
    public void SetPoseOnly(in JVector position, in JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        BoxStale = true;
    }

    // The shape's placement on its body, copied when it is placed, so that a moving entry works
    // out its box from its own fields: a crowd's walk then visits none of its shapes.
    private ColliderShape.BoundsKind _kind;
    private JMatrix _linear;
    private JVector _offset;
    private JVector _extent;

    /// <summary>Takes up the shape's placement; due after each placement, before the next box.</summary>
    public void TakePlacement()
    {
        if (Shape is ColliderShape convex)
        {
            _kind = ColliderShape.BoundsKindOf(convex.OriginalShape, out _extent);
            _linear = convex.Linear;
            _offset = convex.Offset;
        }
        else
            _kind = ColliderShape.BoundsKind.Support;
    }

    /// <summary>The shape itself changed (a limb moved on its body).</summary>
    public void RefreshBox()
    {
        BoxStale = false;
        if (_kind != ColliderShape.BoundsKind.Support)
            ColliderShape.PlacedBounds(_kind, _linear, _offset, _extent, Orientation, Position, out _box);
        else if (Shape is ColliderShape convex)
            convex.QueryBounds(Orientation, Position, out _box);
        else
            Shape.CalculateBoundingBox(Orientation, Position, out _box);
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var localOrigin = JVector.ConjugatedTransform(origin - Position, Orientation);
        var localDirection = JVector.ConjugatedTransform(direction, Orientation);
        bool hit;
        JVector localNormal;
        if (Shape is ColliderShape convex)
        {
            hit = convex.LocalRay(localOrigin, localDirection, out localNormal, out lambda);
        }
        else if (Shape is TriangleShape triangle)
        {
            hit = RayTriangle(triangle, localOrigin, localDirection, out localNormal, out lambda);
        }
        else
        {
            hit = NarrowPhase.RayCast(Shape, localOrigin, localDirection, out lambda, out localNormal);
        }
        normal = hit ? JVector.Transform(localNormal, Orientation) : JVector.Zero;
        return hit;
    }

    // Jitter2's triangle test is strict at the edges; ours is not, so meshes have no cracks.
    private static bool RayTriangle(TriangleShape triangle, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var t = triangle.Mesh.Indices[triangle.Index];
        var v = triangle.Mesh.Vertices;
        var d = direction.ToNumerics();
        var length = d.Length();
        normal = JVector.Zero;
        lambda = 0f;
        if (length < 1e-12f || !Geometry.RayTriangle(origin.ToNumerics(), d / length, v[t.IndexA].ToNumerics(), v[t.IndexB].ToNumerics(), v[t.IndexC].ToNumerics(), out var distance, out var n))
            return false;
        normal = n.ToJ();
        lambda = distance / length;
        return true;
    }

    public override bool OverlapsSphere(in JVector centre, float radius)
    {
        if (Shape is TriangleShape triangle)
        {
            var t = triangle.Mesh.Indices[triangle.Index];
            var v = triangle.Mesh.Vertices;
            var p = JVector.ConjugatedTransform(centre - Position, Orientation).ToNumerics();
            var closest = Geometry.ClosestPointOnTriangle(p, v[t.IndexA].ToNumerics(), v[t.IndexB].ToNumerics(), v[t.IndexC].ToNumerics());
            return Vector3.DistanceSquared(p, closest) <= radius * radius;
        }
        if (Shape is ColliderShape placed)
        {
            var local = JVector.ConjugatedTransform(centre - Position, Orientation);
            var touches = placed.OverlapsSphere(local, radius, out var answered);
            if (answered)
                return touches;
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        return Shape is ColliderShape convex
            ? NarrowPhase.Overlap(sphere, convex.QuerySupport, identity, Orientation, centre, Position)
            : NarrowPhase.Overlap(sphere, Shape, identity, Orientation, centre, Position);
    }

    public override bool OverlapsShape(ShapeProxy probe)
    {
        if (probe.Shape is ColliderShape convex)
            return Overlaps(convex.QuerySupport, probe.Orientation, probe.Position);
        return Overlaps(probe.Shape, probe.Orientation, probe.Position);
    }

    private bool Overlaps<T>(in T other, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        var own = Orientation;
        var at = Position;
        return Shape is ColliderShape convex
            ? NarrowPhase.Overlap(other, convex.QuerySupport, orientation, own, position, at)
            : NarrowPhase.Overlap(other, Shape, orientation, own, position, at);
    }

    /// <summary>Whether this entry's shape touches a world-space triangle.</summary>
    public bool OverlapsTriangle(in TriangleSupport triangle)
    {
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var own = Orientation;
        var at = Position;
        return Shape is ColliderShape convex
            ? NarrowPhase.Overlap(convex.QuerySupport, triangle, own, identity, at, zero)
            : NarrowPhase.Overlap(Shape, triangle, own, identity, at, zero);
    }

    /// <summary>Centre of the shape in world space.</summary>
    public JVector Centre
    {
        get
        {
            JVector local;
            if (Shape is ColliderShape convex)
                convex.QuerySupport.GetCenter(out local);
            else
                Shape.GetCenter(out local);
            return JVector.Transform(local, Orientation) + Position;
        }
    }
}
