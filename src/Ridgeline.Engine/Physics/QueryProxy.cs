using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Physics;

/// <summary>
/// A collider's entry in the query tree. The simulation's own tree also holds every terrain
/// triangle; queries use this smaller tree, where a terrain is a few hundred patches that answer
/// for their cells, so a sphere around an enemy never wades through thousands of triangles.
/// </summary>
internal abstract class QueryProxy(Collider collider) : IDynamicTreeProxy, IRayCastable
{
    public readonly Collider Collider = collider;

    /// <summary>The layer whose query tree holds this entry, or −1 while in none.</summary>
    public int TreeLayer = -1;

    public int NodePtr { get; set; }

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public abstract JBoundingBox WorldBoundingBox { get; }

    /// <summary>Nearest hit of the ray; from inside a solid it reports lambda 0 and a zero normal.</summary>
    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    public abstract bool OverlapsSphere(in JVector centre, float radius);

    /// <summary>Brings the entry's tree box up to date; false when the tree needs no update.</summary>
    public virtual bool Refit() => true;

    /// <summary>Whether a shape attached to a body touches this entry (for triggers).</summary>
    public abstract bool OverlapsShape(RigidBodyShape shape);
}

/// <summary>The query entry of one convex shape or mesh triangle, read straight from the simulation's shape.</summary>
internal sealed class ShapeProxy(Collider collider, RigidBodyShape shape) : QueryProxy(collider)
{
    public readonly RigidBodyShape Shape = shape;

    // The entry sits in its query tree with a loose box, so a collider that creeps along every
    // frame (a walking enemy, an animated limb) is re-filed only once it leaves that box; queries
    // test the exact shape after the tree has narrowed the candidates.
    private const float Slack = 0.3f;
    private JBoundingBox _loose;
    private bool _fitted;

    public override JBoundingBox WorldBoundingBox
    {
        get
        {
            if (!_fitted)
                Refit();
            return _loose;
        }
    }

    public override bool Refit()
    {
        var exact = Shape.WorldBoundingBox;
        if (_fitted && Inside(exact, _loose))
            return false;
        var slack = new JVector(Slack, Slack, Slack);
        _loose = new JBoundingBox(exact.Min - slack, exact.Max + slack);
        _fitted = true;
        return true;
    }

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Shape.RayCast(origin, direction, out normal, out lambda);

    public override bool OverlapsSphere(in JVector centre, float radius)
    {
        var body = Shape.RigidBody;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var orientation = body.Orientation;
        var position = body.Position;
        return NarrowPhase.Overlap(sphere, Shape, identity, orientation, centre, position);
    }

    public override bool OverlapsShape(RigidBodyShape shape)
    {
        var a = shape.RigidBody;
        var b = Shape.RigidBody;
        var oa = a.Orientation;
        var ob = b.Orientation;
        var pa = a.Position;
        var pb = b.Position;
        return NarrowPhase.Overlap(shape, Shape, oa, ob, pa, pb);
    }
}
