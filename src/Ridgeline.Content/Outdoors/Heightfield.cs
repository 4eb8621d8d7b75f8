using System.Numerics;

namespace Ridgeline.Content.Outdoors;

/// <summary>
/// The shape of the island: rolling ground, ridges toward the edges, a lake to the north of the
/// spawn area, the sea around it, and the flattened spawn area at the origin. A pure function of
/// position, so any thread may ask it.
/// </summary>
public static class Heightfield
{
    /// <summary>Pattern of the whole world; changing it reshapes every map.</summary>
    public const int WorldSeed = 7319;

    /// <summary>Radius around the origin kept exactly at the spawn height.</summary>
    public const float FlatRadius = 14f;

    /// <summary>Radius where the spawn area has blended back into the land.</summary>
    public const float BlendRadius = 32f;

    /// <summary>Centre of the lake (x, z).</summary>
    public static readonly Vector2 LakeCentre = new(4f, 62f);

    private static readonly Noise Shape = new(WorldSeed);
    private static readonly Noise Detail = new(WorldSeed + 1);

    /// <summary>The natural ground height at a point, before it is sampled onto the grid.</summary>
    public static float Natural(float x, float z, float halfSize, float spawnHeight)
    {
        var rolling = Shape.Fractal(x / 70f, z / 70f, 4) * 7f;
        var ridges = Shape.Ridged(x / 55f + 3.7f, z / 55f - 1.3f, 4);
        var detail = Detail.Fractal(x / 9f, z / 9f, 2) * 0.6f;

        // Ridges rise toward the edges so the arena sits in a bowl with a view.
        var r = MathF.Sqrt(x * x + z * z);
        var edge = Math.Max(MathF.Abs(x), MathF.Abs(z)) / halfSize;
        var ridgeWeight = SmoothStep(0.25f, 0.75f, r / halfSize);
        var h = 5f + rolling + ridges * ridges * 26f * ridgeWeight + detail;

        // The lake north of the spawn area, opening the view past the enemies' spawn point.
        var lake = Vector2.Distance(new Vector2(x, z), LakeCentre);
        h -= 24f * SmoothStep(42f, 12f, lake);

        // The sea beyond the island's edge.
        h = Lerp(h, -9f, SmoothStep(0.80f, 0.98f, edge));

        var flat = SmoothStep(BlendRadius, FlatRadius, r);
        return Lerp(h, spawnHeight, flat);
    }

    internal static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
