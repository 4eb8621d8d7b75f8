using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// Keeps cameras out of walls and the ground: a physics ray along the path against
/// <see cref="LayerMask"/> (when the world has physics), and the terrains' heights.
/// </summary>
public sealed class PhysicsCameraObstacles(World world) : ICameraObstacles
{
    private readonly TerrainObstacles _terrain = new(world);

    /// <summary>Layers that stop the camera; leave out the player and anything that walks about.</summary>
    public int LayerMask { get; set; } = Layers.DefaultRaycastMask;

    /// <inheritdoc />
    public bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        var hitTerrain = _terrain.Cast(origin, direction, radius, maxDistance, out var terrainDistance);
        distance = hitTerrain ? terrainDistance : maxDistance;
        var physics = world.GetSystem<Physics>();
        if (physics != null && physics.Raycast(origin, direction, out var hit, maxDistance + radius, LayerMask))
        {
            var d = MathF.Max(0f, hit.Distance - radius);
            if (d < distance)
                distance = d;
            return true;
        }
        return hitTerrain;
    }
}
