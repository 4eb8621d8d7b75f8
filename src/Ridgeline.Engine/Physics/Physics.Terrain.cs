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
    }
}
