/*
 * Checks the conversion from the engine's space, where forward is +Z, to the mirrored space that
 * OpenGL draws in. The mirror negates Z, so points, matrices and meshes have to be converted by
 * the same rule or they stop agreeing with one another. The tests therefore push converted data
 * through the real view and perspective matrices and judge where it lands in normalised device
 * coordinates, or compare it with the product worked out by hand.
 */
using System.Numerics;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Tests;

public class GlSpaceTests
{
    /// <summary>
    /// Vectors are rows here, so the view comes first in the product and the projection second.
    /// Dividing by W gives coordinates in which the screen centre is (0, 0), with X to the right
    /// and Y up.
    /// </summary>
    private static Vector2 Project(Vector3 worldPoint, Vector3 camPos, Quaternion camRot)
    {
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(60f, 16f / 9f, 0.1f, 500f);
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(worldPoint), 1f), view * proj);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(20f, -135f, 0f)]
    [InlineData(-10f, 200f, 15f)]
    public void A_point_to_the_cameras_right_and_above_lands_right_and_up_on_screen(float pitch, float yaw, float roll)
    {
        var camPos = new Vector3(3f, 5f, -7f);
        var camRot = Transform.FromEuler(new Vector3(pitch, yaw, roll));
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);

        // The offsets use the camera's own axes, so the expected screen position is the same for
        // any pitch, yaw and roll. The ten units forward keep the point between the near and far
        // planes.
        var r = Project(camPos + right * 2f + forward * 10f, camPos, camRot);
        Assert.True(r.X > 0.05f, $"x {r.X}");
        Assert.Equal(0f, r.Y, 3);
        var u = Project(camPos + up * 2f + forward * 10f, camPos, camRot);
        Assert.True(u.Y > 0.05f, $"y {u.Y}");
        Assert.Equal(0f, Project(camPos + forward * 10f, camPos, camRot).Length(), 3);
    }

    [Fact]
    public void Matrices_become_the_mirror_product_and_raylib_gets_the_transpose()
    {
        var m = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.5f, 0.9f) * Matrix4x4.CreateTranslation(4f, -5f, 6f);
        var s = Matrix4x4.CreateScale(1f, 1f, -1f);
        // Multiplying by s changes signs and does no rounding, so exact equality is fair. A
        // translation of (4, -5, 6) becomes (4, -5, -6), while M33 is negated twice and keeps its
        // sign.
        Assert.Equal(s * m * s, GlSpace.Mirror(m));
        Assert.Equal(Matrix4x4.Transpose(s * m * s), GlSpace.ToRaylib(m));

        // A mirrored vertex moved by the mirrored matrix is the mirror of the engine's result.
        var p = new Vector3(0.5f, -1f, 2f);
        var expected = GlSpace.Point(Vector3.Transform(p, m));
        var actual = Vector3.Transform(GlSpace.Point(p), GlSpace.Mirror(m));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f);
    }

    [Fact]
    public void A_front_face_reaches_the_screen_counter_clockwise_as_OpenGL_expects()
    {
        // A quad facing the camera (its normal points back along -Z toward a camera looking +Z).
        var b = new Ridgeline.Engine.Rendering.MeshBuilder();
        b.AddQuad(new(-1, -1, 5), new(1, -1, 5), new(1, 1, 5), new(-1, 1, 5), -Vector3.UnitZ);
        var mesh = b.Build("quad");
        var positions = new float[mesh.Positions.Length * 3];
        var normals = new float[positions.Length];
        var indices = new ushort[mesh.Indices.Length];
        GlSpace.MirrorMesh(mesh.Positions, mesh.Normals, mesh.Indices, positions, normals, indices);
        Vector3 At(int i) => new(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
        for (var t = 0; t < indices.Length; t += 3)
        {
            Vector2 Screen(int i)
            {
                var clip = Vector4.Transform(new Vector4(At(indices[i]), 1f), GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Perspective(60f, 1f, 0.1f, 100f));
                return new Vector2(clip.X / clip.W, clip.Y / clip.W);
            }
            var a = Screen(t);
            var c1 = Screen(t + 1);
            var c2 = Screen(t + 2);
            // Twice the signed area of the triangle, positive when its corners run
            // counter-clockwise with Y up. Corners (0,0), (1,0), (0,1) give 1 * 1 - 0 * 0 = 1, and
            // swapping the last two gives -1.
            var area = (c1.X - a.X) * (c2.Y - a.Y) - (c2.X - a.X) * (c1.Y - a.Y);
            Assert.True(area > 0f, "counter-clockwise in normalised device coordinates");
        }
    }
}
