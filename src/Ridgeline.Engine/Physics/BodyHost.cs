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
    public Collider Collider { get; } = collider;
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
