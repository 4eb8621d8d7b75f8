using Ridgeline.Engine.Core;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Rendering;

/// <summary>Draws a heightfield; its data's origin places it, not the object's transform.</summary>
public sealed class Terrain : Behaviour
{
    /// <summary>The heightfield.</summary>
    [field: SerializeField] public TerrainData? Data { get; set; }

    /// <summary>Material multiplied with the ground colours; null draws them as they are.</summary>
    [field: SerializeField] public Material? Material { get; set; }

    /// <summary>Ground height at a world point, or 0 without data.</summary>
    public float SampleHeight(float x, float z) => Data != null ? Data.HeightAt(x, z) : 0f;

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
