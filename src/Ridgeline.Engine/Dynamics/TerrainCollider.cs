using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// The ground of a heightfield, exactly the surface the terrain draws (two triangles per cell).
/// Like the drawn terrain, its data's origin places it, not the object's transform. Rays hit it
/// from above; a volume below the surface counts as touching it.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [SerializeField] private TerrainData? _terrainData;

    internal TerrainStream? Stream;

    /// <summary>The heightfield.</summary>
    public TerrainData? TerrainData
    {
        get => _terrainData;
        set
        {
            if (ReferenceEquals(_terrainData, value))
                return;
            _terrainData = value;
            ShapeChanged();
        }
    }

    internal override ColliderForm Form => ColliderForm.Terrain;
}
