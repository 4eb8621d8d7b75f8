/*
 * Carries collider and transform changes into the Jitter2 simulation and the query entries, and
 * carries simulated motion back to transforms. Sync drains three queues: colliders to rebuild,
 * transforms that moved, and bodies whose mass must be worked out again. Query entries take new
 * poses during Sync, while the bodies wait in a further queue that SyncSimulation empties before a
 * step. WriteBack does the reverse after a step for active dynamic bodies. A BodyHost ties one
 * simulation body to its colliders; a null Component on it marks a static body made for a single
 * collider. Flags on hosts, tracks and colliders keep an item from being queued twice.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Physics;

public sealed partial class Physics
{
    /// <summary>
    /// Filled and emptied within one Build call and reused by the next, so nothing may start
    /// another Build while it holds shapes.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<BodyHost> _simulationQueue = [];
    /// <summary>
    /// Kinematic hosts that were given a velocity for the last step; the next SyncSimulation stops
    /// those that have not moved again.
    /// </summary>
    private readonly List<BodyHost> _kinematicMoving = [];
    /// <summary>
    /// Shapes whose new placement the query entries already use but the simulation has not yet
    /// taken up.
    /// </summary>
    private readonly List<ColliderShape> _stalePlacements = [];

    /// <summary>Farthest a kinematic body is carried in one step (40 m/s at 0.02 s); a longer move is a jump.</summary>
    private const float MaxKinematicStride = 0.8f;
    private bool _warnedDynamicMesh;

    /// <summary>Hands every change gathered since the last call to the simulation; cheap when nothing changed.</summary>
    internal void Sync()
    {
        // Mass comes last because both earlier passes can reach Build or DetachShapes, which queue
        // hosts for it.
        if (_rebuildQueue.Count > 0)
            ProcessRebuilds();
        if (_dirtyTracks.Count > 0)
            ProcessDirtyTracks();
        if (_massQueue.Count > 0)
            ProcessMass();
    }

    private void ProcessRebuilds()
    {
        // Building may queue more (a body rehoming its colliders); take them in the same pass.
        for (var i = 0; i < _rebuildQueue.Count; i++)
        {
            var c = _rebuildQueue[i];
            // The flag, not the list, says whether a rebuild is still wanted, so a repeated or
            // cancelled entry is skipped.
            if (!c.RebuildQueued)
                continue;
            // Cleared before Build, so a change made while building can queue the collider again.
            c.RebuildQueued = false;
            if (c.System == this && !c.IsDestroyed)
                Build(c);
        }
        _rebuildQueue.Clear();
    }

    /// <summary>
    /// Makes a collider's shapes and query entries from scratch. The old ones go first, so an early
    /// return leaves the collider with no host, shapes or entries; Follow then tries again when its
    /// transform next moves.
    /// </summary>
    private void Build(Collider c)
    {
        DetachShapes(c);
        var form = c.Form;
        if (form == ColliderForm.Terrain)
        {
            BuildTerrain((TerrainCollider)c);
            return;
        }

        var owner = FindOwner(c.Transform, inWorldOnly: true);
        var host = owner?.Host;
        if (form == ColliderForm.Triangles && host != null && host.IsDynamic)
        {
            if (!_warnedDynamicMesh)
            {
                _warnedDynamicMesh = true;
                World.Log.Warning($"Mesh collider on \"{c.Name}\" belongs to a dynamic rigid body; its convex hull is used instead of its triangles.", c);
            }
            form = ColliderForm.Convex;
        }

        // With no body above it, the collider is its own frame: position and rotation cancel out
        // of the relative matrix and the scale stays.
        var hostTransform = host != null ? host.Transform : c.Transform;
        var relative = RelativeTo(c.Transform, hostTransform);
        _shapeScratch.Clear();
        if (form == ColliderForm.Convex)
        {
            var inner = c.CreateConvexShape();
            if (inner != null)
            {
                var shape = new ColliderShape(c, inner);
                if (Place(shape, relative, c.Center))
                {
                    shape.ApplyToSimulation();
                    _shapeScratch.Add(shape);
                }
            }
        }
        else
        {
            AddTriangleShapes((MeshCollider)c, relative, _shapeScratch);
        }
        // Leaving before CreateStaticHost means a collider without geometry puts no empty body
        // into the world.
        if (_shapeScratch.Count == 0)
            return;

        host ??= CreateStaticHost(c);
        var position = hostTransform.Position.ToJ();
        var orientation = hostTransform.Rotation.ToJ();
        foreach (var shape in _shapeScratch)
        {
            // Preserve leaves the mass alone for each shape; ProcessMass sets it once for the
            // whole body.
            host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            var proxy = new ShapeProxy(c, shape);
            // The pose comes before the entry is added because the box that files it is computed
            // from the pose.
            proxy.SetPose(position, orientation);
            c.Proxies.Add(proxy);
            AddQueryProxy(proxy);
        }
        _shapeScratch.Clear();
        c.Host = host;
        // Follow compares later matrices with this one to tell a change within the body from a
        // move of the whole body.
        c.BakedRelative = relative;
        host.Colliders.Add(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        if (host.Component != null)
            QueueMass(host);
    }

    private BodyHost CreateStaticHost(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        var host = new BodyHost(body, null, c.Transform);
        body.Tag = host;
        return host;
    }

    /// <summary>
    /// Undoes Build, and does no harm on a collider that was never built, whose lists are empty and
    /// host null. Rebuild flags are left as they are.
    /// </summary>
    private void DetachShapes(Collider c)
    {
        if (c.Host != null)
        {
            _triggers.Remove(c);
            if (c is TerrainCollider terrain)
            {
                _terrains.Remove(terrain);
                if (terrain.Stream != null)
                    _streams.Remove(terrain.Stream);
                terrain.Stream = null;
            }
        }
        foreach (var proxy in c.Proxies)
            RemoveQueryProxy(proxy);
        c.Proxies.Clear();
        var host = c.Host;
        if (host != null)
        {
            // This also empties a static host's collider list, which is how IsLive later
            // recognises a removed host still waiting in the simulation queue.
            host.Colliders.Remove(c);
            if (host.Component == null)
            {
                // A static collider's body is its own; removing it takes every shape along.
                _world.Remove(host.Body);
            }
            else
            {
                // The body belongs to its component and outlives this collider, so only this
                // collider's shapes leave it and the mass is worked out again from the rest.
                foreach (var shape in c.Shapes)
                    host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                QueueMass(host);
            }
        }
        c.Shapes.Clear();
        c.Host = null;
    }

    /// <summary>
    /// Queues a host once however many of its colliders change; ProcessMass lowers the flag.
    /// </summary>
    private void QueueMass(BodyHost host)
    {
        if (host.MassDirty)
            return;
        host.MassDirty = true;
        _massQueue.Add(host);
    }

    /// <summary>The collider's local-to-world matrix in the frame of the host's pose (position and rotation, no scale).</summary>
    private static Matrix4x4 RelativeTo(Transform collider, Transform host)
    {
        var world = collider.WorldMatrix;
        // System.Numerics applies the left matrix first, so a point goes to world space, then
        // loses the host's position, then its rotation. With an unrotated host at x = 10 and a
        // collider at x = 12, the result moves points by 2. The conjugate is the inverse only for
        // a unit quaternion.
        var inverseHost = Matrix4x4.CreateTranslation(-host.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(host.Rotation));
        return world * inverseHost;
    }

    /// <summary>
    /// Splits the matrix into its linear part and the centre carried through it as a point. On
    /// false, Build adds no shape and Follow falls back to a full rebuild.
    /// </summary>
    private static bool Place(ColliderShape shape, in Matrix4x4 relative, Vector3 center) =>
        shape.Place(JitterMath.LinearToJ(relative), Vector3.Transform(center, relative).ToJ());

    private static void AddTriangleShapes(MeshCollider c, in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var mesh = c.SourceMesh;
        if (mesh == null || mesh.TriangleCount == 0)
            return;
        // Vertices are baked into the host's frame, scale and centre included, so the triangles
        // need only the body's pose afterwards.
        var vertices = new JVector[mesh.Positions.Length];
        var center = c.Center;
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(mesh.Positions[i] + center, relative).ToJ();
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, mesh.Indices, true);
        }
        catch (ArgumentException)
        {
            // Nothing has been added yet, so Build finds an empty list and leaves the collider
            // without shapes.
            return;
        }
        for (var i = 0; i < triangles.Indices.Length; i++)
            into.Add(new ColliderTriangle(c, triangles, i));
    }

    private void ProcessDirtyTracks()
    {
        for (var i = 0; i < _dirtyTracks.Count; i++)
        {
            var track = _dirtyTracks[i];
            // Lowered before the work, so a move made meanwhile can queue the track again; the
            // loop reads Count each time and reaches it.
            track.Queued = false;
            var rb = track.Body;
            if (!ReferenceEquals(rb, null) && rb.Host != null)
                MoveBody(rb.Host);
            var colliders = track.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                Follow(colliders[k]);
        }
        _dirtyTracks.Clear();
    }

    /// <summary>A body's transform moved: its colliders' query entries move now, the simulation at its next step.</summary>
    private void MoveBody(BodyHost host)
    {
        var t = host.Transform;
        var position = t.Position.ToJ();
        var orientation = t.Rotation.ToJ();
        var colliders = host.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var proxies = colliders[i].Proxies;
            for (var k = 0; k < proxies.Count; k++)
            {
                // Entries store the host's pose, not the collider's, as the offset is already in
                // the shape. The cast holds because BuildTerrain gives its patches a static host
                // of their own.
                var proxy = (ShapeProxy)proxies[k];
                proxy.SetPose(position, orientation);
                UpdateQueryProxy(proxy);
            }
        }
        MarkForSimulation(host, false);
    }

    /// <summary>A collider's transform (or an ancestor) moved: follow it, or rebuild when its owner changed.</summary>
    private void Follow(Collider c)
    {
        // A queued rebuild will read the newest transform anyway, and terrain does not follow its
        // transform here.
        if (c.RebuildQueued || c.System != this || c.Form == ColliderForm.Terrain)
            return;
        var host = c.Host;
        if (host == null || !StillOwnedBy(c, host))
        {
            Build(c);
            return;
        }
        var relative = RelativeTo(c.Transform, host.Transform);
        var reshaped = false;
        // A child carried along by its body usually stops here: host from 10 to 11 and collider
        // from 12 to 13 still differ by 2, and MoveBody has dealt with the entries. The comparison
        // is with the last placement used, so slow drift adds up until it counts.
        if (!NearlyEqual(relative, c.BakedRelative))
        {
            // Only a lone convex shape can be placed anew; a collider of several shapes is
            // rebuilt.
            var single = c.Shapes.Count == 1 ? c.Shapes[0] as ColliderShape : null;
            // Read before Place, so a shape already waiting in the stale list is not added a
            // second time.
            var wasStale = single != null && single.SimulationStale;
            if (single != null && Place(single, relative, c.Center))
            {
                c.BakedRelative = relative;
                reshaped = true;
                if (!wasStale)
                    _stalePlacements.Add(single);
            }
            else
            {
                Build(c);
                return;
            }
        }
        if (host.Component == null)
        {
            // A static collider's entries sit at its own transform.
            var position = c.Transform.Position.ToJ();
            var orientation = c.Transform.Rotation.ToJ();
            foreach (var proxy in c.Proxies)
            {
                ((ShapeProxy)proxy).SetPose(position, orientation);
                UpdateQueryProxy(proxy);
            }
            MarkForSimulation(host, reshaped);
        }
        else if (reshaped)
        {
            // The body's pose stored in the entries still holds; only the shape moved within it,
            // so the box alone is computed again.
            foreach (var proxy in c.Proxies)
            {
                ((ShapeProxy)proxy).RefreshBox();
                UpdateQueryProxy(proxy);
            }
            MarkForSimulation(host, true);
        }
    }

    /// <summary>
    /// Whether a collider still belongs to its host: a body's collider while it is still below the
    /// body (a nearer body appearing rehomes it when that body arrives), a static one while no body
    /// has come above it.
    /// </summary>
    private static bool StillOwnedBy(Collider c, BodyHost host)
    {
        if (host.Component == null)
            return ReferenceEquals(FindOwner(c.Transform, inWorldOnly: true), null);
        var target = host.Transform;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, target))
                return true;
        return false;
    }

    private void MarkForSimulation(BodyHost host, bool reshaped)
    {
        // Combined with or, so a plain move after a reshape does not erase the reshape before the
        // step sees it.
        host.ShapesChanged |= reshaped;
        if (host.SimulationPending)
            return;
        host.SimulationPending = true;
        _simulationQueue.Add(host);
    }

    /// <summary>
    /// Before a step: bodies whose transforms code moved take up their poses. Dynamic and static
    /// ones jump there; kinematic ones are given the velocity that carries them there across the
    /// step, which is cheaper than a jump and pushes what stands in the way.
    /// </summary>
    private void SyncSimulation(float dt)
    {
        Sync();
        for (var i = 0; i < _stalePlacements.Count; i++)
        {
            var shape = _stalePlacements[i];
            // Since it was listed, the shape may have been taken off its body by a rebuild.
            if (shape.SimulationStale && shape.RigidBody != null)
            {
                shape.ApplyToSimulation();
                shape.UpdateWorldBoundingBox(0f);
            }
        }
        _stalePlacements.Clear();
        for (var i = 0; i < _kinematicMoving.Count; i++)
        {
            var host = _kinematicMoving[i];
            // A host that moved again is left to the loop below, which gives it a new velocity or
            // a jump.
            if (host.SimulationPending || !IsLive(host))
                continue;
            // It has arrived and nothing moved it since: stop it exactly where its transform is.
            var body = host.Body;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            ref var data = ref body.Data;
            data.Position = host.Transform.Position.ToJ();
            data.Orientation = host.Transform.Rotation.ToJ();
        }
        _kinematicMoving.Clear();
        for (var i = 0; i < _simulationQueue.Count; i++)
        {
            var host = _simulationQueue[i];
            // Lowered even for a dead host, so the flag never outlasts the queue entry.
            host.SimulationPending = false;
            if (!IsLive(host))
                continue;
            var body = host.Body;
            var t = host.Transform;
            var position = t.Position.ToJ();
            var orientation = t.Rotation.ToJ();
            var jump = position - body.Position;
            // Lengths are compared squared, against 0.64: a move of (0.6, 0, 0.6) gives 0.72 and
            // jumps. A dynamic body that jumps keeps its velocity.
            if (host.Component == null || host.IsDynamic || jump.LengthSquared() > MaxKinematicStride * MaxKinematicStride)
            {
                // A kinematic body put somewhere new (a respawn) jumps there rather than sweeping the world at a wild speed.
                body.Position = position;
                body.Orientation = orientation;
                if (!host.IsDynamic && host.Component != null)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            else
            {
                // Distance over time: 0.1 units with a dt of 0.02 gives 5 units per second. dt
                // must be above zero.
                body.Velocity = (position - body.Position) * (1f / dt);
                body.AngularVelocity = AngularVelocityBetween(body.Orientation, orientation, dt);
                // A limb can move while the body itself stays put, which leaves both velocities
                // zero, so the body is woken explicitly.
                if (host.ShapesChanged)
                    body.SetActivationState(true);
                _kinematicMoving.Add(host);
            }
            host.ShapesChanged = false;
        }
        _simulationQueue.Clear();
    }

    /// <summary>
    /// A static host lives while its collider is attached, a body's host while its component still
    /// points to it.
    /// </summary>
    private bool IsLive(BodyHost host) =>
        host.Component == null ? host.Colliders.Count > 0 : ReferenceEquals(host.Component.Host, host);

    /// <summary>
    /// Gives the constant spin that turns one orientation into the other in dt seconds. The vector
    /// part of the difference has length sin(angle / 2), so dividing by s leaves a unit axis. A
    /// quarter turn about Y has s = 0.707 and angle = 1.571, which at dt = 0.02 is about 78.5
    /// radians per second.
    /// </summary>
    private static JVector AngularVelocityBetween(JQuaternion from, JQuaternion to, float dt)
    {
        var delta = JQuaternion.MultiplyConjugate(to, from);
        // q and -q are the same rotation; a negative W would make a 10 degree turn come out as 350
        // degrees the other way.
        if (delta.W < 0f)
            delta = JQuaternion.Multiply(delta, -1f);
        var axis = new JVector(delta.X, delta.Y, delta.Z);
        var s = axis.Length();
        // Keeps the division by s below from blowing up when the orientations all but agree.
        if (s < 1e-7f)
            return JVector.Zero;
        var angle = 2f * MathF.Atan2(s, delta.W);
        return axis * (angle / (s * dt));
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        // An absolute tolerance per element, for offsets as well as rotation and scale. The fourth
        // column is left out, being constant in an affine matrix.
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    private void ProcessMass()
    {
        for (var i = 0; i < _massQueue.Count; i++)
        {
            var host = _massQueue[i];
            host.MassDirty = false;
            var rb = host.Component;
            // The component may be gone or have taken a new host since this one was queued.
            if (ReferenceEquals(rb, null) || !ReferenceEquals(rb.Host, host))
                continue;
            var sum = JSymmetricMatrix.Zero;
            var volume = 0f;
            foreach (var shape in host.Body.Shapes)
            {
                // Triggers add no weight, and neither do mesh triangles, which are not
                // ColliderShapes.
                if (shape is not ColliderShape solid || solid.Collider.IsTrigger)
                    continue;
                solid.CalculateMassInertia(out var inertia, out _, out var mass);
                sum = JSymmetricMatrix.Add(sum, inertia);
                volume += mass;
            }
            // Without a solid shape the body still needs some inertia: that of a ball half a unit across.
            var scaled = volume > 1e-9f ? JSymmetricMatrix.Multiply(sum, rb.Mass / volume) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass);
            // The summed inertia is scaled so that the shapes together weigh rb.Mass: shapes of 2
            // and 6 under a mass of 4 give a factor of 0.5. With no solid shape, a mass of 2 gets
            // 0.2 on each axis.
            host.Body.SetMassInertia(scaled, rb.Mass, false);
        }
        _massQueue.Clear();
    }

    /// <summary>Speed above which a body sweeps its path for contacts (continuous collision).</summary>
    private const float SweepSpeed = 2f;

    /// <summary>Spin above which a body sweeps, in radians per second.</summary>
    private const float SweepSpin = 5f;

    /// <summary>
    /// Fast bodies sweep their path so thin ones cannot pass through the ground between steps; slow
    /// and resting ones do not, as sweeping every contact would cost several times the step.
    /// </summary>
    private void ChooseSweeping()
    {
        for (var i = 0; i < _dynamicHosts.Count; i++)
        {
            var body = _dynamicHosts[i].Body;
            // A sleeping body keeps the setting it had when last active.
            if (!body.IsActive)
                continue;
            // Either limit is enough: at speed 1.5 and spin 6 the squares are 2.25 against 4 and
            // 36 against 25, so the body sweeps.
            var fast = body.Velocity.LengthSquared() > SweepSpeed * SweepSpeed || body.AngularVelocity.LengthSquared() > SweepSpin * SweepSpin;
            if (body.EnableCcd != fast)
                body.EnableCcd = fast;
        }
    }

    /// <summary>Dynamic bodies that moved in the step carry their transforms with them.</summary>
    private void WriteBack()
    {
        // Raised around transform writes that come from the simulation itself; the finally block
        // lowers it even if one of them throws.
        _suppressTracking = true;
        try
        {
            for (var i = 0; i < _dynamicHosts.Count; i++)
            {
                var host = _dynamicHosts[i];
                var body = host.Body;
                if (!body.IsActive)
                    continue;
                var t = host.Transform;
                var rb = host.Component!;
                rb.ClampSpin();
                // With rotation frozen only the position is written, so the transform keeps the
                // rotation it has.
                if (rb.FreezeRotation)
                    t.Position = body.Position.ToNumerics();
                else
                    t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                // The entries are moved here directly, as MoveBody would also queue the host to be
                // placed in the simulation again.
                var position = body.Position;
                var orientation = body.Orientation;
                var colliders = host.Colliders;
                for (var k = 0; k < colliders.Count; k++)
                {
                    var proxies = colliders[k].Proxies;
                    for (var j = 0; j < proxies.Count; j++)
                    {
                        var proxy = (ShapeProxy)proxies[j];
                        proxy.SetPose(position, orientation);
                        UpdateQueryProxy(proxy);
                    }
                }
            }
        }
        finally
        {
            _suppressTracking = false;
        }
    }
}
