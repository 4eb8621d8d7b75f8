/*
 * Checks the geometry handed to the renderer: triangle winding and normals of built shapes, the
 * refusal of inconsistent arrays, and terrain surface and colours. Primitive names from a shared
 * list go through one helper that builds the mesh, and the winding test then walks its index array
 * three at a time. The terrain tests compare drawn triangles with the height lookup, and blended
 * colours with hand-worked values.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => ["box", "cone", "cylinder", "sphere", "plane"];

    private static Mesh BuildPrimitive(string kind)
    {
        // Scale applies before rotation, and it is uneven on purpose of the check: a normal
        // carried along like a position would tilt off its face. With x kept and y doubled, a
        // slope with normal (1, 1) should get (2, 1), not (1, 2); those two have a dot product of
        // 0.8 and would fail the 0.99 limit.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) };
        switch (kind)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(1f, 2f, 3f)); break;
            case "cone": b.AddCylinder(Vector3.Zero, 1f, 0f, 2f, 7); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, 1f, 0.5f, 2f, 6); break;
            case "sphere": b.AddSphere(Vector3.Zero, Vector3.One, 1); break;
            // The plane comes from a ready-made builder method and does not pass through the
            // transform above. Any name without a case also lands here, so a new primitive needs
            // its own case.
            default: return MeshBuilder.Plane(4f);
        }
        return b.Build(kind);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_winds_clockwise_toward_its_normal(string kind)
    {
        var mesh = BuildPrimitive(kind);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // A triangle with no area normalizes to NaN, which fails the comparison below, so
            // collapsed triangles are caught too.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0.99f, $"{kind} triangle {t / 3}");
        }
    }

    [Fact]
    public void Closed_shapes_face_outward_and_share_flat_corners()
    {
        var box = MeshBuilder.UnitBox();
        // Six faces with four corners each: a face's two triangles share corners, but neighbouring
        // faces do not, since their normals differ.
        Assert.Equal(24, box.Positions.Length);
        for (var i = 0; i < box.Positions.Length; i++)
            Assert.True(Vector3.Dot(box.Positions[i], box.Normals[i]) > 0f);
        Assert.Equal(Vector3.Zero, box.BoundsCenter);
        // Half the diagonal of a unit cube: 0.5² three times is 0.75, whose root is about 0.866.
        Assert.Equal(MathF.Sqrt(0.75f), box.BoundsRadius, 4);
    }

    [Fact]
    public void Inconsistent_arrays_are_refused_with_the_reason()
    {
        // Also passed as the normals below, where only the matching length matters. The message
        // fragments show which check refused the arrays.
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Contains("normals", Assert.Throws<ArgumentException>(() => new Mesh("m", three, [Vector3.UnitZ], [0, 1, 2])).Message);
        Assert.Contains("index 3", Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, [0, 1, 3])).Message);
        Assert.Contains("whole number", Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, [0, 1])).Message);
        Assert.Contains("at most", Assert.Throws<ArgumentException>(() => new Mesh("m", new Vector3[70000], new Vector3[70000], [])).Message);
    }

    [Fact]
    public void Terrain_height_matches_the_drawn_triangles()
    {
        var heights = new float[5 * 5];
        for (var i = 0; i < heights.Length; i++)
            heights[i] = (i * 37 % 11) * 0.7f;
        // Five samples a side make four cells, hence two chunks each way.
        var data = new TerrainData(5, 8f, heights, new Vector3(-4f, 1f, -4f)) { CellsPerChunk = 2 };
        Assert.Equal(4, data.Chunks.Length);
        var random = new Random(3);
        foreach (var chunk in data.Chunks)
            for (var t = 0; t < chunk.Indices.Length; t += 3)
            {
                var a = chunk.Positions[chunk.Indices[t]];
                var b = chunk.Positions[chunk.Indices[t + 1]];
                var c = chunk.Positions[chunk.Indices[t + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "terrain faces up");
                // A random point inside the triangle lies on the surface HeightAt reports.
                var u = (float)random.NextDouble();
                // Scaling by 1 - u keeps u + v at or below 1, and so the point inside the
                // triangle.
                var v = (float)random.NextDouble() * (1f - u);
                var p = a + (b - a) * u + (c - a) * v;
                Assert.Equal(p.Y, data.HeightAt(p.X, p.Z), 3);
            }
        // Beyond the edge, the height is that of the nearest border point.
        Assert.Equal(data.HeightAt(-4f, -4f), data.HeightAt(-40f, -40f));
    }

    [Fact]
    public void Terrain_colours_follow_height_bands_and_slope()
    {
        var data = new TerrainData(2, 1f, new float[4], Vector3.Zero)
        {
            Bands = [new(0f, new Color(0f, 0f, 1f)), new(10f, new Color(0f, 1f, 0f))],
            SlopeColor = new Color(1f, 0f, 0f),
            SlopeStart = 20f,
            SlopeFull = 40f,
        };
        // Height 5 is halfway between the bands at 0 and 10, giving half blue and half green; 50
        // is above the last band and keeps its green.
        Assert.Equal(new Color(0f, 0.5f, 0.5f), TerrainMeshBuilder.ColorAt(data, 5f, Vector3.UnitY));
        Assert.Equal(new Color(0f, 1f, 0f), TerrainMeshBuilder.ColorAt(data, 50f, Vector3.UnitY));
        // This normal leans 45 degrees, past SlopeFull at 40, so the slope colour replaces the
        // band colour entirely.
        var steep = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Assert.Equal(new Color(1f, 0f, 0f), TerrainMeshBuilder.ColorAt(data, 50f, steep));
    }
}
