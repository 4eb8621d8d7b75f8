using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using EngineColor = Ridgeline.Engine.Core.Color;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;
using EngineMesh = Ridgeline.Engine.Rendering.Mesh;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Draws the world's registry from its main camera: sky, shadow map, opaque batches, water,
/// particles. Every mesh+material pair is one instanced draw, however many renderers share it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly EngineMaterial DefaultMaterial = new("Default", EngineColor.White);

    private readonly GpuMeshCache _meshes = new();
    private readonly Dictionary<long, DrawBatch> _batchMap = [];
    private readonly List<DrawBatch> _batches = [];
    private readonly ParticleRenderer _particles = new();
    private readonly BodyBatcher _bodies = new();
    private static readonly Matrix4x4 IdentityInstance = Matrix4x4.Identity;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly Shader _body;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _bodyMaterial;
    private readonly LitLocations _bodyLoc;
    private bool _shadowsThisFrame;
    private Raylib_cs.Material _depthMaterial;
    private readonly LitLocations _litLoc;
    private readonly SkyLocations _skyLoc;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private RenderTexture2D _sceneTarget;
    private int _sceneWidth, _sceneHeight;
    private float _time;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _litLoc = new LitLocations(_lit);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _body = Raylib.LoadShaderFromMemory(Shaders.BodyVertex, Shaders.BodyFragment);
        _body.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_body, "instanceTransform");
        _bodyLoc = new LitLocations(_body);
        _bodyMaterial = Raylib.LoadMaterialDefault();
        _bodyMaterial.Shader = _body;
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        _skyLoc = new SkyLocations(_sky);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        if (_lit.Id == Rlgl.GetShaderIdDefault() || _depth.Id == Rlgl.GetShaderIdDefault() || _body.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The renderer's shaders did not compile; see the log above.");
    }

    /// <summary>Draw calls issued by the last frame (instanced draws, sky, particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in view by the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>The quality settings in force.</summary>
    public QualityProfile Profile { get; set; } = QualityProfile.For(2);

    /// <summary>Draws the world into the current target of the given size.</summary>
    public void Draw(World world, int width, int height, float dt)
    {
        DrawCalls = 0;
        Instances = 0;
        // Swaying trees and water follow game time, so a paused level stands still.
        _time += world.Time.Paused ? 0f : dt;
        var registry = RenderRegistry.Of(world);
        var camera = Camera.MainOf(world);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(14, 16, 20, 255));
            return;
        }

        var profile = Profile;
        var scale = Math.Clamp(profile.ResolutionScale, 0.25f, 1f);
        var scaled = scale < 0.999f;
        var targetW = scaled ? Math.Max(1, (int)(width * scale)) : width;
        var targetH = scaled ? Math.Max(1, (int)(height * scale)) : height;

        var settings = registry.Settings;
        var sun = registry.Sun;
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var far = MathF.Max(camera.NearClipPlane + 1f, MathF.Min(camera.FarClipPlane, profile.DrawDistance));
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(camera.FieldOfView, targetW / (float)targetH, MathF.Max(0.01f, camera.NearClipPlane), far);
        var viewProj = view * proj;
        var frustum = Frustum.FromClip(MirrorZ * viewProj);

        var shadows = profile.Shadows && sun != null && sun.Shadows;
        _shadowsThisFrame = shadows;
        Matrix4x4 lightView = Matrix4x4.Identity, lightProj = Matrix4x4.Identity;
        var shadowHalf = profile.ShadowRange * 0.5f;
        if (shadows)
        {
            EnsureShadowTarget(profile.ShadowMapSize);
            ComputeLight(sun!, camPos, camera.Transform.Forward, profile, out lightView, out lightProj);
        }
        var lightViewEngine = MirrorZ * lightView;

        Gather(registry, frustum, camPos, far, profile, shadows, lightViewEngine, shadowHalf);

        if (shadows)
            DrawShadowMap(lightView, lightProj);

        if (scaled)
        {
            EnsureSceneTarget(targetW, targetH);
            Raylib.BeginTextureMode(_sceneTarget);
        }

        var fogColor = settings != null ? settings.FogColor : new EngineColor(0.7f, 0.8f, 0.9f);
        Raylib.ClearBackground(ToRaylib(fogColor));

        Begin3D(view, proj);
        SetFrameUniforms(settings, sun, camPos, far, shadows, lightView * lightProj);
        DrawBatches(transparent: false);
        DrawBodies(shadowPass: false, transparent: false);
        // The sky goes in after the opaque world, at the far plane, so only uncovered pixels pay for it.
        DrawSky(settings, sun, viewProj, camPos, targetW, targetH);
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true);
        DrawBodies(shadowPass: false, transparent: true);
        DrawCalls += _particles.Draw(registry, world.Time.DeltaTime, view);
        Rlgl.EnableDepthMask();
        End3D();

        if (scaled)
        {
            Raylib.EndTextureMode();
            var source = new Rectangle(0, 0, targetW, -targetH);
            Raylib.DrawTexturePro(_sceneTarget.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            DrawCalls++;
        }
    }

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
            if (r.Detail && profile.DetailDensity < 1f && DetailHash(world.Translation) > profile.DetailDensity)
                continue;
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
    }

    private void DrawBodies(bool shadowPass, bool transparent)
    {
        var groups = _bodies.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 0 || g.Shading.Transparent != transparent || shadowPass && transparent)
                continue;
            fixed (Matrix4x4* identity = &IdentityInstance)
            {
                if (shadowPass)
                    Raylib.DrawMeshInstanced(g.Mesh, _depthMaterial, identity, 1);
                else if (_shadowsThisFrame)
                {
                    SetMaterial(g.Shading, transparent);
                    Raylib.DrawMeshInstanced(g.Mesh, _litMaterial, identity, 1);
                    Instances += g.Count / 3;
                }
                else
                {
                    SetBodyMaterial(g.Shading);
                    Raylib.DrawMeshInstanced(g.Mesh, _bodyMaterial, identity, 1);
                    Instances += g.Count / 3;
                }
            }
            DrawCalls++;
        }
    }

    private void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world, in Frustum frustum, Vector3 camPos, float far,
        bool shadows, bool casts, in Matrix4x4 lightViewEngine, float shadowHalf)
    {
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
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

    private static bool InShadowBox(Vector3 centre, float radius, in Matrix4x4 lightViewEngine, float half)
    {
        var p = Vector3.Transform(centre, lightViewEngine);
        return MathF.Abs(p.X) <= half + radius && MathF.Abs(p.Y) <= half + radius;
    }

    private static float Square(float v) => v * v;

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static float DetailHash(Vector3 p)
    {
        var h = (uint)(int)MathF.Floor(p.X * 7.3f) * 73856093u ^ (uint)(int)MathF.Floor(p.Z * 5.9f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    private DrawBatch BatchFor(EngineMesh mesh, EngineMaterial material)
    {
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

    private void DrawBatches(bool transparent)
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.ViewCount == 0 || b.Material.Transparent != transparent)
                continue;
            var m = b.Material;
            SetMaterial(m, transparent);
            fixed (Matrix4x4* p = b.View)
            {
                if (m.EnableInstancing)
                {
                    Raylib.DrawMeshInstanced(b.Mesh, _litMaterial, p, b.ViewCount);
                    DrawCalls++;
                }
                else
                {
                    for (var k = 0; k < b.ViewCount; k++)
                        Raylib.DrawMeshInstanced(b.Mesh, _litMaterial, p + k, 1);
                    DrawCalls += b.ViewCount;
                }
            }
            Instances += b.ViewCount;
        }
    }

    private void SetMaterial(EngineMaterial m, bool transparent)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_lit, _litLoc.Specular, m.Specular);
        SetFloat(_lit, _litLoc.Shininess, MathF.Max(1f, m.Shininess));
        SetFloat(_lit, _litLoc.Unlit, m.Unlit ? 1f : 0f);
        SetFloat(_lit, _litLoc.Waves, transparent ? 1f : 0f);
    }

    private void SetBodyMaterial(EngineMaterial m)
    {
        _bodyMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_body, _bodyLoc.Specular, m.Specular);
        SetFloat(_body, _bodyLoc.Shininess, MathF.Max(1f, m.Shininess));
        SetFloat(_body, _bodyLoc.Unlit, m.Unlit ? 1f : 0f);
    }

    private void DrawShadowMap(in Matrix4x4 lightView, in Matrix4x4 lightProj)
    {
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Begin3D(lightView, lightProj);
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.ShadowCount == 0)
                continue;
            fixed (Matrix4x4* p = b.Shadow)
                Raylib.DrawMeshInstanced(b.Mesh, _depthMaterial, p, b.ShadowCount);
            DrawCalls++;
        }
        DrawBodies(shadowPass: true, transparent: false);
        End3D();
        Raylib.EndTextureMode();
    }

    private static void ComputeLight(DirectionalLight sun, Vector3 camPos, Vector3 camForward, QualityProfile profile, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var range = profile.ShadowRange;
        var flat = new Vector3(camForward.X, 0f, camForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = camPos + flat * (range * 0.4f);
        var dir = Vector3.Normalize(sun.Direction);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the centre to whole shadow-map texels so shadow edges do not crawl as the camera moves.
        var texel = range / Math.Max(1, profile.ShadowMapSize);
        var basis = Matrix4x4.CreateLookAt(Vector3.Zero, GlSpace.Point(dir), GlSpace.Point(up));
        var c = Vector3.Transform(GlSpace.Point(centre), basis);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        Matrix4x4.Invert(basis, out var inverse);
        var snapped = Vector3.Transform(c, inverse);
        const float back = 200f;
        var eye = snapped - GlSpace.Point(dir) * back;
        view = Matrix4x4.CreateLookAt(eye, snapped, GlSpace.Point(up));
        proj = GlSpace.Orthographic(range, range, 1f, back * 2f);
    }

    private void SetFrameUniforms(RenderSettings? settings, DirectionalLight? sun, Vector3 camPos, float far, bool shadows, in Matrix4x4 lightViewProj)
    {
        var sunDir = sun != null ? GlSpace.Point(Vector3.Normalize(sun.Direction)) : Vector3.Normalize(new Vector3(0.3f, -1f, -0.3f));
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambientSky = settings != null ? Rgb(settings.AmbientSky) : new Vector3(0.45f, 0.5f, 0.6f);
        var ambientGround = settings != null ? Rgb(settings.AmbientGround) : new Vector3(0.25f, 0.23f, 0.2f);
        var fogColor = settings != null ? Rgb(settings.FogColor) : new Vector3(0.7f, 0.8f, 0.9f);
        var fogOn = settings == null || settings.Fog;
        var fogEnd = MathF.Min(settings?.FogEnd ?? 300f, far);
        var fogStart = MathF.Min(settings?.FogStart ?? 40f, fogEnd * 0.9f);
        var fog = fogOn ? new Vector2(fogStart, fogEnd) : new Vector2(1e8f, 2e8f);
        SetLighting(_lit, _litLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetLighting(_body, _bodyLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetVec3(_lit, _litLoc.SkyReflect, settings != null ? Rgb(settings.SkyHorizon) : new Vector3(0.7f, 0.8f, 0.9f));
        SetFloat(_lit, _litLoc.Time, _time);
        Raylib.SetShaderValue(_lit, _litLoc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_lit, _litLoc.LightVP, Matrix4x4.Transpose(lightViewProj));
            SetFloat(_lit, _litLoc.ShadowTexel, 1f / _shadowSize);
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadowTarget.Depth;
        }
        else
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        }
    }

    private static void SetLighting(Shader s, LitLocations loc, Vector3 sunDir, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround,
        Vector3 camPos, Vector3 fogColor, Vector2 fog)
    {
        SetVec3(s, loc.SunDir, sunDir);
        SetVec3(s, loc.SunColor, sunColor);
        SetVec3(s, loc.AmbientSky, ambientSky);
        SetVec3(s, loc.AmbientGround, ambientGround);
        SetVec3(s, loc.ViewPos, GlSpace.Point(camPos));
        SetVec3(s, loc.FogColor, fogColor);
        Raylib.SetShaderValue(s, loc.FogRange, fog, ShaderUniformDataType.Vec2);
    }

    private void DrawSky(RenderSettings? settings, DirectionalLight? sun, in Matrix4x4 viewProj, Vector3 camPos, int w, int h)
    {
        Matrix4x4.Invert(viewProj, out var inverse);
        Raylib.SetShaderValueMatrix(_sky, _skyLoc.InvViewProj, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_sky, _skyLoc.ScreenSize, new Vector2(w, h), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _skyLoc.CamPos, GlSpace.Point(camPos));
        SetVec3(_sky, _skyLoc.Zenith, settings != null ? Rgb(settings.SkyZenith) : new Vector3(0.22f, 0.45f, 0.8f));
        SetVec3(_sky, _skyLoc.Horizon, settings != null ? Rgb(settings.SkyHorizon) : new Vector3(0.7f, 0.82f, 0.93f));
        SetVec3(_sky, _skyLoc.Ground, settings != null ? Rgb(settings.SkyGround) : new Vector3(0.36f, 0.4f, 0.42f));
        var toSun = sun != null ? -GlSpace.Point(Vector3.Normalize(sun.Direction)) : Vector3.UnitY;
        SetVec3(_sky, _skyLoc.ToSun, toSun);
        SetVec3(_sky, _skyLoc.SunColor, sun != null ? Rgb(sun.Color) : Vector3.Zero);
        SetFloat(_sky, _skyLoc.SunSize, settings?.SunSize ?? 1f);
        Rlgl.DrawRenderBatchActive();
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
        DrawCalls++;
    }

    /// <summary>Draws from a view and projection (System.Numerics, row-major), with depth testing, until <see cref="End3D"/>.</summary>
    internal static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the 2D projection raylib had, depth testing off.</summary>
    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void EnsureShadowTarget(int size)
    {
        if (_shadowSize == size)
            return;
        if (_shadowSize != 0)
            UnloadShadowTarget();
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
            Console.Error.WriteLine("Shadow map framebuffer is incomplete; shadows may be missing.");
        Rlgl.DisableFramebuffer();
        _shadowTarget = target;
        _shadowSize = size;
    }

    private void UnloadShadowTarget()
    {
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        _shadowSize = 0;
    }

    private void EnsureSceneTarget(int w, int h)
    {
        if (_sceneWidth == w && _sceneHeight == h)
            return;
        if (_sceneWidth != 0)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _sceneWidth = w;
        _sceneHeight = h;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _meshes.Dispose();
        _bodies.Dispose();
        if (_shadowSize != 0)
            UnloadShadowTarget();
        if (_sceneWidth != 0)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_body);
    }

    private sealed class LitLocations(Shader s)
    {
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int SkyReflect = Raylib.GetShaderLocation(s, "skyReflect");
        public readonly int Specular = Raylib.GetShaderLocation(s, "specular");
        public readonly int Shininess = Raylib.GetShaderLocation(s, "shininess");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int Waves = Raylib.GetShaderLocation(s, "waves");
        public readonly int Time = Raylib.GetShaderLocation(s, "time");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int LightVP = Raylib.GetShaderLocation(s, "lightVP");
    }

    private sealed class SkyLocations(Shader s)
    {
        public readonly int InvViewProj = Raylib.GetShaderLocation(s, "invViewProj");
        public readonly int ScreenSize = Raylib.GetShaderLocation(s, "screenSize");
        public readonly int CamPos = Raylib.GetShaderLocation(s, "camPos");
        public readonly int Zenith = Raylib.GetShaderLocation(s, "zenith");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "horizon");
        public readonly int Ground = Raylib.GetShaderLocation(s, "ground");
        public readonly int ToSun = Raylib.GetShaderLocation(s, "toSun");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int SunSize = Raylib.GetShaderLocation(s, "sunSize");
    }
}
