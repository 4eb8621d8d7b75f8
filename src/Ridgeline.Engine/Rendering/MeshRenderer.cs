using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int RegistryIndex = -1;

    /// <summary>The mesh drawn.</summary>
    [field: SerializeField] public Mesh? Mesh { get; set; }

    /// <summary>The material it is drawn with.</summary>
    [field: SerializeField] public Material? Material { get; set; }

    /// <summary>Whether the sun's shadow map sees it.</summary>
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Vegetation and small scenery that lower quality levels thin out.</summary>
    [field: SerializeField] public bool Detail { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
