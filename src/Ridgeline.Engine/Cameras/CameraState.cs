using System.Numerics;

namespace Ridgeline.Engine.Cameras;

/// <summary>A point of view: where a camera stands, where it faces and how wide it sees.</summary>
/// <param name="Position">World position.</param>
/// <param name="Rotation">World rotation (+Z is the view direction).</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>A point of view part of the way from one to another (0 the first, 1 the second).</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
