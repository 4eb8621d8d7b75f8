using System.Numerics;

namespace Ridgeline.Desktop.Rendering;

/// <summary>The six planes of a view, in the engine's space, for culling spheres.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The planes of a clip matrix (row vectors, OpenGL depth −1 to 1) that maps engine points.</summary>
    public static Frustum FromClip(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    /// <summary>Whether any part of the sphere may be inside.</summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Dist(_left, centre) >= -radius && Dist(_right, centre) >= -radius &&
        Dist(_bottom, centre) >= -radius && Dist(_top, centre) >= -radius &&
        Dist(_near, centre) >= -radius && Dist(_far, centre) >= -radius;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
