using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Actors;

/// <summary>
/// Keeps a screen-space bar over a point of a character (its head), hidden while the point is behind
/// the camera or too far off to read. The bar itself is what a <see cref="Health"/> fills. A hidden
/// bar is parked off the screen rather than switched off: switching objects on and off every time an
/// enemy walks out of view would churn the scene, and parking costs nothing.
/// </summary>
public sealed class OverheadBar : Behaviour
{
    /// <summary>The point the bar floats over.</summary>
    public Transform? Anchor;

    /// <summary>World offset above the anchor.</summary>
    public Vector3 Offset = new(0f, 0.45f, 0f);

    /// <summary>The images, each placed centred over the anchor.</summary>
    public List<Image> Images = [];

    /// <summary>Beyond this distance from the camera the bar is hidden.</summary>
    public float MaxDistance = 45f;

    private static readonly Vector2 ScreenSize = new(ReferenceScreen.Width, ReferenceScreen.Height);

    /// <summary>Where a hidden bar waits, well off the reference screen.</summary>
    public static readonly Vector2 Parked = new(-10_000f, -10_000f);

    // After the camera has been placed for this frame's view would be better still, but the director
    // runs after every LateUpdate; a frame's lag is not visible on a bar.
    protected override void LateUpdate()
    {
        if (Anchor == null)
            return;
        var camera = Camera.MainOf(World);
        var visible = false;
        var screen = Vector3.Zero;
        if (camera != null)
        {
            screen = camera.WorldToScreenPoint(Anchor.Position + Offset, ScreenSize);
            visible = screen.Z > camera.NearClipPlane && screen.Z < MaxDistance && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
        }
        if (!visible)
        {
            for (var i = 0; i < Images.Count; i++)
                Images[i].Position = Parked;
            return;
        }
        var centre = new Vector2(screen.X, screen.Y);
        for (var i = 0; i < Images.Count; i++)
            Images[i].Position = centre - Images[i].Size * 0.5f;
    }
}
