using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Draws the walkable surface near the camera and every agent's path over the picture, for the people
/// tuning levels (toggled with F3). Reads the world; never changes it.
/// </summary>
internal sealed class NavOverlay
{
    private static readonly Raylib_cs.Color SurfaceColour = new(40, 230, 255, 200);
    private static readonly Raylib_cs.Color PathColour = new(255, 220, 40, 255);
    private static readonly Raylib_cs.Color HeadingColour = new(255, 70, 40, 255);
    private static readonly Raylib_cs.Color AgentColour = new(255, 120, 220, 255);

    private readonly NavOverlayLines _lines = new();

    /// <summary>Whether the overlay is drawn.</summary>
    public bool Visible { get; set; }

    /// <summary>Draws over what is on screen, from the world's main camera.</summary>
    public void Draw(World world, int width, int height)
    {
        if (!Visible || world.GetSystem<NavMesh>() is not { } nav)
            return;
        var camera = Camera.MainOf(world);
        if (camera == null)
            return;
        var pos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Centre the drawn surface a little ahead of the camera, where the player looks.
        _lines.Build(nav, pos + new Vector3(forward.X, 0f, forward.Z) * 15f);

        var view = GlSpace.View(pos, camera.Transform.Rotation);
        var proj = GlSpace.Perspective(camera.FieldOfView, width / (float)Math.Max(1, height), MathF.Max(0.01f, camera.NearClipPlane), camera.FarClipPlane);
        // The surface hides behind hills like the ground it lies on; paths and agents show through everything.
        SceneRenderer.Begin3D(view, proj);
        DrawKind(NavLineKind.Surface, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawKind(NavLineKind.Surface, false);
        SceneRenderer.End3D();
    }

    private void DrawKind(NavLineKind kind, bool only)
    {
        for (var i = 0; i < _lines.Count; i++)
            if ((_lines.Kind(i) == kind) == only)
                Raylib.DrawLine3D(GlSpace.Point(_lines.From(i)), GlSpace.Point(_lines.To(i)), ColourOf(_lines.Kind(i)));
    }

    private static Raylib_cs.Color ColourOf(NavLineKind kind) => kind switch
    {
        NavLineKind.Path => PathColour,
        NavLineKind.Heading => HeadingColour,
        NavLineKind.Agent => AgentColour,
        _ => SurfaceColour,
    };
}
