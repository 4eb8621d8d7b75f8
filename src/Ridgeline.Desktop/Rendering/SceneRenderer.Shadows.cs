using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Desktop.Rendering;

// The sun's shadow map: its target, its light box and its depth pass.
internal sealed unsafe partial class SceneRenderer
{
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
}
