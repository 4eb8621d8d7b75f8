using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Physics;

public sealed partial class Physics
{
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private bool _warnedDynamicMesh;

    /// <summary>Hands every change gathered since the last call to the simulation; cheap when nothing changed.</summary>
    internal void Sync()
    {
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
            if (!c.RebuildQueued)
                continue;
            c.RebuildQueued = false;
            if (c.System == this && !c.IsDestroyed)
                Build(c);
        }
        _rebuildQueue.Clear();
    }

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

        var hostTransform = host != null ? host.Transform : c.Transform;
        var relative = RelativeTo(c.Transform, hostTransform);
        _shapeScratch.Clear();
        if (form == ColliderForm.Convex)
        {
            var inner = c.CreateConvexShape();
            if (inner != null && Math.Abs(relative.GetDeterminant()) > 1e-12f)
            {
                var shape = new ColliderShape(c, inner);
                Place(shape, relative, c.Center);
                _shapeScratch.Add(shape);
            }
        }
        else
        {
            AddTriangleShapes((MeshCollider)c, relative, _shapeScratch);
        }
        if (_shapeScratch.Count == 0)
            return;

        host ??= CreateStaticHost(c);
        foreach (var shape in _shapeScratch)
        {
            host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            var proxy = new ShapeProxy(c, shape);
            c.Proxies.Add(proxy);
            AddQueryProxy(proxy);
        }
        _shapeScratch.Clear();
        c.Host = host;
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

    private void DetachShapes(Collider c)
    {
        if (c.Host != null)
            _triggers.Remove(c);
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
                foreach (var shape in c.Shapes)
                    host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                QueueMass(host);
            }
        }
        c.Shapes.Clear();
        c.Host = null;
    }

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
        var inverseHost = Matrix4x4.CreateTranslation(-host.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(host.Rotation));
        return world * inverseHost;
    }

    private static void Place(ColliderShape shape, in Matrix4x4 relative, Vector3 center)
    {
        shape.Transformation = JitterMath.LinearToJ(relative);
        shape.Translation = Vector3.Transform(center, relative).ToJ();
    }

    private static void AddTriangleShapes(MeshCollider c, in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var mesh = c.SourceMesh;
        if (mesh == null || mesh.TriangleCount == 0)
            return;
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

    private void MoveBody(BodyHost host)
    {
        var t = host.Transform;
        var body = host.Body;
        // Each of these re-files the body's shapes in the simulation's tree: skip the one that did
        // not change (a walker that keeps its heading, a body turned on the spot).
        var position = t.Position.ToJ();
        var orientation = t.Rotation.ToJ();
        if (!Same(body.Position, position))
            body.Position = position;
        if (!Same(body.Orientation, orientation))
            body.Orientation = orientation;
        var colliders = host.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            RefreshProxies(colliders[i]);
    }

    /// <summary>A collider's transform (or an ancestor) moved: follow it, or rebuild when its owner changed.</summary>
    private void Follow(Collider c)
    {
        if (c.RebuildQueued || c.System != this || c.Form == ColliderForm.Terrain)
            return;
        var host = c.Host;
        var owner = FindOwner(c.Transform, inWorldOnly: true);
        var expected = owner?.Host;
        if (host == null || (expected != null ? !ReferenceEquals(expected, host) : host.Component != null))
        {
            Build(c);
            return;
        }
        if (host.Component == null)
        {
            var body = host.Body;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
        }
        var relative = RelativeTo(c.Transform, host.Transform);
        if (!NearlyEqual(relative, c.BakedRelative))
        {
            if (c.Shapes.Count == 1 && c.Shapes[0] is ColliderShape shape)
            {
                c.BakedRelative = relative;
                Place(shape, relative, c.Center);
                shape.UpdateWorldBoundingBox(0f);
                _world.DynamicTree.Update(shape);
            }
            else
            {
                Build(c);
                return;
            }
        }
        RefreshProxies(c);
    }

    private void RefreshProxies(Collider c)
    {
        var proxies = c.Proxies;
        for (var i = 0; i < proxies.Count; i++)
            UpdateQueryProxy(proxies[i]);
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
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
            if (ReferenceEquals(rb, null) || !ReferenceEquals(rb.Host, host))
                continue;
            var sum = JSymmetricMatrix.Zero;
            var volume = 0f;
            foreach (var shape in host.Body.Shapes)
            {
                if (shape is not ColliderShape solid || solid.Collider.IsTrigger)
                    continue;
                solid.CalculateMassInertia(out var inertia, out _, out var mass);
                sum = JSymmetricMatrix.Add(sum, inertia);
                volume += mass;
            }
            // Without a solid shape the body still needs some inertia: that of a ball half a unit across.
            var scaled = volume > 1e-9f ? JSymmetricMatrix.Multiply(sum, rb.Mass / volume) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass);
            host.Body.SetMassInertia(scaled, rb.Mass, false);
        }
        _massQueue.Clear();
    }

    /// <summary>Dynamic bodies that moved in the step carry their transforms with them.</summary>
    private void WriteBack()
    {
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
                if (host.Component!.FreezeRotation)
                    t.Position = body.Position.ToNumerics();
                else
                    t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                var colliders = host.Colliders;
                for (var k = 0; k < colliders.Count; k++)
                    RefreshProxies(colliders[k]);
            }
        }
        finally
        {
            _suppressTracking = false;
        }
    }
}
