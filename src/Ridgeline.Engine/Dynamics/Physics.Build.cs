/*
 * Attaches colliders to physics bodies and takes them off again, and keeps the mass of those
 * bodies in step. Build first detaches whatever the collider had, then finds its body or makes a
 * static one, bakes its shapes in that body's frame and registers them with both the simulation
 * and the query trees. Shapes join and leave without touching the body's mass; the host is queued
 * instead, and ProcessMass later works out each queued host once, however many colliders changed.
 * A detached single shape stays on its collider as a spare, which the next Build may reuse.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    /// <summary>
    /// Shared by every Build on this instance: cleared before it is filled and again once its
    /// shapes are attached, so one Build must not start inside another.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = [];
    /// <summary>
    /// Set at the first such collider, so the warning is logged once per Physics, not once per
    /// collider.
    /// </summary>
    private bool _warnedDynamicMesh;

    private void Build(Collider c)
    {
        // Must come first: it frees the old shape and leaves it as the spare that TakeSpareShape
        // looks for below.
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
            // Changes only this local choice; the collider's own setting stays, so on a static or
            // kinematic host it builds triangles again.
            form = ColliderForm.Convex;
        }

        var hostTransform = host != null ? host.Transform : c.Transform;
        // The old shapes are already gone here, so a collider with a non-finite pose stays
        // detached until it is built again.
        if (!FinitePose(hostTransform, out var position, out var orientation))
            return;
        var relative = RelativeTo(c.Transform, hostTransform);
        _shapeScratch.Clear();
        if (form == ColliderForm.Convex)
        {
            var shape = TakeSpareShape(c);
            if (shape == null && c.CreateConvexShape() is { } inner)
                shape = new ColliderShape(c, inner);
            if (shape != null)
            {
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
        // Leaving before a static host is made keeps a body without shapes out of the world.
        if (_shapeScratch.Count == 0)
            return;

        host ??= CreateStaticHost(c);
        foreach (var shape in _shapeScratch)
        {
            // A shape kept out of the simulation still gets a query proxy below, so rays and
            // overlaps find it. Preserve leaves the body's mass alone until ProcessMass runs.
            if (TakesPartInSimulation(c, host))
                host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            // The spare proxy is only good for the very shape it wraps; a newly made shape needs a
            // new one.
            var proxy = c.SpareProxy != null && ReferenceEquals(c.SpareProxy.Shape, shape) ? c.SpareProxy : new ShapeProxy(c, shape);
            c.SpareProxy = null;
            proxy.TakePlacement();
            // The pose is set before the proxy enters the query trees.
            proxy.SetPose(position, orientation);
            c.Proxies.Add(proxy);
            AddQueryProxy(proxy);
        }
        _shapeScratch.Clear();
        if (c.Shapes.Count == 1 && c.Proxies.Count == 1 && c.Shapes[0] is ColliderShape sole)
        {
            c.SoleShape = sole;
            c.SoleProxy = (ShapeProxy)c.Proxies[0];
        }
        c.Host = host;
        c.BakedRelative = relative;
        c.BakedScale = c.Transform.LocalScale;
        MarkCarriedStale(c);
        host.Colliders.Add(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        if (host.Component != null)
            QueueMass(host);
    }

    /// <summary>
    /// Whether a collider's shapes go into the simulation. On a kinematic body only the colliders
    /// of the body's own object do: the limbs an animation swings on an enemy are there to be shot
    /// and to touch triggers, and keeping them out spares the simulation hundreds of moving shapes.
    /// A collider on the camera-only layer (as it stands when the collider joins) is for queries alone.
    /// </summary>
    private static bool TakesPartInSimulation(Collider c, BodyHost host) =>
        c.SceneObject.Layer != Layers.CameraOnly
        && (ReferenceEquals(host.Component, null) || !host.Component.IsKinematic || ReferenceEquals(c.Transform, host.Transform));

    /// <summary>
    /// The body stands at the collider's own position and rotation, so the relative matrix has only
    /// scale left to bake. The null component marks the host as static, which tells DetachShapes to
    /// remove the whole body.
    /// </summary>
    private BodyHost CreateStaticHost(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        JitterRoom.Prepare(body, JitterRoom.PairsPerStatic, moves: false);
        var host = new BodyHost(body, null, c.Transform);
        body.Tag = host;
        return host;
    }

    /// <summary>
    /// Hands the spare out at most once: it is cleared even when rejected, for still being on a
    /// body or no longer matching the collider's shape.
    /// </summary>
    private static ColliderShape? TakeSpareShape(Collider c)
    {
        var spare = c.SpareShape;
        c.SpareShape = null;
        return spare != null && spare.RigidBody == null && c.IsSameShape(spare.OriginalShape) ? spare : null;
    }

    private void DetachShapes(Collider c)
    {
        // Only a lone ColliderShape with its own proxy is kept; triangles are made anew. With
        // nothing attached the test fails and an earlier spare survives.
        if (c.Shapes.Count == 1 && c.Shapes[0] is ColliderShape kept && c.Proxies.Count == 1 && c.Proxies[0] is ShapeProxy keptProxy && ReferenceEquals(keptProxy.Shape, kept))
        {
            c.SpareShape = kept;
            c.SpareProxy = keptProxy;
        }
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
            host.Colliders.Remove(c);
            if (host.Component == null)
            {
                // A static collider's body is its own; removing it takes every shape along.
                _world.Remove(host.Body);
            }
            else
            {
                // Shapes that TakesPartInSimulation turned away have no body to be removed from.
                foreach (var shape in c.Shapes)
                    if (shape.RigidBody != null)
                        host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                QueueMass(host);
            }
        }
        c.Shapes.Clear();
        c.SoleShape = null;
        c.SoleProxy = null;
        c.Host = null;
        MarkCarriedStale(c);
    }

    private static void MarkCarriedStale(Collider c)
    {
        if (c.Transform.ChangeListener is TransformTrack track)
            track.ForgetCarried();
    }

    /// <summary>
    /// The flag keeps a host in the queue once: three colliders joining one body cost one mass
    /// calculation.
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
        // Row vectors apply the left matrix first: subtract the host's position, then undo its
        // rotation. The host's scale is not undone, so it stays in the result.
        var inverseHost = Matrix4x4.CreateTranslation(-host.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(host.Rotation));
        return world * inverseHost;
    }

    private static bool Place(ColliderShape shape, in Matrix4x4 relative, Vector3 center)
    {
        // The centre is in the collider's local space and scales with it: at scale 2, a centre of
        // (0, 1, 0) lands at (0, 2, 0).
        var translation = Vector3.Transform(center, relative);
        // One NaN or infinity makes the whole sum non-finite, so a single test covers all twelve
        // values.
        if (!float.IsFinite(relative.M11 + relative.M12 + relative.M13 + relative.M21 + relative.M22 + relative.M23 +
                            relative.M31 + relative.M32 + relative.M33 + translation.X + translation.Y + translation.Z))
            return false;
        return shape.Place(JitterMath.LinearToJ(relative), translation.ToJ());
    }

    private static void AddTriangleShapes(MeshCollider c, in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var mesh = c.SourceMesh;
        if (mesh == null || mesh.TriangleCount == 0)
            return;
        var vertices = new JVector[mesh.Positions.Length];
        var center = c.Center;
        // Scale and centre are baked into the vertices, so a change to either needs a new Build.
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(mesh.Positions[i] + center, relative).ToJ();
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, mesh.Indices, true);
        }
        catch (ArgumentException)
        {
            // The list stays empty, and Build then attaches nothing.
            return;
        }
        for (var i = 0; i < triangles.Indices.Length; i++)
            into.Add(new ColliderTriangle(c, triangles, i));
    }

    private void ProcessMass()
    {
        for (var i = 0; i < _massQueue.Count; i++)
        {
            var host = _massQueue[i];
            // Cleared before the checks below, so a skipped host can be queued again.
            host.MassDirty = false;
            host.ReachStale = true;
            var rb = host.Component;
            // Static hosts have no mass to set, and a component may have moved to another host
            // since this one was queued.
            if (ReferenceEquals(rb, null) || !ReferenceEquals(rb.Host, host))
                continue;
            var sum = JSymmetricMatrix.Zero;
            var volume = 0f;
            foreach (var shape in host.Body.Shapes)
            {
                if (shape is not ColliderShape solid || solid.Collider.IsTrigger)
                    continue;
                solid.CalculateMassInertia(out var inertia, out _, out var mass);
                // The shapes' inertias and masses are summed, then scaled together to the body's
                // mass: shapes of 1 and 3 on a body of mass 8 are both doubled, to 2 and 6.
                sum = JSymmetricMatrix.Add(sum, inertia);
                volume += mass;
            }
            // Without a solid shape the body still needs some inertia: that of a ball half a unit across.
            var scaled = volume > 1e-9f ? JSymmetricMatrix.Multiply(sum, rb.Mass / volume) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass);
            host.Body.SetMassInertia(scaled, rb.Mass, false);
        }
        _massQueue.Clear();
    }
}
