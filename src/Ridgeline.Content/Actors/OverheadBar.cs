using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Actors;

/// <summary>
/// Keeps a screen-space bar over a point of a character (its head), hidden while the point is behind
/// the camera or too far off to read. The bar itself is what a <see cref="Health"/> fills.
/// </summary>
public sealed class OverheadBar : Behaviour
{
    /// <summary>The point the bar floats over.</summary>
    public Transform? Anchor;

    /// <summary>World offset above the anchor.</summary>
    public Vector3 Offset = new(0f, 0.45f, 0f);

    /// <summary>The object holding the bar's images; switched off while the bar is hidden.</summary>
    public SceneObject? Bar;

    /// <summary>The images, each placed centred over the anchor.</summary>
    public List<Image> Images = [];

    /// <summary>Beyond this distance from the camera the bar is hidden.</summary>
    public float MaxDistance = 45f;

    private static readonly Vector2 ScreenSize = new(ReferenceScreen.Width, ReferenceScreen.Height);

    // After the camera has been placed for this frame's view would be better still, but the director
    // runs after every LateUpdate; a frame's lag is not visible on a bar.
    protected override void LateUpdate()
    {
        if (Anchor == null || Bar == null)
            return;
        var camera = Camera.MainOf(World);
        var visible = false;
        var screen = Vector3.Zero;
        if (camera != null)
        {
            screen = camera.WorldToScreenPoint(Anchor.Position + Offset, ScreenSize);
            visible = screen.Z > camera.NearClipPlane && screen.Z < MaxDistance && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
        }
        if (Bar.ActiveSelf != visible)
            Bar.SetActive(visible);
        if (!visible)
            return;
        var centre = new Vector2(screen.X, screen.Y);
        for (var i = 0; i < Images.Count; i++)
            Images[i].Position = centre - Images[i].Size * 0.5f;
    }
}
