using System.Numerics;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// A camera's view onto a screen of a given size, taken once: what projecting a point needs of the
/// camera (its pose and field of view), so that placing many markers in a frame reads the camera
/// only once.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 _position;
    private readonly Quaternion _toCamera;
    private readonly float _tanHalf;
    private readonly float _aspect;
    private readonly Vector2 _screenSize;

    /// <summary>The camera's view as it stands now, onto a screen of <paramref name="screenSize"/>.</summary>
    public ScreenProjection(Camera camera, Vector2 screenSize)
    {
        _position = camera.Transform.Position;
        _toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        _tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        _aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        _screenSize = screenSize;
    }

    /// <summary>
    /// Where a world point shows: pixels from the top left, and the depth in front of the camera in
    /// z (negative when behind it); x and y are NaN for a point in the camera's own plane.
    /// </summary>
    public Vector3 Project(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - _position, _toCamera);
        if (MathF.Abs(local.Z) < 1e-6f)
            return new Vector3(float.NaN, float.NaN, 0f);
        var nx = local.X / (local.Z * _tanHalf * _aspect);
        var ny = local.Y / (local.Z * _tanHalf);
        return new Vector3((nx + 1f) * 0.5f * _screenSize.X, (1f - ny) * 0.5f * _screenSize.Y, local.Z);
    }
}
