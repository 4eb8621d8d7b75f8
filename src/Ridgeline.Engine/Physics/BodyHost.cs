using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Physics;

/// <summary>One Jitter2 body and what it stands for: a <see cref="RigidBody"/> with its colliders, or a single static collider.</summary>
internal sealed class BodyHost(Jitter2.Dynamics.RigidBody body, RigidBody? component, Transform transform)
{
    public readonly Jitter2.Dynamics.RigidBody Body = body;

    /// <summary>The component, or null for a static collider's own body.</summary>
    public readonly RigidBody? Component = component;

    /// <summary>Where the body's pose comes from.</summary>
    public readonly Transform Transform = transform;

    public readonly List<Collider> Colliders = [];

    /// <summary>Mass and inertia need computing again (shapes or mass changed).</summary>
    public bool MassDirty;

    /// <summary>Its transform moved since the last step; the simulation takes the pose up before the next.</summary>
    public bool SimulationPending;

    /// <summary>A collider's placement on it changed since the last step.</summary>
    public bool ShapesChanged;

    public bool IsDynamic => Component != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
}

/// <summary>Lets a Jitter2 shape name the collider it was made for.</summary>
internal interface IColliderPart
{
    Collider Collider { get; }
}

/// <summary>A collider's convex shape, placed relative to its body by centre, scale and pose.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity), IColliderPart
{
    private JMatrix _inverse = JMatrix.Identity;

    public Collider Collider { get; } = collider;

    /// <summary>Sets the placement in the body's frame; false when it squashes the shape flat.</summary>
    public bool Place(in JMatrix linear, in JVector translation)
    {
        if (!JMatrix.Inverse(linear, out var inverse))
            return false;
        Transformation = linear;
        Translation = translation;
        _inverse = inverse;
        return true;
    }

    /// <summary>
    /// A ray in the body's frame. Boxes, spheres and capsules are solved exactly in their own space
    /// (the placement is affine, so the ray's parameter carries over); other shapes go through
    /// Jitter2's general cast.
    /// </summary>
    public bool LocalRay(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.Transform(origin - Translation, _inverse).ToNumerics();
        var d = JVector.Transform(direction, _inverse).ToNumerics();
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
                return Jitter2.Collision.NarrowPhase.RayCast(this, origin, direction, out lambda, out normal);
        }
        if (!hit || lambda == 0f)
        {
            normal = JVector.Zero;
            return hit;
        }
        // Normals go back through the inverse transpose, so a squashed sphere's normals stay normal.
        normal = JVector.TransposedTransform(n.ToJ(), _inverse);
        var length = normal.Length();
        if (length > 1e-12f)
            normal *= 1f / length;
        return true;
    }
}

/// <summary>One triangle of a mesh or terrain collider.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderPart
{
    public Collider Collider { get; } = collider;
}

/// <summary>Follows a transform that carries physics components, so only moved ones are synchronised.</summary>
internal sealed class TransformTrack(Physics physics, Transform transform) : ITransformListener
{
    public readonly Transform Transform = transform;
    public readonly List<Collider> Colliders = [];
    public RigidBody? Body;
    public bool Queued;

    public bool IsEmpty => Colliders.Count == 0 && Body is null;

    public void TransformChanged() => physics.OnTrackChanged(this);
}
