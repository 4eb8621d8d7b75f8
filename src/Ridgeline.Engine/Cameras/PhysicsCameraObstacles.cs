using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// Keeps cameras out of walls and the ground: the camera's sphere moved along the path against the
/// colliders of <see cref="LayerMask"/> (when the world has physics), and the terrains' heights.
/// </summary>
public sealed class PhysicsCameraObstacles(World world) : ICameraObstacles
{
    private readonly TerrainObstacles _terrain = new(world);

    /// <summary>
    /// Layers that stop the camera; leave out the player and anything that walks about. The
    /// camera-only layer is in it by default: its volumes are there for cameras.
    /// </summary>
    public int LayerMask { get; set; } = Layers.DefaultRaycastMask | (1 << Layers.CameraOnly);

    /// <inheritdoc />
    public bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        var hitTerrain = _terrain.Cast(origin, direction, radius, maxDistance, out var terrainDistance);
        distance = hitTerrain ? terrainDistance : maxDistance;
        var physics = world.GetSystem<Physics>();
        if (physics != null && physics.SphereCast(origin, direction, radius, distance, out var free, LayerMask))
        {
            distance = MathF.Min(distance, free);
            return true;
        }
        return hitTerrain;
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> touches an obstacle (a collider of the mask, or lies under a terrain).</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        if (_terrain.Below(centre, radius))
            return true;
        var physics = world.GetSystem<Physics>();
        return physics != null && physics.CheckSphere(centre, radius, LayerMask);
    }
}
