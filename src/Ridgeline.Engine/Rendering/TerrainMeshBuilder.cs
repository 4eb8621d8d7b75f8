/*
 * Turns the height grid into coloured meshes, one per square block of cells. BuildChunks divides
 * the grid and calls BuildChunk for each block, which samples height and normal at every vertex
 * and bakes in a colour: ColorAt picks it from height and slope, then Vary shifts its brightness
 * with repeatable noise. Noise and samples use whole-grid coordinates, so the border vertices that
 * neighbouring blocks both hold come out alike and no colour seam shows. No state is kept between
 * calls.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Rendering;

/// <summary>Turns a heightfield into meshes: square pieces of cells, coloured by height and slope.</summary>
public static class TerrainMeshBuilder
{
    /// <summary>The colour of ground at a height with a given unit normal.</summary>
    public static Color ColorAt(TerrainData data, float height, Vector3 normal)
    {
        var bands = data.Bands;
        var c = bands[0].Color;
        // Bands must be in ascending height order, with at least one present. For bands at 0, 10
        // and 20 and a height of 15, the first pass ends at t = 1 on the second colour, and the
        // next blends halfway to the third.
        for (var i = 1; i < bands.Length; i++)
        {
            var lo = bands[i - 1];
            var hi = bands[i];
            if (height <= lo.Height)
                break;
            var t = hi.Height > lo.Height ? Math.Clamp((height - lo.Height) / (hi.Height - lo.Height), 0f, 1f) : 1f;
            c = Lerp(lo.Color, hi.Color, t);
        }
        // Degrees away from straight up; the clamp keeps a normal rounded just past 1 from making
        // Acos return NaN.
        var slope = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * (180f / MathF.PI);
        if (slope > data.SlopeStart)
        {
            // The floor avoids dividing by zero when both slope limits are equal, leaving a nearly
            // hard edge.
            var span = MathF.Max(data.SlopeFull - data.SlopeStart, 1e-3f);
            c = Lerp(c, data.SlopeColor, Math.Clamp((slope - data.SlopeStart) / span, 0f, 1f));
        }
        return c;
    }

    private static Color Vary(Color c, float amount, int x, int z)
    {
        if (amount <= 0f)
            return c;
        // Broad patches a few metres across plus a little grain per sample.
        var patch = SmoothValue(x / 7f, z / 7f) * 0.75f + Hash01(x, z) * 0.25f;
        // Patch lies in 0 to 1, so k stays within 1 ± amount: patch 0.75 with amount 0.1 gives
        // 1.05.
        var k = 1f + (patch - 0.5f) * 2f * amount;
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
    }

    private static float SmoothValue(float x, float z)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = x - x0;
        var fz = z - z0;
        // Easing flattens the blend at lattice points, which hides creases between noise cells.
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var a = Hash01(x0, z0) + (Hash01(x0 + 1, z0) - Hash01(x0, z0)) * fx;
        var b = Hash01(x0, z0 + 1) + (Hash01(x0 + 1, z0 + 1) - Hash01(x0, z0 + 1)) * fx;
        return a + (b - a) * fz;
    }

    private static float Hash01(int x, int z)
    {
        var h = (uint)x * 374761393u + (uint)z * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Builds every piece of the terrain, positions in world space.</summary>
    public static Mesh[] BuildChunks(TerrainData data)
    {
        var cells = data.Resolution - 1;
        var per = Math.Clamp(data.CellsPerChunk, 1, 250);
        // Rounds up so leftover cells get a smaller piece: 100 cells at 32 per piece make 4, the
        // last 4 cells wide.
        var count = (cells + per - 1) / per;
        var chunks = new Mesh[count * count];
        for (var cz = 0; cz < count; cz++)
            for (var cx = 0; cx < count; cx++)
                chunks[cz * count + cx] = BuildChunk(data, cx * per, cz * per, Math.Min(per, cells - cx * per), Math.Min(per, cells - cz * per));
        return chunks;
    }

    private static Mesh BuildChunk(TerrainData data, int startX, int startZ, int cellsX, int cellsZ)
    {
        var vx = cellsX + 1;
        var vz = cellsZ + 1;
        var positions = new Vector3[vx * vz];
        var normals = new Vector3[positions.Length];
        var colors = new Color[positions.Length];
        var cell = data.CellSize;
        for (var z = 0; z < vz; z++)
            for (var x = 0; x < vx; x++)
            {
                var gx = startX + x;
                var gz = startZ + z;
                var h = data.Sample(gx, gz);
                var i = z * vx + x;
                positions[i] = data.Origin + new Vector3(gx * cell, h, gz * cell);
                normals[i] = data.GridNormal(gx, gz);
                // Bands are compared with world height, hence the added origin.
                colors[i] = Vary(ColorAt(data, h + data.Origin.Y, normals[i]), data.ColorVariation, gx, gz);
            }
        var indices = new int[cellsX * cellsZ * 6];
        var k = 0;
        for (var z = 0; z < cellsZ; z++)
            for (var x = 0; x < cellsX; x++)
            {
                // With vx = 33, the cell at x 2, z 1 has corners 35, 36, 68 and 69.
                var a = z * vx + x;       // x0 z0
                var b = a + 1;            // x1 z0
                var c = a + vx;           // x0 z1
                var d = c + 1;            // x1 z1
                // Clockwise seen from above (+Y), split along a–d as InterpolateCell assumes.
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        return new Mesh($"Terrain {startX},{startZ}", positions, normals, indices, colors);
    }
}
