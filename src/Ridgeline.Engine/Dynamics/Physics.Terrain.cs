using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    private static readonly ConditionalWeakTable<TerrainData, TriangleMesh> TerrainMeshes = new();

    /// <summary>
    /// Builds the collision mesh of a heightfield ahead of time (any thread), so the scene that uses
    /// it does not pay for it while it wakes. Later calls, and terrain colliders over the same data,
    /// reuse it.
    /// </summary>
    public static void PrepareTerrain(TerrainData data) => TerrainMesh(data);

    private static TriangleMesh TerrainMesh(TerrainData data) => TerrainMeshes.GetValue(data, static d => BuildTerrainMesh(d));

    private static TriangleMesh BuildTerrainMesh(TerrainData data)
    {
        var n = data.Resolution;
        var cell = data.CellSize;
        var o = data.Origin;
        var vertices = new JVector[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new JVector(o.X + x * cell, o.Y + data.Heights[z * n + x], o.Z + z * cell);
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
            for (var x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // The drawn split (along a–d), wound so each triangle's normal faces up, as Jitter2 culls back faces.
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        // No cell is degenerate, so triangle 2 * cell + k is always the k-th triangle of that cell.
        return new TriangleMesh(vertices, indices, false);
    }

    private readonly List<TerrainCollider> _terrains = [];

    /// <summary>
    /// A safety net under the sweeping: a dynamic body whose centre ended a step under a terrain's
    /// surface (a thin case clipped at a grazing angle) is set back on top instead of being lost
    /// below the island.
    /// </summary>
    private void RecoverFromGround()
    {
        if (_terrains.Count == 0)
            return;
        for (var i = 0; i < _dynamicHosts.Count; i++)
        {
            var body = _dynamicHosts[i].Body;
            if (!body.IsActive)
                continue;
            var p = body.Position;
            for (var k = 0; k < _terrains.Count; k++)
            {
                var data = _terrains[k].TerrainData;
                if (data == null || !data.Covers(p.X, p.Z))
                    continue;
                var ground = data.HeightAt(p.X, p.Z);
                if (p.Y >= ground)
                    continue;
                var lift = ReachBelow(body);
                body.Position = new JVector(p.X, ground + lift, p.Z);
                var v = body.Velocity;
                if (v.Y < 0f)
                    body.Velocity = new JVector(v.X, 0f, v.Z);
                break;
            }
        }
    }

    /// <summary>
    /// How far the body's shapes reach below its origin: lifted by that, its lowest point rests on the
    /// ground. A body whose origin is at its feet (a character) is lifted by nothing, not by its height.
    /// </summary>
    private static float ReachBelow(Jitter2.Dynamics.RigidBody body)
    {
        var below = 0f;
        var y = body.Position.Y;
        foreach (var shape in body.Shapes)
            below = Math.Max(below, y - shape.WorldBoundingBox.Min.Y);
        return Math.Min(below, 2f);
    }

    private readonly List<TerrainStream> _streams = [];

    /// <summary>Triangles of terrain in the simulation now (they are made only near dynamic bodies).</summary>
    internal int TerrainTriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _streams)
                n += s.TriangleCount;
            return n;
        }
    }

    private void BuildTerrain(TerrainCollider c)
    {
        var data = c.TerrainData;
        if (data == null)
            return;
        var mesh = TerrainMesh(data);
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        JitterRoom.Prepare(body, JitterRoom.PairsOnGround, moves: false);
        JitterRoom.PrepareShapes(body, TerrainStream.PreparedCells * 2);
        var host = new BodyHost(body, null, c.Transform);
        body.Tag = host;
        for (var z = 0; z < data.Resolution - 1; z += TerrainPatch.Cells)
            for (var x = 0; x < data.Resolution - 1; x += TerrainPatch.Cells)
            {
                var patch = new TerrainPatch(c, data, x, z);
                c.Proxies.Add(patch);
                AddQueryProxy(patch);
            }
        c.Host = host;
        c.Stream = new TerrainStream(c, data, mesh, host);
        _streams.Add(c.Stream);
        host.Colliders.Add(c);
        _terrains.Add(c);
    }

    /// <summary>
    /// Before a step: small bodies that are awake get their ground contacts from the heightfield;
    /// for every other dynamic body, awake or asleep, the ground's triangles under and ahead of it
    /// are in the simulation.
    /// </summary>
    private void StreamTerrain(float dt)
    {
        if (_streams.Count == 0)
            return;
        for (var i = 0; i < _dynamicHosts.Count; i++)
        {
            var host = _dynamicHosts[i];
            var body = host.Body;
            var shapes = body.Shapes;
            if (shapes.Count == 0)
                continue;
            if (host.ReachStale)
            {
                host.OnHeightfield = OnEveryHeightfield(body, out host.Reach);
                host.ReachStale = false;
            }
            if (host.OnHeightfield)
                continue;
            var box = shapes[0].WorldBoundingBox;
            for (var k = 1; k < shapes.Count; k++)
                JBoundingBox.CreateMerged(box, shapes[k].WorldBoundingBox, out box);
            var travel = body.IsActive ? (body.Velocity.Length() + 0.5f * body.AngularVelocity.Length()) * dt * 2f : 0f;
            for (var s = 0; s < _streams.Count; s++)
                _streams[s].Require(box, travel);
        }
        // Contacts go in only once every shape has been added for the step.
        for (var i = 0; i < _dynamicHosts.Count; i++)
        {
            var host = _dynamicHosts[i];
            if (!host.OnHeightfield || !host.Body.IsActive)
                continue;
            for (var s = 0; s < _streams.Count; s++)
                _streams[s].Contacts.Touch(_world, host.Body, host.Reach, dt);
        }
    }

    private bool OnEveryHeightfield(Jitter2.Dynamics.RigidBody body, out float reach)
    {
        reach = 0f;
        for (var s = 0; s < _streams.Count; s++)
            if (!_streams[s].Contacts.Handles(body, out reach))
                return false;
        return true;
    }

    private void EndTerrainStep()
    {
        for (var s = 0; s < _streams.Count; s++)
            _streams[s].EndStep();
    }
}
