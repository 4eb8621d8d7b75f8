/*
 * Keeps one uploaded copy per engine mesh id and refreshes it when the mesh's version number
 * differs from the stored one. Get is the way in: it returns the cached copy or has Upload build
 * one mirrored into OpenGL space. The cache owns the GPU meshes, so callers must not unload what
 * they receive.
 */
using Raylib_cs;
using EngineMesh = Ridgeline.Engine.Rendering.Mesh;

namespace Ridgeline.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the GPU, once per mesh version, in OpenGL space.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, Entry> _meshes = [];

    /// <summary>
    /// A class, so Get can replace the mesh and version in place without writing the entry back to
    /// the dictionary.
    /// </summary>
    private sealed class Entry
    {
        public Mesh Mesh;
        public int Version;
    }

    /// <summary>Number of meshes on the GPU.</summary>
    public int Count => _meshes.Count;

    /// <summary>The uploaded copy of a mesh, uploading it first if it is new or changed.</summary>
    public Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version == mesh.Version)
                return entry.Mesh;
            // Frees the old buffers, so a Mesh returned earlier for this id must not be drawn
            // after this call.
            Raylib.UnloadMesh(entry.Mesh);
            entry.Mesh = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Mesh;
        }
        entry = new Entry { Mesh = Upload(mesh), Version = mesh.Version };
        _meshes.Add(mesh.Id, entry);
        return entry.Mesh;
    }

    /// <summary>
    /// The arrays come from raylib's allocator because UnloadMesh releases them along with the GPU
    /// buffers.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        var count = source.Positions.Length;
        var triangles = source.Indices.Length / 3;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
            // raylib draws without indices when this is null, so it stays allocated.
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, triangles * 3) * sizeof(ushort))),
        };
        // Indices are narrowed to 16 bits here, so vertex numbers must stay below 65536.
        GlSpace.MirrorMesh(source.Positions, source.Normals, source.Indices,
            new Span<float>(mesh.Vertices, count * 3), new Span<float>(mesh.Normals, count * 3), new Span<ushort>(mesh.Indices, triangles * 3));
        var colors = source.Colors;
        for (var i = 0; i < count; i++)
        {
            var c = colors != null ? colors[i] : Engine.Core.Color.White;
            mesh.Colors[i * 4] = ToByte(c.R);
            mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B);
            mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Clamps after rounding, so out-of-range colours saturate instead of wrapping: 0.5 gives 128,
    /// 1.2 gives 306 and then 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
            Raylib.UnloadMesh(e.Mesh);
        _meshes.Clear();
    }
}
