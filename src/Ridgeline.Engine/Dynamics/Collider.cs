using System.Numerics;
using Jitter2.Collision.Shapes;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A solid or trigger volume on a scene object. On an object (or below one) with a
/// <see cref="RigidBody"/> it belongs to the nearest such ancestor's body, so limbs make one
/// compound body; otherwise it is static, and moving its transform moves it. Changes made by code
/// take effect at the next physics step or query, whichever comes first.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;
    [SerializeField] private bool _enabled = true;

    // Run-time state, owned by the physics system; a copy starts without any of it.
    internal Physics? System;
    internal BodyHost? Host;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal readonly List<QueryProxy> Proxies = [];
    internal bool RebuildQueued;

    /// <summary>The one convex shape and query entry of a collider made of just those (the usual case), reached without the lists.</summary>
    internal ColliderShape? SoleShape;
    internal ShapeProxy? SoleProxy;
    internal bool HasTriggerPairs;
    internal Matrix4x4 BakedRelative;

    /// <summary>The transform's local scale when <see cref="BakedRelative"/> was worked out.</summary>
    internal Vector3 BakedScale;
    internal int QueryStamp;

    // The last convex shape and query entry, kept for the next build of the same size: a pooled copy
    // coming back, or a limb moved to another body, then makes nothing new.
    [KeptAcrossLives]
    internal ColliderShape? SpareShape;
    [KeptAcrossLives]
    internal ShapeProxy? SpareProxy;

    /// <summary>Whether <paramref name="shape"/> is what <see cref="CreateConvexShape"/> would make now.</summary>
    internal virtual bool IsSameShape(RigidBodyShape shape) => false;

    /// <summary>A trigger reports contacts to both objects' behaviours and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShapeField(ref _isTrigger, value);
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeField(ref _center, value);
    }

    /// <summary>A disabled collider takes no part in contacts or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (ChangeFlag(ref _enabled, value))
                SyncRegistration();
        }
    }

    /// <summary>The rigid body this collider belongs to (its own object's or the nearest ancestor's), or null when static.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (Host != null)
                return Host.Component;
            return IsDestroyed ? null : Physics.FindOwner(Transform);
        }
    }

    /// <summary>Whether the collider takes part in the physics world now.</summary>
    internal bool IsRegistered => System != null;

    internal override bool IsEnabledFlag => _enabled;

    internal override void InvokeEnable() => SyncRegistration();

    // Runs before the object is marked destroyed, so it must not ask whether it should stay.
    internal override void InvokeDisable() => System?.Unregister(this);

    internal override void InvokeDestroy() => System?.Unregister(this);

    internal override void CopyEngineStateFrom(Component source) => _enabled = ((Collider)source)._enabled;

    private void SyncRegistration()
    {
        var should = _enabled && !IsDestroyed && !SceneObject.IsTemplate && SceneObject.ActiveInHierarchy;
        if (should && System == null)
            Physics.Of(World).Register(this);
        else if (!should && System != null)
            System.Unregister(this);
    }

    /// <summary>Called by subclasses when a size changes: the shapes are made again before the next step or query.</summary>
    protected void ShapeChanged() => System?.QueueRebuild(this);

    /// <summary>Sets a value the shapes are made from; a change has them made again.</summary>
    protected void SetShapeField<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        ShapeChanged();
    }

    /// <summary>How the collider is represented in the physics world.</summary>
    internal virtual ColliderForm Form => ColliderForm.Convex;

    /// <summary>The convex shape in the collider's own space (before centre and scale), or null when it has no volume.</summary>
    internal virtual RigidBodyShape? CreateConvexShape() => null;
}

/// <summary>How a collider is made of physics shapes.</summary>
internal enum ColliderForm
{
    /// <summary>One convex shape, placed by centre, scale and pose relative to its body.</summary>
    Convex,

    /// <summary>One triangle shape per triangle of a mesh, baked at the collider's pose.</summary>
    Triangles,

    /// <summary>A heightfield placed by its own data, not by the transform.</summary>
    Terrain,
}
