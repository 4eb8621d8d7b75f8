using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A collider shaped by a mesh: its convex hull (<see cref="Convex"/>), or its triangles for static
/// and kinematic scenery. Without a <see cref="Mesh"/> it takes the mesh of the object's
/// <see cref="MeshRenderer"/>. A dynamic body cannot carry loose triangles, so there the hull is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Most hull points kept; a denser mesh is reduced to its extreme points.</summary>
    internal const int MaxHullPoints = 128;

    [SerializeField] private Mesh? _mesh;
    [SerializeField] private bool _convex;

    /// <summary>The mesh; null takes the object's renderer mesh when the shapes are made.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Use the mesh's convex hull instead of its triangles.</summary>
    public bool Convex
    {
        get => _convex;
        set => SetShapeField(ref _convex, value);
    }

    /// <summary>The mesh the shapes are made from: the set one, else the renderer's.</summary>
    internal Mesh? SourceMesh
    {
        get
        {
            if (_mesh != null)
                return _mesh;
            var renderer = GetComponent<MeshRenderer>();
            return renderer != null ? renderer.Mesh : null;
        }
    }

    internal override ColliderForm Form => _convex ? ColliderForm.Convex : ColliderForm.Triangles;

    private static readonly ConditionalWeakTable<Mesh, PointCloudShape?> Hulls = new();

    // The mesh the last hull copy was taken from: while it is still the source, the spare shape a
    // pooled copy kept from its last life is that same hull, and a dropped magazine makes nothing.
    [KeptAcrossLives]
    private Mesh? _hullOf;

    internal override RigidBodyShape? CreateConvexShape()
    {
        var mesh = SourceMesh;
        // Working a hull's mass out is slow; every collider on the same mesh shares one and takes a copy.
        var hull = mesh == null ? null : Hull(mesh)?.Clone();
        _hullOf = hull != null ? mesh : null;
        return hull;
    }

    internal override bool IsSameShape(RigidBodyShape shape) =>
        shape is PointCloudShape && _hullOf != null && ReferenceEquals(_hullOf, SourceMesh);

    /// <summary>
    /// Works out the convex hull of a mesh ahead of time (any thread), so the colliders that use it
    /// are quick to make when their scene wakes.
    /// </summary>
    public static void PrepareHull(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _ = Hull(mesh);
    }

    private static PointCloudShape? Hull(Mesh mesh) => Hulls.GetValue(mesh, static m => BuildHull(m));

    private static PointCloudShape? BuildHull(Mesh mesh)
    {
        if (mesh.Positions.Length < 4)
            return null;
        try
        {
            return new PointCloudShape(HullPoints(mesh.Positions));
        }
        catch (ArgumentException)
        {
            // A flat or degenerate mesh has no volume to collide with.
            return null;
        }
    }

    private static JVector[] HullPoints(Vector3[] positions)
    {
        if (positions.Length <= MaxHullPoints)
        {
            var all = new JVector[positions.Length];
            for (var i = 0; i < positions.Length; i++)
                all[i] = positions[i].ToJ();
            return all;
        }
        // Keep the extreme point along each of a spread of directions: the hull's outline survives.
        var picked = new HashSet<int>();
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var k = 0; k < MaxHullPoints; k++)
        {
            var y = 1f - 2f * (k + 0.5f) / MaxHullPoints;
            var r = MathF.Sqrt(1f - y * y);
            var d = new Vector3(MathF.Cos(golden * k) * r, y, MathF.Sin(golden * k) * r);
            var best = 0;
            var bestDot = float.NegativeInfinity;
            for (var i = 0; i < positions.Length; i++)
            {
                var dot = Vector3.Dot(positions[i], d);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }
            picked.Add(best);
        }
        var result = new JVector[picked.Count];
        var n = 0;
        foreach (var i in picked)
            result[n++] = positions[i].ToJ();
        return result;
    }
}
