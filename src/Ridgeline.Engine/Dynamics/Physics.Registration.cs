using Jitter2.Dynamics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    private readonly List<Collider> _rebuildQueue = [];
    private readonly List<TransformTrack> _dirtyTracks = [];
    private readonly List<BodyHost> _dynamicHosts = [];
    private readonly List<BodyHost> _massQueue = [];
    private readonly List<Collider> _colliderScratch = [];
    private bool _suppressTracking;

    /// <summary>Friction of every body: grippy enough that things come to rest on the island's slopes.</summary>
    internal const float DefaultFriction = 0.6f;

    /// <summary>
    /// The nearest rigid body on the transform or above it: among those in the physics world, or,
    /// with <paramref name="inWorldOnly"/> false, any live one (for objects not yet awake).
    /// </summary>
    internal static RigidBody? FindOwner(Transform transform, bool inWorldOnly = false)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && !rb.IsDestroyed && (rb.Host != null || !inWorldOnly))
                    return rb;
        }
        return null;
    }

    internal void Register(Collider collider)
    {
        collider.System = this;
        var track = Track(collider.Transform);
        track.Colliders.Add(collider);
        track.ForgetCarried();
        QueueRebuild(collider);
    }

    internal void QueueRebuild(Collider collider)
    {
        if (collider.RebuildQueued || collider.System != this)
            return;
        collider.RebuildQueued = true;
        _rebuildQueue.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.System != this)
            return;
        if (collider.HasTriggerPairs)
            EndTriggerPairsOf(collider);
        DetachShapes(collider);
        collider.System = null;
        collider.RebuildQueued = false;
        if (collider.Transform.ChangeListener is TransformTrack track)
        {
            track.Colliders.Remove(collider);
            track.ForgetCarried();
            Untrack(track);
        }
    }

    internal void AddBody(RigidBody rb)
    {
        var spare = TakeSpare(rb);
        var body = spare != null ? spare.Body : CreateMovingBody();
        var t = rb.Transform;
        if (FinitePose(t, out var position, out var orientation))
        {
            body.Position = position;
            body.Orientation = orientation;
        }
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.FreezeRotation)
            body.AllowedMotion = MotionAxes.Linear;
        body.SetMassInertia(rb.Mass);
        // Velocity is kept as set: no linear drag, a little angular drag so spun objects settle.
        body.Damping = (0f, 0.005f);
        body.Friction = DefaultFriction;
        // Spent cases are thinner than a step's travel: a new body sweeps until it is seen to be slow.
        body.EnableCcd = !rb.IsKinematic;
        ApplySleeping(body, rb.CanSleep);
        // A new body starts awake; a parked one was put to sleep with its last life.
        var host = spare ?? new BodyHost(body, rb, t);
        if (spare != null && !rb.IsKinematic)
        {
            body.SetActivationState(true);
            // The simulation takes the wake at its next step; until then the body counts as awake, as a new one is.
            host.WokenAtStep = StepCount;
        }
        host.MassDirty = true;
        body.Tag = host;
        rb.Host = host;
        rb.System = this;
        var track = Track(t);
        track.Body = rb;
        track.ForgetCarried();
        if (host.IsDynamic)
            _dynamicHosts.Add(host);
        _massQueue.Add(host);
        // Colliders already in the world below this object now belong to it.
        RehomeBelow(t);
    }

    /// <summary>A new body for a rigid body component; a parked one keeps the room made here through its lives.</summary>
    private Jitter2.Dynamics.RigidBody CreateMovingBody()
    {
        var body = _world.CreateRigidBody();
        JitterRoom.Prepare(body, JitterRoom.PairsPerBody, moves: true);
        return body;
    }

    /// <summary>At rest for half a second, a body that may sleep does, and costs nothing until something wakes it.</summary>
    internal static void ApplySleeping(Jitter2.Dynamics.RigidBody body, bool canSleep)
    {
        body.DeactivationTime = canSleep ? TimeSpan.FromSeconds(0.5) : TimeSpan.MaxValue;
        if (!canSleep)
            body.SetActivationState(true);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.System != this || rb.Host == null)
            return;
        var host = rb.Host;
        rb.Host = null;
        rb.System = null;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(host.Colliders);
        foreach (var c in _colliderScratch)
        {
            DetachShapes(c);
            QueueRebuild(c);
        }
        _colliderScratch.Clear();
        _dynamicHosts.Remove(host);
        if (rb.SceneObject.IsDestroyedRaw && rb.Transform.Root.SceneObject.PoolRecord != null)
            Park(rb, host);
        else
            _world.Remove(host.Body);
        if (rb.Transform.ChangeListener is TransformTrack track)
        {
            track.Body = null;
            track.ForgetCarried();
            Untrack(track);
        }
    }

    // Bodies of pooled copies kept in the simulation without shapes, asleep and static, so a copy's
    // next life makes no new body; they are not counted as the simulation's bodies.
    private int _parked;

    private void Park(RigidBody rb, BodyHost host)
    {
        var body = host.Body;
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        body.MotionType = MotionType.Static;
        rb.Spare = host;
        rb.SpareSystem = this;
        _parked++;
    }

    private BodyHost? TakeSpare(RigidBody rb)
    {
        var spare = rb.Spare;
        if (spare == null || !ReferenceEquals(rb.SpareSystem, this))
            return null;
        rb.Spare = null;
        rb.SpareSystem = null;
        _parked--;
        spare.Restart();
        return spare;
    }

    /// <summary>A pooled copy that will not come back lets its parked body go.</summary>
    internal void DropSpare(RigidBody rb)
    {
        var spare = rb.Spare;
        if (spare == null || !ReferenceEquals(rb.SpareSystem, this))
            return;
        rb.Spare = null;
        rb.SpareSystem = null;
        _parked--;
        _world.Remove(spare.Body);
    }

    private readonly List<RigidBody> _pushQueue = [];

    internal void QueuePush(RigidBody rb) => _pushQueue.Add(rb);

    private void ApplyPushes(float dt)
    {
        for (var i = 0; i < _pushQueue.Count; i++)
            _pushQueue[i].ApplyPending(dt);
        _pushQueue.Clear();
    }

    internal void MotionChanged(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null)
            return;
        host.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        host.Body.EnableCcd = !rb.IsKinematic;
        if (host.IsDynamic)
        {
            if (!_dynamicHosts.Contains(host))
                _dynamicHosts.Add(host);
            host.Body.SetActivationState(true);
        }
        else
        {
            _dynamicHosts.Remove(host);
        }
        // A dynamic body cannot carry loose triangles, and a kinematic one keeps its limbs out of
        // the simulation: those colliders are made again for the new motion.
        foreach (var c in host.Colliders)
            if (c.Form == ColliderForm.Triangles || !ReferenceEquals(c.Transform, host.Transform))
                QueueRebuild(c);
        host.MassDirty = true;
        _massQueue.Add(host);
    }

    private void RehomeBelow(Transform root)
    {
        // Walked by hand rather than through a generic component search: a copy's body wakes before
        // its limbs' colliders, so every spawn walks its whole figure here, mostly finding nothing.
        _colliderScratch.Clear();
        CollidersBelow(root.SceneObject);
        foreach (var c in _colliderScratch)
        {
            DetachShapes(c);
            QueueRebuild(c);
        }
        _colliderScratch.Clear();
    }

    /// <summary>The live colliders of this system in an active tree, as a search of its children would find them.</summary>
    private void CollidersBelow(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
            return;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c && !c.IsDestroyed && c.System == this)
                _colliderScratch.Add(c);
        var children = o.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollidersBelow(children[i].SceneObject);
    }

    private TransformTrack Track(Transform t)
    {
        if (t.ChangeListener is TransformTrack existing)
            return existing;
        var track = t.SpareListener is TransformTrack spare && ReferenceEquals(spare.Owner, this) ? spare : new TransformTrack(this, t);
        t.SpareListener = null;
        t.ChangeListener = track;
        return track;
    }

    private static void Untrack(TransformTrack track)
    {
        if (track.IsEmpty && ReferenceEquals(track.Transform.ChangeListener, track))
        {
            track.Transform.ChangeListener = null;
            track.Transform.SpareListener = track;
        }
    }

    internal void OnTrackChanged(TransformTrack track)
    {
        if (_suppressTracking || track.Queued)
            return;
        track.Queued = true;
        _dirtyTracks.Add(track);
    }
}
