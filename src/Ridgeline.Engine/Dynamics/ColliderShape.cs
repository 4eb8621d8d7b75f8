using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A collider's convex shape, placed relative to its body by centre, scale and pose. Queries use
/// the newest placement at once; the simulation takes it up at its next step, so a limb swung by
/// the animation every frame costs the simulation one update a step.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity), IColliderPart
{
    public JMatrix Linear = JMatrix.Identity;
    public JMatrix Inverse = JMatrix.Identity;
    public JVector Offset;

    /// <summary>The newest placement has not reached the simulation yet.</summary>
    public bool SimulationStale;

    public Collider Collider { get; } = collider;

    /// <summary>The shape as queries see it, in its body's frame.</summary>
    public PlacedSupport QuerySupport => new(OriginalShape, Linear, Offset);

    /// <summary>Sets the placement in the body's frame; false when it squashes the shape flat.</summary>
    public bool Place(in JMatrix linear, in JVector translation)
    {
        if (!JMatrix.Inverse(linear, out var inverse))
            return false;
        Linear = linear;
        Inverse = inverse;
        Offset = translation;
        SimulationStale = true;
        _uniformScale = UniformScaleOf(linear);
        return true;
    }

    // The placement's scale when it is a rotation times one scale factor, else 0: a sphere or
    // capsule so placed stays a sphere or capsule, and a sphere can be tested against it exactly.
    private float _uniformScale;

    private static float UniformScaleOf(in JMatrix m)
    {
        var xx = m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31;
        var yy = m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32;
        var zz = m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33;
        var xy = m.M11 * m.M12 + m.M21 * m.M22 + m.M31 * m.M32;
        var xz = m.M11 * m.M13 + m.M21 * m.M23 + m.M31 * m.M33;
        var yz = m.M12 * m.M13 + m.M22 * m.M23 + m.M32 * m.M33;
        var tolerance = 1e-5f * xx;
        if (!(xx > 1e-12f) || MathF.Abs(yy - xx) > tolerance || MathF.Abs(zz - xx) > tolerance ||
            MathF.Abs(xy) > tolerance || MathF.Abs(xz) > tolerance || MathF.Abs(yz) > tolerance)
            return 0f;
        return MathF.Sqrt(xx);
    }

    /// <summary>
    /// Whether a sphere (centre in the body's frame) touches the shape, answered in closed form
    /// for a sphere or capsule under a rotation and one scale; false in <paramref name="answered"/>
    /// leaves the question to the general overlap test.
    /// </summary>
    public bool OverlapsSphere(in JVector bodyCentre, float radius, out bool answered)
    {
        answered = false;
        var scale = _uniformScale;
        if (scale <= 0f)
            return false;
        float reach;
        float halfLength;
        switch (OriginalShape)
        {
            case SphereShape sphere:
                reach = sphere.Radius;
                halfLength = 0f;
                break;
            case CapsuleShape capsule:
                reach = capsule.Radius;
                halfLength = capsule.Length * 0.5f;
                break;
            default:
                return false;
        }
        answered = true;
        var p = JVector.Transform(bodyCentre - Offset, Inverse);
        // The nearest point of the capsule's axis (a sphere's is its centre), in the shape's own units.
        var y = Math.Clamp(p.Y, -halfLength, halfLength);
        var dx = p.X;
        var dy = p.Y - y;
        var dz = p.Z;
        var limit = reach + radius / scale;
        return dx * dx + dy * dy + dz * dz <= limit * limit;
    }

    /// <summary>Hands the newest placement to the simulation.</summary>
    public void ApplyToSimulation()
    {
        SimulationStale = false;
        Transformation = Linear;
        Translation = Offset;
        if (RigidBody?.Tag is BodyHost host)
            host.ReachStale = true;
    }

    /// <summary>
    /// A ray in the body's frame. Boxes, spheres and capsules are solved exactly in their own space
    /// (the placement is affine, so the ray's parameter carries over); other shapes go through
    /// Jitter2's general cast.
    /// </summary>
    public bool LocalRay(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.Transform(origin - Offset, Inverse).ToNumerics();
        var d = JVector.Transform(direction, Inverse).ToNumerics();
        bool hit;
        System.Numerics.Vector3 n;
        switch (OriginalShape)
        {
            case SphereShape sphere:
                hit = Geometry.RaySphere(o, d, sphere.Radius, out lambda, out n);
                break;
            case CapsuleShape capsule:
                hit = Geometry.RayCapsule(o, d, capsule.Radius, capsule.Length * 0.5f, out lambda, out n);
                break;
            case BoxShape box:
                hit = Geometry.RayBox(o, d, box.Size.ToNumerics() * 0.5f, out lambda, out n);
                break;
            default:
                return Jitter2.Collision.NarrowPhase.RayCast(QuerySupport, origin, direction, out lambda, out normal);
        }
        if (!hit || lambda == 0f)
        {
            normal = JVector.Zero;
            return hit;
        }
        // Normals go back through the inverse transpose, so a squashed sphere's normals stay normal.
        normal = JVector.TransposedTransform(n.ToJ(), Inverse);
        var length = normal.Length();
        if (length > 1e-12f)
            normal *= 1f / length;
        return true;
    }

    /// <summary>The world box of the shape as queries see it, for a body at a pose.</summary>
    public void QueryBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var kind = BoundsKindOf(OriginalShape, out var extent);
        if (kind == BoundsKind.Support)
        {
            SupportBounds(orientation, position, out box);
            return;
        }
        PlacedBounds(kind, Linear, Offset, extent, orientation, position, out box);
    }

    /// <summary>How an inner shape's box follows from its placement.</summary>
    public enum BoundsKind : byte
    {
        /// <summary>Asked of the shape's support points.</summary>
        Support,
        Sphere,
        Capsule,
        Box,
    }

    /// <summary>The kind, and its sizes: a sphere's radius in X; a capsule's radius and half length; a box's half size.</summary>
    public static BoundsKind BoundsKindOf(RigidBodyShape inner, out JVector extent)
    {
        switch (inner)
        {
            case SphereShape sphere:
                extent = new JVector(sphere.Radius, 0f, 0f);
                return BoundsKind.Sphere;
            case CapsuleShape capsule:
                extent = new JVector(capsule.Radius, capsule.Length * 0.5f, 0f);
                return BoundsKind.Capsule;
            case BoxShape cube:
                extent = cube.Size * 0.5f;
                return BoundsKind.Box;
            default:
                extent = JVector.Zero;
                return BoundsKind.Support;
        }
    }

    /// <summary>
    /// The world box of a sphere, capsule or box under a placement, for a body at a pose. They are
    /// symmetric about their centre: their extent along each world axis follows from the rows of
    /// the world matrix, without asking for support points.
    /// </summary>
    public static void PlacedBounds(BoundsKind kind, in JMatrix linear, in JVector offset, in JVector extent, in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var rotation = JMatrix.CreateFromQuaternion(orientation);
        var w = JMatrix.Multiply(rotation, linear);
        var centre = JVector.Transform(offset, orientation) + position;
        JVector half;
        switch (kind)
        {
            case BoundsKind.Sphere:
                half = RowLengths(w) * extent.X;
                break;
            case BoundsKind.Capsule:
                half = RowLengths(w) * extent.X + new JVector(MathF.Abs(w.M12), MathF.Abs(w.M22), MathF.Abs(w.M32)) * extent.Y;
                break;
            default:
                half = new JVector(
                    MathF.Abs(w.M11) * extent.X + MathF.Abs(w.M12) * extent.Y + MathF.Abs(w.M13) * extent.Z,
                    MathF.Abs(w.M21) * extent.X + MathF.Abs(w.M22) * extent.Y + MathF.Abs(w.M23) * extent.Z,
                    MathF.Abs(w.M31) * extent.X + MathF.Abs(w.M32) * extent.Y + MathF.Abs(w.M33) * extent.Z);
                break;
        }
        box = new JBoundingBox(centre - half, centre + half);
    }

    private static JVector RowLengths(in JMatrix m) => new(
        MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    private void SupportBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var support = QuerySupport;
        var min = new JVector();
        var max = new JVector();
        for (var axis = 0; axis < 3; axis++)
        {
            var e = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            var local = JVector.ConjugatedTransform(e, orientation);
            support.SupportMap(local, out var high);
            support.SupportMap(-local, out var low);
            var hi = JVector.Dot(JVector.Transform(high, orientation), e);
            var lo = JVector.Dot(JVector.Transform(low, orientation), e);
            var p = JVector.Dot(position, e);
            switch (axis)
            {
                case 0:
                    min.X = p + lo;
                    max.X = p + hi;
                    break;
                case 1:
                    min.Y = p + lo;
                    max.Y = p + hi;
                    break;
                default:
                    min.Z = p + lo;
                    max.Z = p + hi;
                    break;
            }
        }
        box = new JBoundingBox(min, max);
    }
}

/// <summary>An inner shape under an affine placement, as a support function (no allocation).</summary>
internal readonly struct PlacedSupport(RigidBodyShape inner, JMatrix linear, JVector offset) : ISupportMappable
{
    private readonly RigidBodyShape _inner = inner;
    private readonly JMatrix _linear = linear;
    private readonly JVector _offset = offset;

    public void SupportMap(in JVector direction, out JVector result)
    {
        var local = JVector.TransposedTransform(direction, _linear);
        _inner.SupportMap(local, out var s);
        result = JVector.Transform(s, _linear) + _offset;
    }

    public void GetCenter(out JVector point)
    {
        _inner.GetCenter(out var c);
        point = JVector.Transform(c, _linear) + _offset;
    }
}
