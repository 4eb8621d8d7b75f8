/*
 * Runs a whole frame from the world's main camera to the target in use, and owns the shaders,
 * materials, targets and batches for it. Draw works out the view and the sun's box, has Gather
 * fill the batches and bodies, draws the shadow map, then the opaque world, sky, transparent
 * surfaces and particles, and last stretches a scaled view onto the window. Each step relies on
 * the one before: the lighting reads the finished shadow map, and the sky and water test against
 * the opaque depth. Shaders and targets live on the GPU, so the constructor, Draw and Dispose need
 * raylib's window open.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using EngineColor = Ridgeline.Engine.Core.Color;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Draws the world's registry from its main camera: sky, shadow map, opaque batches, water,
/// particles. Every mesh+material pair is one instanced draw, however many renderers share it.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Put in front of a view matrix, it flips Z first, so that culling can test engine positions
    /// directly against matrices made for GL space.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>
    /// Stands in wherever a renderer, terrain or body part has no material; being shared, it also
    /// lets them share batches.
    /// </summary>
    private static readonly EngineMaterial DefaultMaterial = new("Default", EngineColor.White);

    private readonly GpuMeshCache _meshes = new();
    /// <summary>
    /// Finds a batch by its packed mesh and material ids; _batches holds the same objects in
    /// drawing order.
    /// </summary>
    private readonly Dictionary<long, DrawBatch> _batchMap = [];
    private readonly List<DrawBatch> _batches = [];
    private readonly ParticleRenderer _particles = new();
    private readonly BodyBatcher _bodies = new();
    /// <summary>
    /// Bodies receive each part's pose when they are gathered, so a group is drawn as a single
    /// instance that moves nothing.
    /// </summary>
    private static readonly Matrix4x4 IdentityInstance = Matrix4x4.Identity;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly Shader _body;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _bodyMaterial;
    private readonly LitLocations _bodyLoc;
    /// <summary>
    /// Matte batches use _corner in frames without shadows and _shaded in frames with them; _lit
    /// takes shiny and transparent ones in both.
    /// </summary>
    private readonly Shader _corner;
    private Raylib_cs.Material _cornerMaterial;
    private readonly LitLocations _cornerLoc;
    private readonly Shader _shaded;
    private Raylib_cs.Material _shadedMaterial;
    private readonly LitLocations _shadedLoc;
    /// <summary>
    /// Set by Draw before any pass, and read by DrawBodies and DrawBatches to choose a shader.
    /// </summary>
    private bool _shadowsThisFrame;
    private Raylib_cs.Material _depthMaterial;
    private readonly LitLocations _litLoc;
    private readonly SkyLocations _skyLoc;
    private RenderTexture2D _shadowTarget;
    private RenderTexture2D _stillShadowTarget;
    private readonly ShadowCache _shadowCache = new();
    /// <summary>
    /// Side of both shadow targets; 0 means neither exists.
    /// </summary>
    private int _shadowSize;
    private RenderTexture2D _sceneTarget;
    /// <summary>
    /// Size of _sceneTarget; a width of 0 means it was not created.
    /// </summary>
    private int _sceneWidth, _sceneHeight;
    private float _time;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // DrawMeshInstanced feeds its per-copy matrices to the attribute named in this slot;
        // without it they would not reach the vertex shader. The other mesh shaders need the same.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        // Ties the material's occlusion map to the shadowMap sampler, which is how the shadow
        // depth texture gets to the shader.
        _lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _litLoc = new LitLocations(_lit);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _body = Raylib.LoadShaderFromMemory(Shaders.BodyVertex, Shaders.BodyFragment);
        _body.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_body, "instanceTransform");
        _bodyLoc = new LitLocations(_body);
        _bodyMaterial = Raylib.LoadMaterialDefault();
        _bodyMaterial.Shader = _body;
        _corner = Raylib.LoadShaderFromMemory(Shaders.BodyVertex, Shaders.CornerFragment);
        _corner.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_corner, "instanceTransform");
        _cornerLoc = new LitLocations(_corner);
        _cornerMaterial = Raylib.LoadMaterialDefault();
        _cornerMaterial.Shader = _corner;
        _shaded = Raylib.LoadShaderFromMemory(Shaders.ShadedCornerVertex, Shaders.ShadedCornerFragment);
        _shaded.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shaded, "instanceTransform");
        _shaded.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_shaded, "shadowMap");
        _shadedLoc = new LitLocations(_shaded);
        _shadedMaterial = Raylib.LoadMaterialDefault();
        _shadedMaterial.Shader = _shaded;
        // A null vertex source selects raylib's default one, which applies the current matrices;
        // DrawSky sets them to identity for that reason.
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        _skyLoc = new SkyLocations(_sky);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        // When a shader fails to compile raylib hands back its default one, which knows nothing of
        // instance transforms, so construction stops here.
        if (_lit.Id == Rlgl.GetShaderIdDefault() || _depth.Id == Rlgl.GetShaderIdDefault() || _body.Id == Rlgl.GetShaderIdDefault() || _corner.Id == Rlgl.GetShaderIdDefault()
            || _shaded.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The renderer's shaders did not compile; see the log above.");
    }

    /// <summary>Draw calls issued by the last frame (instanced draws, sky, particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in view by the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Triangles submitted in view by the last frame (world batches and figures, not the shadow map).</summary>
    public long Triangles { get; private set; }

    /// <summary>Told as each pass of a frame has been submitted, for a bench that times passes one by one; null in play.</summary>
    public IPassClock? Clock { get; set; }

    /// <summary>The quality settings in force.</summary>
    public QualityProfile Profile { get; set; } = QualityProfile.For(2);

    /// <summary>Draws the world into the current target of the given size.</summary>
    public void Draw(World world, int width, int height, float dt)
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        // Swaying trees and water follow game time, so a paused level stands still.
        _time += world.Time.Paused ? 0f : dt;
        var registry = RenderRegistry.Of(world);
        var camera = Camera.MainOf(world);
        // Without a camera the frame is a plain dark clear: the counters stay at zero and the
        // clock hears of no pass.
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(14, 16, 20, 255));
            return;
        }

        var profile = Profile;
        var scale = Math.Clamp(profile.ResolutionScale, 0.25f, 1f);
        var scaled = scale < 0.999f;
        // A scale of 0.75 turns 1920 by 1080 into 1440 by 810. At least one pixel is kept each
        // way, so a tiny window still gets a valid target.
        var targetW = scaled ? Math.Max(1, (int)(width * scale)) : width;
        var targetH = scaled ? Math.Max(1, (int)(height * scale)) : height;

        var settings = registry.Settings;
        var sun = registry.Sun;
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        // The nearer of the camera's far plane and the profile's draw distance, so 1000 becomes
        // 400 at High, but at least 1 beyond the near plane so that the frustum keeps some depth.
        var far = MathF.Max(camera.NearClipPlane + 1f, MathF.Min(camera.FarClipPlane, profile.DrawDistance));
        var view = GlSpace.View(camPos, camRot);
        // A perspective matrix breaks down with a near plane of 0, hence the floor of 0.01.
        var proj = GlSpace.Perspective(camera.FieldOfView, targetW / (float)targetH, MathF.Max(0.01f, camera.NearClipPlane), far);
        var viewProj = view * proj;
        // Row vectors meet the leftmost matrix first: the mirror, then the view, then the
        // projection.
        var frustum = Frustum.FromClip(MirrorZ * viewProj);

        var shadows = profile.Shadows && sun != null && sun.Shadows;
        _shadowsThisFrame = shadows;
        Matrix4x4 lightView = Matrix4x4.Identity, lightProj = Matrix4x4.Identity;
        // The light's box is ShadowRange wide and centred on its axis, so 60 reaches 30 to either
        // side.
        var shadowHalf = profile.ShadowRange * 0.5f;
        if (shadows)
        {
            // Has to come before the shadow pass and the frame uniforms, which both use
            // _shadowSize.
            EnsureShadowTarget(profile.ShadowMapSize);
            ComputeLight(sun!.Direction, camPos, camera.Transform.Forward, profile, out lightView, out lightProj);
        }
        else
        {
            // Nothing is followed while shadows are off, so the still map cannot be trusted after.
            _shadowCache.Invalidate();
        }
        var lightViewEngine = MirrorZ * lightView;

        // One walk over the registry fills the lists of both the camera and the sun, so it
        // precedes every pass.
        Gather(registry, frustum, camPos, far, profile, shadows, lightViewEngine, shadowHalf);

        if (shadows)
            DrawShadowMap(lightView, lightProj);
        // Reported with shadows off as well, so a listener gets this pass in every frame that has
        // a camera; Scale comes only when the view is scaled.
        Clock?.Passed(RenderPass.Shadow);

        if (scaled)
        {
            // The scene target is bound only now because DrawShadowMap ends with EndTextureMode,
            // which goes back to the window's framebuffer.
            EnsureSceneTarget(targetW, targetH);
            Raylib.BeginTextureMode(_sceneTarget);
        }

        var fogColor = settings != null ? settings.FogColor : new EngineColor(0.7f, 0.8f, 0.9f);
        // ClearBackground clears depth along with colour, and the opaque pass depends on that.
        Raylib.ClearBackground(ToRaylib(fogColor));

        Begin3D(view, proj);
        SetFrameUniforms(settings, sun, camPos, far, shadows, lightView * lightProj);
        DrawBatches(transparent: false);
        DrawBodies(shadowPass: false, transparent: false);
        Clock?.Passed(RenderPass.Opaque);
        // The sky goes in after the opaque world, at the far plane, so only uncovered pixels pay for it.
        DrawSky(settings, sun, viewProj, camPos, targetW, targetH);
        Clock?.Passed(RenderPass.Sky);
        // Transparent surfaces and particles are still hidden by the opaque world, but without
        // depth writes they cannot hide one another.
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true);
        DrawBodies(shadowPass: false, transparent: true);
        Clock?.Passed(RenderPass.Water);
        DrawCalls += _particles.Draw(registry, world.Time.DeltaTime, view);
        // The mask also governs depth clears, so leaving it off would keep the next frame's clear
        // from resetting depth.
        Rlgl.EnableDepthMask();
        End3D();
        Clock?.Passed(RenderPass.Particles);

        if (scaled)
        {
            Raylib.EndTextureMode();
            // OpenGL stores a render texture bottom row first; the negative height turns it
            // upright.
            var source = new Rectangle(0, 0, targetW, -targetH);
            Raylib.DrawTexturePro(_sceneTarget.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            DrawCalls++;
            Clock?.Passed(RenderPass.Scale);
        }
    }

    /// <summary>
    /// Draws the groups Gather left in _bodies, one call each. The shadow pass uses the depth
    /// material alone; the view passes pick the shader by whether this frame has shadows.
    /// </summary>
    private void DrawBodies(bool shadowPass, bool transparent)
    {
        var groups = _bodies.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // The last test binds as (shadowPass && transparent): see-through groups cast no
            // shadow.
            if (g.Count == 0 || g.Shading.Transparent != transparent || shadowPass && transparent)
                continue;
            fixed (Matrix4x4* identity = &IdentityInstance)
            {
                if (shadowPass)
                    Raylib.DrawMeshInstanced(g.Mesh, _depthMaterial, identity, 1);
                else if (_shadowsThisFrame)
                {
                    // Under shadows figures go through _lit, whose material carries the shadow
                    // map; _bodyMaterial is given none.
                    SetMaterial(g.Shading, transparent);
                    Raylib.DrawMeshInstanced(g.Mesh, _litMaterial, identity, 1);
                    Instances += g.Count / 3;
                    // Count runs at three to a triangle, so 36 adds 12.
                    Triangles += g.Count / 3;
                }
                else
                {
                    SetBodyMaterial(g.Shading);
                    Raylib.DrawMeshInstanced(g.Mesh, _bodyMaterial, identity, 1);
                    Instances += g.Count / 3;
                    Triangles += g.Count / 3;
                }
            }
            DrawCalls++;
        }
    }

    /// <summary>
    /// Called twice a frame, for opaque and then for transparent batches, and skips those that have
    /// nothing in view or belong to the other call.
    /// </summary>
    private void DrawBatches(bool transparent)
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.ViewCount == 0 || b.Material.Transparent != transparent)
                continue;
            var m = b.Material;
            // A matte surface's light is smooth across a triangle, so it is worked out at the
            // corners: the software rasteriser then interpolates one colour a pixel instead of
            // four vectors and runs no lighting per pixel (under shadows, only the shadow lookup).
            // Shiny and see-through surfaces keep the per-pixel highlight.
            var cornerLit = !transparent && m.Specular <= 0f;
            // The setter below must match this choice, as each writes to its own shader. An opaque
            // material with specular 0.3 takes _lit; with 0 it takes _shaded under shadows and
            // _corner otherwise.
            var material = !cornerLit ? _litMaterial : _shadowsThisFrame ? _shadedMaterial : _cornerMaterial;
            if (!cornerLit)
                SetMaterial(m, transparent);
            else if (_shadowsThisFrame)
                SetShadedMaterial(m);
            else
                SetCornerMaterial(m);
            fixed (Matrix4x4* p = b.View)
            {
                if (m.EnableInstancing)
                {
                    Raylib.DrawMeshInstanced(b.Mesh, material, p, b.ViewCount);
                    DrawCalls++;
                }
                else
                {
                    // Copies still go through the instanced call one at a time, since these
                    // shaders read their transform from the instance attribute. Five copies cost
                    // five draw calls instead of one.
                    for (var k = 0; k < b.ViewCount; k++)
                        Raylib.DrawMeshInstanced(b.Mesh, material, p + k, 1);
                    DrawCalls += b.ViewCount;
                }
            }
            Instances += b.ViewCount;
            // Widened to long before multiplying, so a big mesh with many copies cannot overflow
            // int.
            Triangles += (long)b.Mesh.TriangleCount * b.ViewCount;
        }
    }

    /// <summary>Draws from a view and projection (System.Numerics, row-major), with depth testing, until <see cref="End3D"/>.</summary>
    internal static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Anything queued so far belongs to the old matrices and has to be drawn before they
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the projection for the PopMatrix in End3D, so the two calls must be paired. The
        // model view is not saved.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Transposed from System.Numerics' row vectors to raylib's column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the 2D projection raylib had, depth testing off.</summary>
    internal static void End3D()
    {
        // Flushes while the 3D matrices and the depth test are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Reset to identity rather than restored, as only the projection was pushed.
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Keeps the target while its size stays the same and rebuilds it on a change, so resizing the
    /// window or changing the scale costs one allocation. Draw passes at least 1 for each side,
    /// which leaves 0 free to mean that there is none.
    /// </summary>
    private void EnsureSceneTarget(int w, int h)
    {
        if (_sceneWidth == w && _sceneHeight == h)
            return;
        if (_sceneWidth != 0)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        // Blends neighbouring pixels when the smaller view is stretched over the window.
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _sceneWidth = w;
        _sceneHeight = h;
    }

    /// <summary>
    /// Drops alpha; the lighting and sky uniforms take three components.
    /// </summary>
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Frees what lives on the GPU, and so must run while the window is still open. Targets go only
    /// if their recorded size says they were created.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _bodies.Dispose();
        if (_shadowSize != 0)
            UnloadShadowTarget();
        if (_sceneWidth != 0)
            Raylib.UnloadRenderTexture(_sceneTarget);
        // The shadow depth texture went with its target above, so the materials let go of its id.
        _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        _shadedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_body);
        Raylib.UnloadShader(_corner);
        Raylib.UnloadShader(_shaded);
    }

}
