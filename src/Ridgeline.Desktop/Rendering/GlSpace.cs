using System.Numerics;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// The edge between the engine's left-handed space and OpenGL's right-handed one. Everything is
/// mirrored in z: a world point (x, y, z) is (x, y, −z) for OpenGL. Meshes are mirrored when they
/// are uploaded (which turns their clockwise fronts into OpenGL's counter-clockwise ones once the
/// winding is reversed), and a world matrix M becomes S·M·S with S = diag(1, 1, −1, 1). The
/// picture comes out the same as the engine's: +X on the right of a camera looking along +Z.
/// Matrices here are System.Numerics row-vector matrices; raylib wants them transposed.
/// </summary>
public static class GlSpace
{
    /// <summary>A world point or direction in OpenGL space.</summary>
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A world matrix (row vectors) as the OpenGL-space matrix S·M·S, still row vectors.</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>A world matrix in the form raylib reads an instance transform: mirrored, then transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => new(
        world.M11, world.M21, -world.M31, world.M41,
        world.M12, world.M22, -world.M32, world.M42,
        -world.M13, -world.M23, world.M33, -world.M43,
        world.M14, world.M24, -world.M34, world.M44);

    /// <summary>The OpenGL view matrix (row vectors) of a camera at a world pose.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = Point(position);
        var forward = Point(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Point(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>An OpenGL perspective projection (depth −1 to 1) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>An OpenGL orthographic projection centred on the view axis, in row-vector form.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / width;
        m.M22 = 2f / height;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// Copies a mesh's vertex data into OpenGL space: positions and normals mirrored in z, each
    /// triangle's winding reversed.
    /// </summary>
    public static void MirrorMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices,
        Span<float> outPositions, Span<float> outNormals, Span<ushort> outIndices)
    {
        for (var i = 0; i < positions.Length; i++)
        {
            outPositions[i * 3] = positions[i].X;
            outPositions[i * 3 + 1] = positions[i].Y;
            outPositions[i * 3 + 2] = -positions[i].Z;
            outNormals[i * 3] = normals[i].X;
            outNormals[i * 3 + 1] = normals[i].Y;
            outNormals[i * 3 + 2] = -normals[i].Z;
        }
        for (var t = 0; t < indices.Length; t += 3)
        {
            outIndices[t] = (ushort)indices[t];
            outIndices[t + 1] = (ushort)indices[t + 2];
            outIndices[t + 2] = (ushort)indices[t + 1];
        }
    }
}
