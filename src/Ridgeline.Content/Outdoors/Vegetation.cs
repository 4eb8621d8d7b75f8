using System.Numerics;
using Ridgeline.Engine.Ground;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Outdoors;

/// <summary>One prop to place: its mesh, position, turn about the vertical and scale.</summary>
public readonly record struct PropPlacement(Mesh Mesh, Vector3 Position, float Yaw, float Scale, bool Detail);

/// <summary>Scatters trees, bushes and rocks over the terrain; the same terrain always gets the same props.</summary>
public static class Vegetation
{
    /// <summary>No prop closer to the origin than this: the arena stays open.</summary>
    public const float ClearingRadius = 17f;

    /// <summary>Places the props on a heightfield.</summary>
    public static List<PropPlacement> Scatter(TerrainData terrain, Action<float>? progress = null)
    {
        var result = new List<PropPlacement>(2048);
        var density = new Noise(Heightfield.WorldSeed + 7);
        var half = terrain.Size * 0.5f;
        const float step = 3.6f;
        var rows = (int)(terrain.Size / step);
        var rng = new Hash(Heightfield.WorldSeed);
        for (var iz = 0; iz < rows; iz++)
        {
            progress?.Invoke(iz / (float)rows);
            for (var ix = 0; ix < rows; ix++)
            {
                var x = terrain.Origin.X + (ix + rng.Next01()) * step;
                var z = terrain.Origin.Z + (iz + rng.Next01()) * step;
                var pick = rng.Next01();
                var yaw = rng.Next01() * 360f;
                var scaleRoll = rng.Next01();
                var r = MathF.Sqrt(x * x + z * z);
                if (r < ClearingRadius || MathF.Abs(x) > half - 4f || MathF.Abs(z) > half - 4f)
                    continue;
                var h = terrain.HeightAt(x, z);
                if (h < 1.0f)
                    continue;
                var slope = MathF.Acos(terrain.NormalAt(x, z).Y) * (180f / MathF.PI);
                var forest = density.Fractal(x / 38f, z / 38f, 3) * 0.5f + 0.5f;
                // Fewer trees near the arena, none on cliffs; rocks like the steep ground.
                var near = Heightfield.SmoothStep(ClearingRadius, ClearingRadius + 18f, r);
                if (slope > 24f)
                {
                    if (pick < 0.16f)
                        result.Add(new PropPlacement(Scenery.Rocks[(int)(scaleRoll * 3) % 3], new Vector3(x, h - 0.2f, z), yaw, 0.7f + scaleRoll * 1.6f, false));
                    continue;
                }
                var treeChance = (forest - 0.35f) * 1.6f * near;
                if (pick < treeChance)
                {
                    var mesh = forest > 0.62f || h > 14f ? Scenery.Conifer : Scenery.Broadleaf;
                    result.Add(new PropPlacement(mesh, new Vector3(x, h - 0.1f, z), yaw, 0.8f + scaleRoll * 0.6f, false));
                }
                else if (pick < treeChance + 0.10f)
                {
                    result.Add(new PropPlacement(Scenery.Bush, new Vector3(x, h - 0.05f, z), yaw, 0.7f + scaleRoll * 0.7f, true));
                }
                else if (pick > 0.975f)
                {
                    result.Add(new PropPlacement(Scenery.Rocks[(int)(scaleRoll * 3) % 3], new Vector3(x, h - 0.15f, z), yaw, 0.4f + scaleRoll, false));
                }
            }
        }
        progress?.Invoke(1f);
        return result;
    }

    /// <summary>A small deterministic random sequence (xorshift) for placement.</summary>
    private struct Hash(int seed)
    {
        private uint _state = (uint)seed * 747796405u + 2891336453u;

        public float Next01()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }
    }
}
