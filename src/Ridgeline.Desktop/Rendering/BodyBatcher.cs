using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Ridgeline.Engine.Core.Color;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;
using EngineMesh = Ridgeline.Engine.Rendering.Mesh;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Merges the rigid pieces of every visible body into one vertex buffer per frame, already in
/// OpenGL space, so a crowd costs one draw however many bodies and pieces it has. Software
/// rasterisers pay dearly per instance; moving a few thousand small boxes on the CPU is cheaper.
/// Material colours are folded into the vertex colours, so only pieces whose materials shade the
/// same way (highlight, lighting) can share the buffer: the others go to their own.
/// </summary>
internal sealed unsafe class BodyBatcher : IDisposable
{
    private readonly Dictionary<int, Soup> _soups = [];
    private readonly List<Group> _groups = [];
    private readonly Dictionary<long, (EngineColor Tint, uint[] Colors)> _tinted = [];

    /// <summary>A mesh's triangles as a flat list of corners, winding already reversed for OpenGL.</summary>
    private sealed class Soup
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public EngineColor[] Colors = [];
    }

    /// <summary>One buffer of merged corners for pieces that shade alike.</summary>
    internal sealed class Group(EngineMaterial shading)
    {
        public readonly EngineMaterial Shading = shading;
        // Two buffers used in turn, so writing this frame's corners never waits for the last frame's draw.
        public Raylib_cs.Mesh[] Meshes = new Raylib_cs.Mesh[2];
        public int Current;
        public Raylib_cs.Mesh Mesh => Meshes[Current];
        public int Capacity;
        public int Count;
        public float[] Positions = new float[0];
        public float[] Normals = new float[0];
        public byte[] Colors = new byte[0];
    }

    /// <summary>Groups filled this frame.</summary>
    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>Where the camera is (engine space); triangles facing away from it are left out.</summary>
    public Vector3 Viewer;

    /// <summary>Whether to leave out triangles facing away from <see cref="Viewer"/> (not for the shadow map, which sees from the sun).</summary>
    public bool CullBackFaces = true;

    public void Begin()
    {
        foreach (var g in _groups)
            g.Count = 0;
    }

    /// <summary>Adds one piece at an engine-space world matrix; a fade above 0 goes into its corners' alpha for the shaders to dither.</summary>
    public void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world, float fade = 0f)
    {
        // The fade lives in the alpha byte (little-endian RGBA: the top byte of the packed corner).
        var keep = fade > 0f ? (uint)Math.Clamp((int)((1f - fade) * 255f), 0, 254) << 24 : 0xFF000000u;
        var soup = SoupOf(mesh);
        var colors = TintedColors(soup, mesh, material);
        var group = GroupFor(material);
        var n = soup.Positions.Length;
        Reserve(group, group.Count + n);
        var at = group.Count;
        var p = group.Positions;
        var q = group.Normals;
        var c = MemoryMarshal.Cast<byte, uint>(group.Colors.AsSpan());
        var cull = CullBackFaces;
        var viewer = Viewer;
        var positions = soup.Positions;
        var normals = soup.Normals;
        for (var i = 0; i < n; i++, at++)
        {
            var wp = Vector3.Transform(positions[i], world);
            // Left unnormalised: the shaders normalise after interpolation anyway.
            var wn = Vector3.TransformNormal(normals[i], world);
            if (cull && i % 3 == 0 && Vector3.Dot(wn, viewer - wp) < 0f)
            {
                // The whole triangle faces away; its three corners share the face normal.
                i += 2;
                at--;
                continue;
            }
            var k = at * 3;
            p[k] = wp.X;
            p[k + 1] = wp.Y;
            p[k + 2] = -wp.Z;
            q[k] = wn.X;
            q[k + 1] = wn.Y;
            q[k + 2] = -wn.Z;
            c[at] = fade > 0f ? colors[i] & 0x00FFFFFFu | keep : colors[i];
        }
        group.Count = at;
    }

    /// <summary>The soup's corner colours times the material's, packed as RGBA bytes; made once per mesh and material.</summary>
    private uint[] TintedColors(Soup soup, EngineMesh mesh, EngineMaterial material)
    {
        var key = ((long)mesh.Id << 32) | (uint)material.Id;
        if (_tinted.TryGetValue(key, out var packed) && packed.Tint == material.Color)
            return packed.Colors;
        var tint = material.Color;
        var colors = new uint[soup.Colors.Length];
        Span<byte> rgba = stackalloc byte[4];
        for (var i = 0; i < colors.Length; i++)
        {
            var sc = soup.Colors[i];
            rgba[0] = GpuMeshCache.ToByte(sc.R * tint.R);
            rgba[1] = GpuMeshCache.ToByte(sc.G * tint.G);
            rgba[2] = GpuMeshCache.ToByte(sc.B * tint.B);
            rgba[3] = GpuMeshCache.ToByte(sc.A * tint.A);
            colors[i] = MemoryMarshal.Read<uint>(rgba);
        }
        _tinted[key] = (tint, colors);
        return colors;
    }

    /// <summary>Sends this frame's corners to the GPU; returns the groups' meshes ready to draw.</summary>
    public void Upload()
    {
        foreach (var g in _groups)
        {
            if (g.Count == 0)
                continue;
            g.Current ^= 1;
            fixed (float* pp = g.Positions)
                Raylib.UpdateMeshBuffer(g.Mesh, 0, pp, g.Count * 3 * sizeof(float), 0);
            fixed (float* np = g.Normals)
                Raylib.UpdateMeshBuffer(g.Mesh, 2, np, g.Count * 3 * sizeof(float), 0);
            fixed (byte* cp = g.Colors)
                Raylib.UpdateMeshBuffer(g.Mesh, 3, cp, g.Count * 4, 0);
            g.Meshes[g.Current].VertexCount = g.Count;
            g.Meshes[g.Current].TriangleCount = g.Count / 3;
        }
    }

    private Group GroupFor(EngineMaterial m)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var s = _groups[i].Shading;
            if (s.Specular == m.Specular && s.Shininess == m.Shininess && s.Unlit == m.Unlit && s.Transparent == m.Transparent)
                return _groups[i];
        }
        var shading = new EngineMaterial("Bodies", EngineColor.White) { Specular = m.Specular, Shininess = m.Shininess, Unlit = m.Unlit, Transparent = m.Transparent };
        var g = new Group(shading);
        _groups.Add(g);
        return g;
    }

    private static void Reserve(Group g, int count)
    {
        if (count <= g.Capacity)
            return;
        var capacity = Math.Max(4096, g.Capacity);
        while (capacity < count)
            capacity *= 2;
        Array.Resize(ref g.Positions, capacity * 3);
        Array.Resize(ref g.Normals, capacity * 3);
        Array.Resize(ref g.Colors, capacity * 4);
        for (var k = 0; k < 2; k++)
        {
            if (g.Capacity > 0)
                Raylib.UnloadMesh(g.Meshes[k]);
            var mesh = new Raylib_cs.Mesh
            {
                VertexCount = capacity,
                TriangleCount = capacity / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4)),
            };
            Raylib.UploadMesh(ref mesh, true);
            g.Meshes[k] = mesh;
        }
        g.Capacity = capacity;
    }

    private Soup SoupOf(EngineMesh mesh)
    {
        if (_soups.TryGetValue(mesh.Id, out var soup))
            return soup;
        var idx = mesh.Indices;
        soup = new Soup { Positions = new Vector3[idx.Length], Normals = new Vector3[idx.Length], Colors = new EngineColor[idx.Length] };
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Reversed winding: the mirror into OpenGL space turns clockwise fronts around.
            ReadOnlySpan<int> order = [idx[t], idx[t + 2], idx[t + 1]];
            for (var k = 0; k < 3; k++)
            {
                var v = order[k];
                soup.Positions[t + k] = mesh.Positions[v];
                soup.Normals[t + k] = mesh.Normals[v];
                soup.Colors[t + k] = mesh.Colors != null ? mesh.Colors[v] : EngineColor.White;
            }
        }
        _soups.Add(mesh.Id, soup);
        return soup;
    }

    public void Dispose()
    {
        foreach (var g in _groups)
            if (g.Capacity > 0)
            {
                Raylib.UnloadMesh(g.Meshes[0]);
                Raylib.UnloadMesh(g.Meshes[1]);
            }
        _groups.Clear();
    }
}
