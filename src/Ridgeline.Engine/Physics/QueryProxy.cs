using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Physics;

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

    public JVector Velocity => JVector.Zero;

    public abstract JBoundingBox WorldBoundingBox { get; }

    /// <summary>Nearest hit of the ray; from inside a solid it reports lambda 0 and a zero normal.</summary>
    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    public abstract bool OverlapsSphere(in JVector centre, float radius);

    /// <summary>Whether another entry's shape touches this entry (for triggers).</summary>
    public abstract bool OverlapsShape(ShapeProxy probe);

    /// <summary>Brings the entry's tree box up to date; false when the tree needs no re-filing.</summary>
    public virtual bool Refit() => true;
}

/// <summary>The query entry of one convex shape or mesh triangle, placed by the pose of the body it belongs to.</summary>
internal sealed class ShapeProxy(Collider collider, RigidBodyShape shape) : QueryProxy(collider)
{
    public readonly RigidBodyShape Shape = shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    private JBoundingBox _box;

    // The entry sits in its query tree with a loose box, so a collider that creeps along every
    // frame (a walking enemy, an animated limb) is re-filed only once it leaves that box; re-filing
    // costs a search of the tree, and a crowd would pay it hundreds of times a frame. Queries test
    // the exact shape after the tree has narrowed the candidates.
    private const float Slack = 0.3f;
    private JBoundingBox _loose;
    private bool _fitted;

    /// <summary>The box the tree files the entry under: the exact box with some slack.</summary>
    public override JBoundingBox WorldBoundingBox => _fitted ? _loose : _box;

    /// <summary>The shape's exact box at its pose.</summary>
    public JBoundingBox ExactBox => _box;

    public override bool Refit()
    {
        if (_fitted && Inside(_box, _loose))
            return false;
        var slack = new JVector(Slack, Slack, Slack);
        _loose = new JBoundingBox(_box.Min - slack, _box.Max + slack);
        _fitted = true;
        return true;
    }

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>Places the entry where its body is, by the transforms.</summary>
    public void SetPose(in JVector position, in JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        Shape.CalculateBoundingBox(orientation, position, out _box);
    }

    /// <summary>The shape itself changed (a limb moved on its body).</summary>
    public void RefreshBox() => Shape.CalculateBoundingBox(Orientation, Position, out _box);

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
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        return NarrowPhase.Overlap(sphere, Shape, identity, Orientation, centre, Position);
    }

    public override bool OverlapsShape(ShapeProxy probe) =>
        NarrowPhase.Overlap(probe.Shape, Shape, probe.Orientation, Orientation, probe.Position, Position);
}
