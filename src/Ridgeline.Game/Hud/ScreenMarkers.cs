using System.Numerics;

namespace Ridgeline.Game.Hud;

/// <summary>Where the HUD's pointing markers go on the screen; pure geometry, no objects.</summary>
public static class ScreenMarkers
{
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>
    /// The side a point lies on as seen along a view direction, level with the ground: 0 ahead,
    /// +90 right, −90 left, ±180 behind. A view straight up or down counts as looking along +z.
    /// </summary>
    public static float BearingDegrees(Vector3 viewForward, Vector3 from, Vector3 to)
    {
        var forward = new Vector2(viewForward.X, viewForward.Z);
        forward = forward.LengthSquared() > 1e-8f ? Vector2.Normalize(forward) : Vector2.UnitY;
        // Right of a forward on the ground, with y up: (forward.z, −forward.x) in x, z.
        var right = new Vector2(forward.Y, -forward.X);
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        return MathF.Atan2(Vector2.Dot(d, right), Vector2.Dot(d, forward)) * RadToDeg;
    }

    /// <summary>A point on a circle about <paramref name="centre"/> at a bearing: 0 straight up the screen, 90 to the right.</summary>
    public static Vector2 OnCircle(Vector2 centre, float radius, float bearingDegrees)
    {
        var a = bearingDegrees / RadToDeg;
        return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>
    /// Where an edge arrow goes for a projected point (x, y in pixels from the top left, z its depth in
    /// front of the camera), on a screen of <paramref name="screen"/> pixels with the arrows
    /// <paramref name="margin"/> in from the edges. False when the point is on the screen and needs no
    /// arrow; otherwise the arrow's centre and its turn (0 pointing up the screen, 90 right).
    /// </summary>
    public static bool EdgeArrow(Vector3 projected, Vector2 screen, float near, float margin, out Vector2 at, out float angleDegrees)
    {
        at = default;
        angleDegrees = 0f;
        if (!float.IsFinite(projected.X) || !float.IsFinite(projected.Y))
            return false;
        var inFront = projected.Z > near;
        if (inFront && projected.X >= 0f && projected.X <= screen.X && projected.Y >= 0f && projected.Y <= screen.Y)
            return false;
        var centre = screen * 0.5f;
        var d = new Vector2(projected.X, projected.Y) - centre;
        // Behind the camera the projection comes out mirrored through the centre.
        if (!inFront)
            d = -d;
        if (d.LengthSquared() < 1e-6f)
            d = new Vector2(0f, 1f); // straight behind: point down, towards the player's back
        var half = centre - new Vector2(margin, margin);
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity,
            MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity);
        at = centre + d * t;
        angleDegrees = MathF.Atan2(d.X, -d.Y) * RadToDeg;
        return true;
    }
}
