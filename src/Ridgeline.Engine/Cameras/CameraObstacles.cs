using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.Cameras;

/// <summary>What keeps cameras out of the ground and walls.</summary>
public interface ICameraObstacles
{
    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>; true with the distance travelled before touching something, when
    /// that happens within <paramref name="maxDistance"/>. Must not allocate.
    /// </summary>
    bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance);
}

/// <summary>Keeps cameras above the world's terrains: steps along the path and stops where it would dip under the ground.</summary>
public sealed class TerrainObstacles(World world) : ICameraObstacles
{
    /// <summary>Length of one step along the path.</summary>
    public float Step { get; set; } = 0.2f;

    /// <inheritdoc />
    public bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        distance = 0f;
        var terrains = RenderRegistry.Of(world).Terrains;
        if (terrains.Count == 0 || !(maxDistance > 0f))
            return false;
        var step = MathF.Max(0.01f, Step);
        var steps = Math.Min(512, (int)MathF.Ceiling(maxDistance / step));
        var before = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var s = MathF.Min(maxDistance, i * step);
            var p = origin + direction * s;
            if (p.Y < GroundAt(terrains, p.X, p.Z) + radius)
            {
                distance = before;
                return true;
            }
            before = s;
        }
        return false;
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> dips under a terrain's ground.</summary>
    public bool Below(Vector3 centre, float radius)
    {
        var terrains = RenderRegistry.Of(world).Terrains;
        return terrains.Count > 0 && centre.Y < GroundAt(terrains, centre.X, centre.Z) + radius;
    }

    private static float GroundAt(IReadOnlyList<Terrain> terrains, float x, float z)
    {
        var ground = float.NegativeInfinity;
        for (var i = 0; i < terrains.Count; i++)
        {
            var data = terrains[i].Data;
            if (data == null)
                continue;
            var o = data.Origin;
            if (x < o.X || z < o.Z || x > o.X + data.Size || z > o.Z + data.Size)
                continue;
            ground = MathF.Max(ground, data.HeightAt(x, z));
        }
        return ground;
    }
}
