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

    // The camera's view, worked out once per frame for every bar.
    private static World? s_viewWorld;
    private static int s_viewFrame = -1;
    private static bool s_hasView;
    private static ScreenProjection s_view;
    private static float s_near;

    // How many images this bar parked last, while it stays hidden: a crowd out of sight then costs
    // no writes, and no reads of its images either. An image added meanwhile is parked with the rest.
    private int _parked = -1;

    // After the camera has been placed for this frame's view would be better still, but the director
    // runs after every LateUpdate; a frame's lag is not visible on a bar.
    protected override void LateUpdate()
    {
        if (Anchor == null)
            return;
        var images = Images;
        if (!TryProject(World, Anchor.Position + Offset, MaxDistance, out var centre))
        {
            if (_parked == images.Count)
                return;
            for (var i = 0; i < images.Count; i++)
                images[i].Position = Parked;
            _parked = images.Count;
            return;
        }
        _parked = -1;
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            image.Position = centre - image.Size * 0.5f;
        }
    }

    /// <summary>Where a world point shows on the reference screen; false behind the camera, beyond <paramref name="maxDistance"/> or without a camera.</summary>
    private static bool TryProject(World world, Vector3 point, float maxDistance, out Vector2 screen)
    {
        screen = default;
        var frame = world.Time.FrameCount;
        if (s_viewFrame != frame || !ReferenceEquals(s_viewWorld, world))
        {
            s_viewWorld = world;
            s_viewFrame = frame;
            var camera = Camera.MainOf(world);
            s_hasView = camera != null;
            if (camera != null)
            {
                s_view = new ScreenProjection(camera, ScreenSize);
                s_near = camera.NearClipPlane;
            }
        }
        if (!s_hasView)
            return false;
        var projected = s_view.Project(point);
        if (!(projected.Z > s_near) || !(projected.Z < maxDistance))
            return false;
        screen = new Vector2(projected.X, projected.Y);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }
}
