using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// A point of view: the object's pose with a vertical field of view and clip distances. The most
/// recently enabled main camera is the one the host draws from.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    [field: SerializeField] public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in metres.</summary>
    [field: SerializeField] public float NearClipPlane { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, in metres (quality levels may draw less).</summary>
    [field: SerializeField] public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Whether this camera can be the main camera.</summary>
    [field: SerializeField] public bool IsMain { get; set; } = true;

    /// <summary>The world's main camera, or null.</summary>
    public static Camera? MainOf(World world) => CameraRegistry.Of(world).MainCamera;

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin at the top left) of a screen of
    /// the given size, in world space.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var nx = screenSize.X > 0f ? screenPoint.X / screenSize.X * 2f - 1f : 0f;
        var ny = screenSize.Y > 0f ? 1f - screenPoint.Y / screenSize.Y * 2f : 0f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, direction);
    }

    /// <summary>
    /// Where a world point shows on a screen of the given size: pixels from the top left, and the
    /// depth in front of the camera in z (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 screenSize) => new ScreenProjection(this, screenSize).Project(worldPoint);

    /// <inheritdoc />
    protected override void OnEnable() => CameraRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => CameraRegistry.Of(World).Remove(this);
}
