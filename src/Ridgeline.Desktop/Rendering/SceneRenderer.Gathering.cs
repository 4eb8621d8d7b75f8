/*
 * Sorts a frame's terrain chunks, props and figures into what the camera draws and what the sun's
 * shadow map draws. Gather zeroes the counts of batches kept from earlier frames, then hands
 * terrain and mesh renderers to Add, which tests a bounding sphere and puts the transform in the
 * view list, the shadow list or both. Figures bypass the batches and go part by part into _bodies.
 * All of it has to finish before the shadow map or a view pass reads those lists.
 */
using System.Numerics;
using Ridgeline.Engine.Rendering;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;
using EngineMesh = Ridgeline.Engine.Rendering.Mesh;

namespace Ridgeline.Desktop.Rendering;

// What the camera and the sun see this frame: batches by mesh and material, figures by part.
internal sealed unsafe partial class SceneRenderer
{
    private void Gather(RenderRegistry registry, in Frustum frustum, Vector3 camPos, float far, QualityProfile profile,
        bool shadows, in Matrix4x4 lightViewEngine, float shadowHalf)
    {
        foreach (var b in _batches)
        {
            b.ViewCount = 0;
            b.ShadowCount = 0;
        }

        var terrains = registry.Terrains;
        for (var t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            var data = terrain.Data;
            if (data == null)
                continue;
            var material = terrain.Material ?? DefaultMaterial;
            var chunks = data.Chunks;
            for (var i = 0; i < chunks.Length; i++)
                Add(chunks[i], material, Matrix4x4.Identity, frustum, camPos, far, shadows, true, lightViewEngine, shadowHalf);
        }

        var renderers = registry.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            // A mesh is drawn in an instanced batch with no per-copy colour to dither with: half faded, it goes.
            if (mesh == null || r.Fade >= 0.5f)
                continue;
            var world = r.Transform.WorldMatrix;
            // The hash depends only on where the prop stands, so the same bushes stay from frame
            // to frame: at a density of 0.25 those hashing above 0.25 go, which leaves about a
            // quarter.
            if (r.Detail && profile.DetailDensity < 1f && DetailHash(world.Translation) > profile.DetailDensity)
                continue;
            // A FarDistance of 40 switches at 24 m under a LodScale of 0.6 and at 100 m under 2.5.
            if (r.FarMesh != null && Vector3.DistanceSquared(world.Translation, camPos) > Square(r.FarDistance * profile.LodScale))
                mesh = r.FarMesh;
            Add(mesh, r.Material ?? DefaultMaterial, world, frustum, camPos, far, shadows, r.CastShadows, lightViewEngine, shadowHalf);
        }

        _bodies.Begin();
        _bodies.Viewer = camPos;
        // With shadows on, the same buffer feeds the shadow map, which sees the backs too.
        _bodies.CullBackFaces = !shadows;
        var skinned = registry.SkinnedRenderers;
        for (var i = 0; i < skinned.Count; i++)
        {
            var s = skinned[i];
            if (s.Fade >= 1f)
                continue;
            // One sphere around the body decides for all its pieces.
            var centre = s.Transform.Position + new Vector3(0f, 1f, 0f);
            var inView = Vector3.Distance(centre, camPos) - 1.5f <= far && frustum.Intersects(centre, 1.5f);
            var inShadow = shadows && s.CastShadows && InShadowBox(centre, 1.5f, lightViewEngine, shadowHalf);
            // A figure only the sun can see is still added, because its shadow may fall into view.
            if (!inView && !inShadow)
                continue;
            var lodDistance = s.FarDistance * profile.LodScale;
            var parts = s.FarParts.Count > 0 && Vector3.DistanceSquared(centre, camPos) > lodDistance * lodDistance ? s.FarParts : s.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (part.Mesh == null || part.Bone == null)
                    continue;
                _bodies.Add(part.Mesh, part.Material ?? DefaultMaterial, part.PoseMatrix(), s.Fade);
            }
        }
        _bodies.Upload();
        if (shadows)
            foreach (var b in _batches)
                b.SettleShadow();
    }

    private void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world, in Frustum frustum, Vector3 camPos, float far,
        bool shadows, bool casts, in Matrix4x4 lightViewEngine, float shadowHalf)
    {
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        // The largest axis scale keeps the sphere around a mesh that is stretched unevenly.
        var radius = mesh.BoundsRadius * MaxScale(world);
        var inView = Vector3.Distance(centre, camPos) - radius <= far && frustum.Intersects(centre, radius);
        var inShadow = shadows && casts && !material.Transparent && InShadowBox(centre, radius, lightViewEngine, shadowHalf);
        if (!inView && !inShadow)
            return;
        var batch = BatchFor(mesh, material);
        var m = GlSpace.ToRaylib(world);
        if (inView)
            batch.AddView(m);
        if (inShadow)
            batch.AddShadow(m);
    }

    /// <summary>
    /// A sphere counts when its centre is within half plus radius of the box's middle on both light
    /// axes: half 30 and radius 1.5 reach 31.5. Depth along the light is not tested.
    /// </summary>
    private static bool InShadowBox(Vector3 centre, float radius, in Matrix4x4 lightViewEngine, float half)
    {
        var p = Vector3.Transform(centre, lightViewEngine);
        return MathF.Abs(p.X) <= half + radius && MathF.Abs(p.Y) <= half + radius;
    }

    private static float Square(float v) => v * v;

    /// <summary>
    /// With row vectors the first three rows are the scaled axes, so their lengths are the scales:
    /// 1, 2 and 3 give 3, for a single square root.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static float DetailHash(Vector3 p)
    {
        // Ground cells are about 0.14 by 0.17 units and height plays no part. Going through int
        // first lets negative coordinates wrap into uint.
        var h = (uint)(int)MathF.Floor(p.X * 7.3f) * 73856093u ^ (uint)(int)MathF.Floor(p.Z * 5.9f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    private DrawBatch BatchFor(EngineMesh mesh, EngineMaterial material)
    {
        // The mesh id fills the upper half and the material id the lower, so 3 and 5 make
        // 0x300000005; the uint cast keeps the material out of the mesh's bits.
        var key = ((long)mesh.Id << 32) | (uint)material.Id;
        if (!_batchMap.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(_meshes.Get(mesh), material);
            _batchMap.Add(key, batch);
            _batches.Add(batch);
            // Opaque first, then transparent; the order is kept from then on.
            _batches.Sort(static (a, b) => a.Material.Transparent.CompareTo(b.Material.Transparent));
        }
        return batch;
    }
}
