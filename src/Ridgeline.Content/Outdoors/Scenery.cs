using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>The world's low-poly props (trees, rocks, bushes, water) and their materials, made once and shared.</summary>
public static class Scenery
{
    private static readonly Lazy<Mesh> ConiferMesh = new(BuildConifer);
    private static readonly Lazy<Mesh> BroadleafMesh = new(BuildBroadleaf);
    private static readonly Lazy<Mesh> BushMesh = new(BuildBush);
    private static readonly Lazy<Mesh> FarConiferMesh = new(BuildFarConifer);
    private static readonly Lazy<Mesh> FarBroadleafMesh = new(BuildFarBroadleaf);
    private static readonly Lazy<Mesh[]> RockMeshes = new(() => [BuildRock(1, new Vector3(1f, 0.7f, 0.9f)), BuildRock(2, new Vector3(0.9f, 0.9f, 0.8f)), BuildRock(3, new Vector3(1.2f, 0.55f, 0.8f))]);
    private static readonly Lazy<Mesh> WaterMesh = new(() => MeshBuilder.Plane(1600f, "Water"));

    /// <summary>A conifer about 5 m tall, standing on its origin.</summary>
    public static Mesh Conifer => ConiferMesh.Value;

    /// <summary>A broadleaf tree about 5 m tall.</summary>
    public static Mesh Broadleaf => BroadleafMesh.Value;

    /// <summary>The conifer as seen from far away: one cone on a stick.</summary>
    public static Mesh FarConifer => FarConiferMesh.Value;

    /// <summary>The broadleaf tree as seen from far away.</summary>
    public static Mesh FarBroadleaf => FarBroadleafMesh.Value;

    /// <summary>The far version of a prop's mesh, or null when it has none.</summary>
    public static Mesh? FarVersionOf(Mesh mesh) =>
        ReferenceEquals(mesh, Conifer) ? FarConifer : ReferenceEquals(mesh, Broadleaf) ? FarBroadleaf : null;

    /// <summary>A bush about 1 m tall.</summary>
    public static Mesh Bush => BushMesh.Value;

    /// <summary>Rock shapes about 2 m across.</summary>
    public static Mesh[] Rocks => RockMeshes.Value;

    /// <summary>The sea and lake surface: a flat square far past the island.</summary>
    public static Mesh Water => WaterMesh.Value;

    /// <summary>Material of vertex-coloured props.</summary>
    public static readonly Material Props = new("Props", Color.White);

    /// <summary>Material of the water surface.</summary>
    public static readonly Material WaterMaterial = new("Water", new Color(0.16f, 0.38f, 0.52f, 0.78f))
    {
        Transparent = true,
        Specular = 0.9f,
        Shininess = 80f,
    };

    private static Mesh BuildConifer()
    {
        var b = new MeshBuilder { Color = new Color(0.36f, 0.25f, 0.16f) };
        b.AddCylinder(Vector3.Zero, 0.2f, 0.12f, 1.4f, 5, caps: false);
        b.Color = new Color(0.13f, 0.33f, 0.17f);
        b.AddCylinder(new Vector3(0f, 0.9f, 0f), 1.7f, 0f, 2.5f, 8);
        b.Color = new Color(0.15f, 0.37f, 0.18f);
        b.AddCylinder(new Vector3(0f, 2.1f, 0f), 1.3f, 0f, 2.1f, 8);
        b.Color = new Color(0.18f, 0.41f, 0.20f);
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 0.9f, 0f, 1.8f, 7);
        return b.Build("Conifer");
    }

    private static Mesh BuildBroadleaf()
    {
        var b = new MeshBuilder { Color = new Color(0.40f, 0.29f, 0.18f) };
        b.AddCylinder(Vector3.Zero, 0.22f, 0.15f, 2.4f, 5, caps: false);
        var bumps = new Noise(41);
        b.Color = new Color(0.30f, 0.52f, 0.20f);
        b.AddSphere(new Vector3(0f, 3.5f, 0f), new Vector3(1.8f, 1.55f, 1.8f), 1, v => 1f + bumps.Sample(v.X * 2.1f + 3f, v.Z * 2.1f + v.Y) * 0.15f);
        return b.Build("Broadleaf");
    }

    private static Mesh BuildFarConifer()
    {
        var b = new MeshBuilder { Color = new Color(0.36f, 0.25f, 0.16f) };
        b.AddCylinder(Vector3.Zero, 0.2f, 0.15f, 1.0f, 3, caps: false);
        b.Color = new Color(0.15f, 0.37f, 0.18f);
        b.AddCylinder(new Vector3(0f, 0.9f, 0f), 1.6f, 0f, 4.1f, 6);
        return b.Build("Conifer (far)");
    }

    private static Mesh BuildFarBroadleaf()
    {
        var b = new MeshBuilder { Color = new Color(0.40f, 0.29f, 0.18f) };
        b.AddCylinder(Vector3.Zero, 0.22f, 0.15f, 2.2f, 3, caps: false);
        b.Color = new Color(0.30f, 0.52f, 0.20f);
        b.AddSphere(new Vector3(0f, 3.5f, 0f), new Vector3(1.8f, 1.55f, 1.8f), 0);
        return b.Build("Broadleaf (far)");
    }

    private static Mesh BuildBush()
    {
        var b = new MeshBuilder { Color = new Color(0.25f, 0.45f, 0.18f) };
        b.AddSphere(new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.55f, 0.8f), 0);
        b.Color = new Color(0.29f, 0.50f, 0.20f);
        b.AddSphere(new Vector3(0.45f, 0.55f, 0.2f), new Vector3(0.5f, 0.45f, 0.5f), 0);
        return b.Build("Bush");
    }

    private static Mesh BuildRock(int seed, Vector3 radii)
    {
        var bumps = new Noise(100 + seed);
        var b = new MeshBuilder { Color = new Color(0.50f, 0.49f, 0.47f) };
        b.AddSphere(new Vector3(0f, radii.Y * 0.35f, 0f), radii, seed == 1 ? 1 : 0, v => 0.8f + 0.35f * (bumps.Sample(v.X * 1.7f + seed, v.Z * 1.7f - v.Y * 1.3f) + 0.5f));
        return b.Build($"Rock {seed}");
    }
}
