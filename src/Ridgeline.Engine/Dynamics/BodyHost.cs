using Jitter2.Collision.Shapes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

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

    /// <summary>Small enough that the ground's contacts come straight off the heightfield (see <see cref="TerrainContacts"/>).</summary>
    public bool OnHeightfield;

    /// <summary>Farthest any of its shapes reaches from its centre, as last measured.</summary>
    public float Reach;

    /// <summary>Its shapes or their placements changed since <see cref="Reach"/> and <see cref="OnHeightfield"/> were measured.</summary>
    public bool ReachStale = true;

    public bool IsDynamic => Component != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;

    /// <summary>The step count when a parked body was woken for a new life; -1 otherwise.</summary>
    public long WokenAtStep = -1;

    /// <summary>Awake, or woken since the last step.</summary>
    public bool IsAwake(Physics physics) => Body.IsActive || WokenAtStep == physics.StepCount;

    /// <summary>A parked body taken up again: as a new host would stand, with no colliders yet.</summary>
    public void Restart()
    {
        Colliders.Clear();
        MassDirty = true;
        SimulationPending = false;
        ShapesChanged = false;
        OnHeightfield = false;
        Reach = 0f;
        ReachStale = true;
        WokenAtStep = -1;
    }
}

/// <summary>Lets a Jitter2 shape name the collider it was made for.</summary>
internal interface IColliderPart
{
    Collider Collider { get; }
}

/// <summary>One triangle of a mesh or terrain collider.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderPart
{
    public Collider Collider { get; } = collider;
}

/// <summary>Follows a transform that carries physics components, so only moved ones are synchronised.</summary>
internal sealed class TransformTrack(Physics physics, Transform transform) : ITransformListener
{
    public Physics Owner => physics;

    public readonly Transform Transform = transform;
    public readonly List<Collider> Colliders = [];
    public RigidBody? Body;
    public bool Queued;

    /// <summary>
    /// Every collider here rides, as built, the body whose transform this is, so the body's move
    /// carries them all while the transform stays at the top of the scene and keeps
    /// <see cref="CarriedScale"/>: a walking crowd's trunks then need no following of their own.
    /// </summary>
    public bool Carried;

    public System.Numerics.Vector3 CarriedScale;

    /// <summary>A collider, its build or the body changed since <see cref="Carried"/> was worked out.</summary>
    public bool CarriedStale = true;

    /// <summary>Something <see cref="Carried"/> rests on changed: worked out again at the next move, from nothing, as on a new track.</summary>
    public void ForgetCarried()
    {
        Carried = false;
        CarriedScale = default;
        CarriedStale = true;
    }

    public bool IsEmpty => Colliders.Count == 0 && ReferenceEquals(Body, null);

    public void TransformChanged() => physics.OnTrackChanged(this);
}
