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

    /// <summary>A simpler mesh drawn instead beyond <see cref="FarDistance"/>, or null.</summary>
    [field: SerializeField] public Mesh? FarMesh { get; set; }

    /// <summary>Distance in metres where <see cref="FarMesh"/> takes over (quality levels scale it).</summary>
    [field: SerializeField] public float FarDistance { get; set; } = 80f;

    /// <summary>Whether the sun's shadow map sees it.</summary>
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Vegetation and small scenery that lower quality levels thin out.</summary>
    [field: SerializeField] public bool Detail { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
