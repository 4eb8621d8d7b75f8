using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, optional vertex colours and indices, in the engine's
/// left-handed space. Triangles wind clockwise seen from their front, so
/// <c>cross(b - a, c - a)</c> points out of the front face. Shared by every renderer that uses
/// it; the host uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may have; split bigger surfaces into several meshes.</summary>
    public const int MaxVertices = 65535;

    private static int s_nextId;

    /// <summary>Makes a mesh, checking that the arrays agree.</summary>
    /// <exception cref="ArgumentException">The arrays disagree in length, an index is out of range or there are too many vertices.</exception>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh \"{name}\" has {positions.Length} vertices; at most {MaxVertices} are allowed.", nameof(positions));
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh \"{name}\" has {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh \"{name}\" has {colors.Length} colours for {positions.Length} vertices.", nameof(colors));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{name}\" has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh \"{name}\" has index {i} outside its {positions.Length} vertices.", nameof(indices));

        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        ComputeBounds();
    }

    /// <summary>Unique id, from 1, so a host can keep its uploaded copy in a table.</summary>
    public int Id { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; a host uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit vertex normals.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours multiplied with the material's colour, or null for white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Three indices per triangle, clockwise seen from the front.</summary>
    public int[] Indices { get; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Centre of a sphere holding every vertex, in the mesh's space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Radius of that sphere.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Call after changing the arrays' contents: refreshes the bounds and asks hosts to upload again.</summary>
    public void MarkChanged()
    {
        ComputeBounds();
        Version++;
    }

    private void ComputeBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var p in Positions)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        BoundsCenter = centre;
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
