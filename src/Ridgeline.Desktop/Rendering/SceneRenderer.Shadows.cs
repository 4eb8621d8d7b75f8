using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ridgeline.Desktop.Rendering;

// The sun's shadow map: its target, its light box and its depth pass.
internal sealed unsafe partial class SceneRenderer
{
    private const float ShadowBoxSteps = 8f;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    /// <summary>Times the map of still casters was drawn (against frames with shadows: what the cache saves).</summary>
    public int StillShadowRedraws { get; private set; }

    // Still casters go into a map of their own, redrawn only when the cache says so; each frame
    // that map's depth is copied into the one the lighting reads and what moves is drawn over it.
    private void DrawShadowMap(in Matrix4x4 lightView, in Matrix4x4 lightProj)
    {
        var changed = false;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.InStillMap ? !b.Still : b.StillFrames == ShadowCache.JoinAfterFrames)
                changed = true;
        }
        if (_shadowCache.Redraw(lightView, lightProj, _shadowSize, changed))
        {
            StillShadowRedraws++;
            Raylib.BeginTextureMode(_stillShadowTarget);
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Begin3D(lightView, lightProj);
            for (var i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                b.InStillMap = b.StillFrames >= ShadowCache.JoinAfterFrames;
                if (b.InStillMap && b.ShadowCount > 0)
                    DrawShadowBatch(b);
            }
            End3D();
            Raylib.EndTextureMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillShadowTarget.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _shadowTarget.Id);
        NativeRlgl.BlitFramebuffer(0, 0, _shadowSize, _shadowSize, 0, 0, _shadowSize, _shadowSize, DepthBufferBit);
        Raylib.BeginTextureMode(_shadowTarget);
        Begin3D(lightView, lightProj);
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.InStillMap && b.ShadowCount > 0)
                DrawShadowBatch(b);
        }
        DrawBodies(shadowPass: true, transparent: false);
        End3D();
        Raylib.EndTextureMode();
    }

    private void DrawShadowBatch(DrawBatch b)
    {
        fixed (Matrix4x4* p = b.Shadow)
            Raylib.DrawMeshInstanced(b.Mesh, _depthMaterial, p, b.ShadowCount);
        DrawCalls++;
    }

    internal static void ComputeLight(Vector3 sunDirection, Vector3 camPos, Vector3 camForward, QualityProfile profile, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var range = profile.ShadowRange;
        var flat = new Vector3(camForward.X, 0f, camForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = camPos + flat * (range * 0.4f);
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // The box moves in whole steps of an eighth of its side, each a whole number of texels:
        // shadow edges do not crawl as the camera moves, and between steps the light's view stays
        // exactly the same, so the map of still casters can be kept.
        var texel = range / Math.Max(1, profile.ShadowMapSize);
        var step = texel * MathF.Max(1f, MathF.Round(range / ShadowBoxSteps / texel));
        var basis = Matrix4x4.CreateLookAt(Vector3.Zero, GlSpace.Point(dir), GlSpace.Point(up));
        var c = Vector3.Transform(GlSpace.Point(centre), basis);
        c.X = MathF.Floor(c.X / step) * step;
        c.Y = MathF.Floor(c.Y / step) * step;
        c.Z = MathF.Floor(c.Z / step) * step;
        Matrix4x4.Invert(basis, out var inverse);
        var snapped = Vector3.Transform(c, inverse);
        const float back = 200f;
        var eye = snapped - GlSpace.Point(dir) * back;
        view = Matrix4x4.CreateLookAt(eye, snapped, GlSpace.Point(up));
        proj = GlSpace.Orthographic(range, range, 1f, back * 2f);
    }

    private void EnsureShadowTarget(int size)
    {
        if (_shadowSize == size)
            return;
        if (_shadowSize != 0)
            UnloadShadowTarget();
        _shadowTarget = DepthTarget(size);
        _stillShadowTarget = DepthTarget(size);
        _shadowSize = size;
        _shadowCache.Invalidate();
    }

    private static RenderTexture2D DepthTarget(int size)
    {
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
        return target;
    }

    private void UnloadShadowTarget()
    {
        foreach (var target in (ReadOnlySpan<RenderTexture2D>)[_shadowTarget, _stillShadowTarget])
        {
            Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
        _shadowSize = 0;
    }
}

// The binding's own BlitFramebuffer takes no rectangles; raylib's native one does.
internal static partial class NativeRlgl
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
