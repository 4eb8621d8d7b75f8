using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Physics;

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
        return new TriangleMesh(vertices, indices, true);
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
                if (data == null || !Covers(data, p.X, p.Z))
                    continue;
                var ground = data.HeightAt(p.X, p.Z);
                if (p.Y >= ground)
                    continue;
                var lift = HalfHeight(body);
                body.Position = new JVector(p.X, ground + lift, p.Z);
                var v = body.Velocity;
                if (v.Y < 0f)
                    body.Velocity = new JVector(v.X, 0f, v.Z);
                break;
            }
        }
    }

    private static bool Covers(TerrainData data, float x, float z) =>
        x >= data.Origin.X && z >= data.Origin.Z && x <= data.Origin.X + data.Size && z <= data.Origin.Z + data.Size;

    private static float HalfHeight(Jitter2.Dynamics.RigidBody body)
    {
        var half = 0f;
        var y = body.Position.Y;
        foreach (var shape in body.Shapes)
            half = Math.Max(half, Math.Max(shape.WorldBoundingBox.Max.Y - y, y - shape.WorldBoundingBox.Min.Y));
        return half > 0f ? Math.Min(half, 2f) : 0.05f;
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
        var host = new BodyHost(body, null, c.Transform);
        body.Tag = host;
        var count = mesh.Indices.Length;
        var shapes = new List<RigidBodyShape>(count);
        for (var i = 0; i < count; i++)
            shapes.Add(new ColliderTriangle(c, mesh, i));
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        c.Shapes.AddRange(shapes);
        for (var z = 0; z < data.Resolution - 1; z += TerrainPatch.Cells)
            for (var x = 0; x < data.Resolution - 1; x += TerrainPatch.Cells)
            {
                var patch = new TerrainPatch(c, data, x, z);
                c.Proxies.Add(patch);
                AddQueryProxy(patch);
            }
        c.Host = host;
        host.Colliders.Add(c);
        _terrains.Add(c);
    }
}
