using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from triangles, quads and primitives. Every face is given with
/// the direction it should face; the builder orders its corners clockwise from the front to match.
/// Not thread-safe; use one builder per thread.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    /// <summary>Applied to every point added from now on (row vectors: <c>p * Transform</c>).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Colour of the faces added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a triangle facing roughly <paramref name="outward"/> (in the builder's space before <see cref="Transform"/>).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        var to = Vector3.TransformNormal(outward, Transform);
        var n = Vector3.Cross(tb - ta, tc - ta);
        if (n.LengthSquared() < 1e-20f)
            return;
        if (Vector3.Dot(n, to) < 0f)
        {
            (tb, tc) = (tc, tb);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var start = _positions.Count;
        _positions.Add(ta);
        _positions.Add(tb);
        _positions.Add(tc);
        for (var i = 0; i < 3; i++)
        {
            _normals.Add(n);
            _colors.Add(Color);
            _indices.Add(start + i);
        }
    }

    /// <summary>Adds a quad (corners in order around it) facing roughly <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>Adds a box of the given size centred on <paramref name="centre"/>.</summary>
    public void AddBox(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var i = 0; i < 3; i++)
        {
            var n = axes[i];
            var u = axes[(i + 1) % 3];
            var v = axes[(i + 2) % 3];
            var hn = Vector3.Dot(h, n);
            var hu = Vector3.Dot(h, u);
            var hv = Vector3.Dot(h, v);
            for (var s = -1; s <= 1; s += 2)
            {
                var c = centre + n * (hn * s);
                AddQuad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n * s);
            }
        }
    }

    /// <summary>
    /// Adds a frustum of a cone standing on <paramref name="baseCentre"/> along +Y (top radius 0
    /// gives a cone), closed at both ends unless <paramref name="caps"/> is false.
    /// </summary>
    public void AddCylinder(Vector3 baseCentre, float bottomRadius, float topRadius, float height, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var b0 = baseCentre + d0 * bottomRadius;
            var b1 = baseCentre + d1 * bottomRadius;
            if (topRadius > 0f)
            {
                var t0 = top + d0 * topRadius;
                var t1 = top + d1 * topRadius;
                AddQuad(b0, b1, t1, t0, mid);
                if (caps)
                    AddTriangle(top, t0, t1, Vector3.UnitY);
            }
            else
            {
                AddTriangle(b0, b1, top, mid + new Vector3(0f, bottomRadius / MathF.Max(height, 1e-3f), 0f));
            }
            if (caps && bottomRadius > 0f)
                AddTriangle(baseCentre, b0, b1, -Vector3.UnitY);
        }
    }

    /// <summary>
    /// Adds a low-poly sphere (an icosahedron split <paramref name="subdivisions"/> times), each corner
    /// pushed out by <paramref name="bump"/> (may be null) for rough shapes such as rocks.
    /// </summary>
    public void AddSphere(Vector3 centre, Vector3 radii, int subdivisions, Func<Vector3, float>? bump = null)
    {
        var (verts, tris) = Icosphere(Math.Clamp(subdivisions, 0, 3));
        var placed = new Vector3[verts.Count];
        for (var i = 0; i < verts.Count; i++)
        {
            var scale = bump?.Invoke(verts[i]) ?? 1f;
            placed[i] = centre + verts[i] * radii * scale;
        }
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = placed[tris[i]];
            var b = placed[tris[i + 1]];
            var c = placed[tris[i + 2]];
            AddTriangle(a, b, c, (a + b + c) / 3f - centre);
        }
    }

    /// <summary>
    /// Makes the mesh from what was added. Corners that agree in position, normal and colour are
    /// merged, so a flat quad costs four vertices instead of six.
    /// </summary>
    public Mesh Build(string name)
    {
        var map = new Dictionary<(Vector3, Vector3, Color), int>();
        var positions = new List<Vector3>(_positions.Count);
        var normals = new List<Vector3>(_positions.Count);
        var colors = new List<Color>(_positions.Count);
        var remap = new int[_positions.Count];
        for (var i = 0; i < _positions.Count; i++)
        {
            var key = (_positions[i], _normals[i], _colors[i]);
            if (!map.TryGetValue(key, out var at))
            {
                at = positions.Count;
                map.Add(key, at);
                positions.Add(_positions[i]);
                normals.Add(_normals[i]);
                colors.Add(_colors[i]);
            }
            remap[i] = at;
        }
        var indices = new int[_indices.Count];
        for (var i = 0; i < indices.Length; i++)
            indices[i] = remap[_indices[i]];
        return new Mesh(name, [.. positions], [.. normals], indices, [.. colors]);
    }

    /// <summary>Starts again empty, with the identity transform and white.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }

    /// <summary>A unit box (1 m a side) centred on the origin.</summary>
    public static Mesh UnitBox(string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.Build(name);
    }

    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh UnitSphere(string name = "Sphere", int subdivisions = 1)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, new Vector3(0.5f), subdivisions);
        return b.Build(name);
    }

    /// <summary>A flat square of the given size on the XZ plane, facing up, centred on the origin.</summary>
    public static Mesh Plane(float size, string name = "Plane")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.AddQuad(new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h), Vector3.UnitY);
        return b.Build(name);
    }

    private static (List<Vector3> Verts, List<int> Tris) Icosphere(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < verts.Count; i++)
            verts[i] = Vector3.Normalize(verts[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            var next = new List<int>(tris.Count * 4);
            int Mid(int a, int b)
            {
                var key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                if (cache.TryGetValue(key, out var m))
                    return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                cache[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            for (var i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        return (verts, tris);
    }
}
