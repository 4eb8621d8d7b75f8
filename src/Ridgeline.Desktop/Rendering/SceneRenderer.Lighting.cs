/*
 * Feeds the lit shaders their uniforms, in two rhythms. SetFrameUniforms runs once a frame, after
 * the shadow map is drawn and before the first batch, and gives the same sun, ambient, fog and eye
 * to four shaders through SetLighting. The four material setters run before each draw, since
 * batches share one raylib material per shader and overwrite its colour and shine. Each
 * LitLocations holds the uniform slots of the one shader it was built from.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Rendering;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;

namespace Ridgeline.Desktop.Rendering;

// The sun, ambient and fog uniforms of a frame, and each material's own.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Pairs with _litMaterial and must come straight before its draw: the colour sits in the
    /// shared material and the rest in the shader, and both keep the last values written.
    /// </summary>
    private void SetMaterial(EngineMaterial m, bool transparent)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_lit, _litLoc.Specular, m.Specular);
        // The exponent is held at 1 or more, so a material with a shininess of 0 reaches the
        // shader as 1.
        SetFloat(_lit, _litLoc.Shininess, MathF.Max(1f, m.Shininess));
        SetFloat(_lit, _litLoc.Unlit, m.Unlit ? 1f : 0f);
        SetFloat(_lit, _litLoc.Waves, transparent ? 1f : 0f);
    }

    private void SetCornerMaterial(EngineMaterial m)
    {
        _cornerMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_corner, _cornerLoc.Specular, m.Specular);
        SetFloat(_corner, _cornerLoc.Shininess, MathF.Max(1f, m.Shininess));
        SetFloat(_corner, _cornerLoc.Unlit, m.Unlit ? 1f : 0f);
    }

    /// <summary>
    /// Only colour and the unlit switch are sent, because DrawBatches picks this shader just for
    /// materials without specular.
    /// </summary>
    private void SetShadedMaterial(EngineMaterial m)
    {
        _shadedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_shaded, _shadedLoc.Unlit, m.Unlit ? 1f : 0f);
    }

    private void SetBodyMaterial(EngineMaterial m)
    {
        _bodyMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        SetFloat(_body, _bodyLoc.Specular, m.Specular);
        SetFloat(_body, _bodyLoc.Shininess, MathF.Max(1f, m.Shininess));
        SetFloat(_body, _bodyLoc.Unlit, m.Unlit ? 1f : 0f);
    }

    private void SetFrameUniforms(RenderSettings? settings, DirectionalLight? sun, Vector3 camPos, float far, bool shadows, in Matrix4x4 lightViewProj)
    {
        // With no sun the fallback direction only keeps the vector usable, as the sun's colour is
        // then zero.
        var sunDir = sun != null ? GlSpace.Point(Vector3.Normalize(sun.Direction)) : Vector3.Normalize(new Vector3(0.3f, -1f, -0.3f));
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambientSky = settings != null ? Rgb(settings.AmbientSky) : new Vector3(0.45f, 0.5f, 0.6f);
        var ambientGround = settings != null ? Rgb(settings.AmbientGround) : new Vector3(0.25f, 0.23f, 0.2f);
        var fogColor = settings != null ? Rgb(settings.FogColor) : new Vector3(0.7f, 0.8f, 0.9f);
        var fogOn = settings == null || settings.Fog;
        // Fog must be full by the far plane or the cut would show: an end of 300 with far at 160
        // becomes 160. The start is held to nine tenths of the end, so an end of 30 pulls a start
        // of 40 down to 27.
        var fogEnd = MathF.Min(settings?.FogEnd ?? 300f, far);
        var fogStart = MathF.Min(settings?.FogStart ?? 40f, fogEnd * 0.9f);
        // Fog that is off is a range far beyond anything drawn, which needs no switch in the
        // shaders.
        var fog = fogOn ? new Vector2(fogStart, fogEnd) : new Vector2(1e8f, 2e8f);
        SetLighting(_lit, _litLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetLighting(_body, _bodyLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetLighting(_corner, _cornerLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetLighting(_shaded, _shadedLoc, sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fog);
        SetVec3(_lit, _litLoc.SkyReflect, settings != null ? Rgb(settings.SkyHorizon) : new Vector3(0.7f, 0.8f, 0.9f));
        SetFloat(_lit, _litLoc.Time, _time);
        // _lit is used with shadows on or off, so it needs the flag; _shaded is drawn only in
        // shadowed frames and can keep stale shadow values in the others.
        Raylib.SetShaderValue(_lit, _litLoc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            // System.Numerics multiplies row vectors and raylib column vectors, hence the
            // transpose.
            Raylib.SetShaderValueMatrix(_lit, _litLoc.LightVP, Matrix4x4.Transpose(lightViewProj));
            // One texel as a fraction of the map, 1/1024 at High; _shadowSize is already set,
            // because Draw calls EnsureShadowTarget first.
            SetFloat(_lit, _litLoc.ShadowTexel, 1f / _shadowSize);
            // Assigned anew each shadowed frame, as a change of map size replaces the depth
            // texture.
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadowTarget.Depth;
            Raylib.SetShaderValueMatrix(_shaded, _shadedLoc.LightVP, Matrix4x4.Transpose(lightViewProj));
            SetFloat(_shaded, _shadedLoc.ShadowTexel, 1f / _shadowSize);
            Raylib.SetShaderValue(_shaded, _shadedLoc.ShadowTaps, Profile.ShadowTaps, ShaderUniformDataType.Int);
            _shadedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadowTarget.Depth;
        }
        else
        {
            // An empty texture has id 0, which raylib does not bind, so no material holds on to
            // the map while shadows are off.
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            _shadedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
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

    /// <summary>
    /// One set of names serves shaders that differ: a uniform a shader lacks gets location -1, and
    /// setting -1 does nothing.
    /// </summary>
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
        public readonly int ShadowTaps = Raylib.GetShaderLocation(s, "shadowTaps");
    }
}
