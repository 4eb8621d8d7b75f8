/*
 * Fills the pixels the opaque world left open with one full-screen quad at the far plane, coloured
 * by the sky shader. DrawSky sends the camera, the gradient colours and the sun, swaps raylib's
 * matrices for identity, draws the quad and puts the matrices back for the water and particles
 * that follow. It must run inside Begin3D and End3D, with the opaque depth already written.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Desktop.Rendering;

// The sky, drawn last behind the opaque world.
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSky(RenderSettings? settings, DirectionalLight? sun, in Matrix4x4 viewProj, Vector3 camPos, int w, int h)
    {
        Matrix4x4.Invert(viewProj, out var inverse);
        // The inverse leads from a screen position back to a point in the world; w and h must
        // therefore be the size of the target being drawn, not the window's.
        Raylib.SetShaderValueMatrix(_sky, _skyLoc.InvViewProj, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_sky, _skyLoc.ScreenSize, new Vector2(w, h), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _skyLoc.CamPos, GlSpace.Point(camPos));
        SetVec3(_sky, _skyLoc.Zenith, settings != null ? Rgb(settings.SkyZenith) : new Vector3(0.22f, 0.45f, 0.8f));
        SetVec3(_sky, _skyLoc.Horizon, settings != null ? Rgb(settings.SkyHorizon) : new Vector3(0.7f, 0.82f, 0.93f));
        SetVec3(_sky, _skyLoc.Ground, settings != null ? Rgb(settings.SkyGround) : new Vector3(0.36f, 0.4f, 0.42f));
        // A sun's Direction is the way its light travels, so it is negated to point at the sun.
        var toSun = sun != null ? -GlSpace.Point(Vector3.Normalize(sun.Direction)) : Vector3.UnitY;
        SetVec3(_sky, _skyLoc.ToSun, toSun);
        SetVec3(_sky, _skyLoc.SunColor, sun != null ? Rgb(sun.Color) : Vector3.Zero);
        SetFloat(_sky, _skyLoc.SunSize, settings?.SunSize ?? 1f);
        Rlgl.DrawRenderBatchActive();
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // The corners below are already clip coordinates. Whatever was queued had to be flushed
        // first, or it would be drawn with these matrices.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // A depth of 1 equals the cleared depth and passes raylib's less-or-equal test there,
        // while anything nearer hides the sky.
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        // EndShaderMode has flushed the quad by now; restoring sooner would draw it through the
        // camera's matrices.
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
        DrawCalls++;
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
