using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Ground;

/// <summary>A colour the terrain takes from a height upward, blended toward the next band.</summary>
/// <param name="Height">Height in metres where the band is at full strength.</param>
/// <param name="Color">The band's colour.</param>
public readonly record struct TerrainColorBand(float Height, Color Color);

/// <summary>
/// A square heightfield: <see cref="Resolution"/> × <see cref="Resolution"/> samples spread over
/// <see cref="Size"/> metres, with its corner at <see cref="Origin"/>. Colours come from height bands,
/// with steep ground turning toward <see cref="SlopeColor"/>. Shared, read-only once made, and safe to
/// read from any thread.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Makes a heightfield from samples stored row by row (index <c>z * resolution + x</c>).</summary>
    /// <exception cref="ArgumentException">Fewer than 2 samples a side, a non-positive size, or the wrong number of heights.</exception>
    public TerrainData(int resolution, float size, float[] heights, Vector3 origin)
    {
        if (resolution < 2)
            throw new ArgumentException("A terrain needs at least 2 samples a side.", nameof(resolution));
        if (!(size > 0f))
            throw new ArgumentException("A terrain's size must be positive.", nameof(size));
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != resolution * resolution)
            throw new ArgumentException($"Expected {resolution * resolution} heights, got {heights.Length}.", nameof(heights));
        Resolution = resolution;
        Size = size;
        Heights = heights;
        Origin = origin;
    }

    /// <summary>Samples along each side.</summary>
    public int Resolution { get; }

    /// <summary>Length of each side in metres.</summary>
    public float Size { get; }

    /// <summary>The corner of the smallest x and z; heights are added to its y.</summary>
    public Vector3 Origin { get; }

    /// <summary>Heights in metres, row by row (index <c>z * Resolution + x</c>).</summary>
    public float[] Heights { get; }

    /// <summary>Distance between neighbouring samples.</summary>
    public float CellSize => Size / (Resolution - 1);

    /// <summary>Height bands from low to high.</summary>
    public TerrainColorBand[] Bands { get; init; } = [new(0f, new Color(0.35f, 0.55f, 0.25f))];

    /// <summary>Colour of steep ground.</summary>
    public Color SlopeColor { get; init; } = new(0.45f, 0.42f, 0.38f);

    /// <summary>Slope in degrees where ground starts turning to <see cref="SlopeColor"/>.</summary>
    public float SlopeStart { get; init; } = 25f;

    /// <summary>Slope in degrees where ground is fully <see cref="SlopeColor"/>.</summary>
    public float SlopeFull { get; init; } = 40f;

    /// <summary>How much ground colour wanders from patch to patch (0 for none), so wide flat ground is not one flat colour.</summary>
    public float ColorVariation { get; init; }

    /// <summary>Cells along each side of one drawn piece of the terrain.</summary>
    public int CellsPerChunk { get; init; } = 50;

    /// <summary>The sample at grid coordinates, clamped to the grid.</summary>
    public float Sample(int x, int z)
    {
        x = Math.Clamp(x, 0, Resolution - 1);
        z = Math.Clamp(z, 0, Resolution - 1);
        return Heights[z * Resolution + x];
    }

    /// <summary>
    /// World height of the drawn surface at a world point (interpolated over the same two triangles
    /// per cell the mesh uses); outside the field, the nearest edge.
    /// </summary>
    public float HeightAt(float worldX, float worldZ)
    {
        var gx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, Resolution - 1);
        var gz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, Resolution - 1);
        var x0 = Math.Min((int)gx, Resolution - 2);
        var z0 = Math.Min((int)gz, Resolution - 2);
        return Origin.Y + InterpolateCell(Sample(x0, z0), Sample(x0 + 1, z0), Sample(x0, z0 + 1), Sample(x0 + 1, z0 + 1), gx - x0, gz - z0);
    }

    /// <summary>
    /// World height at a world point, as <see cref="HeightAt"/>, and the upward unit normal of the
    /// drawn triangle the point lies over (flat across the triangle, unlike <see cref="NormalAt"/>).
    /// </summary>
    public float SurfaceAt(float worldX, float worldZ, out Vector3 normal)
    {
        var gx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, Resolution - 1);
        var gz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, Resolution - 1);
        var x0 = Math.Min((int)gx, Resolution - 2);
        var z0 = Math.Min((int)gz, Resolution - 2);
        float h00 = Sample(x0, z0), h10 = Sample(x0 + 1, z0), h01 = Sample(x0, z0 + 1), h11 = Sample(x0 + 1, z0 + 1);
        var fx = gx - x0;
        var fz = gz - z0;
        // The rise across one cell along x and along z, on whichever triangle InterpolateCell uses.
        var riseX = fx >= fz ? h10 - h00 : h11 - h01;
        var riseZ = fx >= fz ? h11 - h10 : h01 - h00;
        normal = Vector3.Normalize(new Vector3(-riseX, CellSize, -riseZ));
        return Origin.Y + InterpolateCell(h00, h10, h01, h11, fx, fz);
    }

    /// <summary>Whether a world point lies over the field (edges included).</summary>
    public bool Covers(float worldX, float worldZ) =>
        worldX >= Origin.X && worldZ >= Origin.Z && worldX <= Origin.X + Size && worldZ <= Origin.Z + Size;

    /// <summary>The surface's unit normal at a world point, from neighbouring samples.</summary>
    public Vector3 NormalAt(float worldX, float worldZ)
    {
        var x = (int)MathF.Round((worldX - Origin.X) / CellSize);
        var z = (int)MathF.Round((worldZ - Origin.Z) / CellSize);
        return GridNormal(x, z);
    }

    /// <summary>
    /// Height inside a cell from its corners (x0z0, x1z0, x0z1, x1z1) at fractions fx, fz: the cell is
    /// split along its x0z0–x1z1 diagonal, as the mesh splits it.
    /// </summary>
    public static float InterpolateCell(float h00, float h10, float h01, float h11, float fx, float fz)
    {
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h01 - h00) * fz + (h11 - h01) * fx;
    }

    /// <summary>Unit normal at a grid sample, from central differences.</summary>
    public Vector3 GridNormal(int x, int z)
    {
        var cell = CellSize;
        var dx = (Sample(x + 1, z) - Sample(x - 1, z)) / (2f * cell);
        var dz = (Sample(x, z + 1) - Sample(x, z - 1)) / (2f * cell);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}
