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

    /// <summary>
    /// How much of it the view leaves out, from 0 (drawn whole) to 1 (not drawn, shadow and all):
    /// the host drops that share of its pixels in a fixed screen pattern, so what stands behind
    /// shows through (a host that cannot dither it may leave it out from half faded). Out-of-range
    /// values are taken as the nearer end.
    /// </summary>
    public float Fade
    {
        get => _fade;
        set => _fade = value >= 1f ? 1f : value > 0f ? value : 0f;
    }

    private float _fade;

    /// <summary>Whether the sun's shadow map sees it.</summary>
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>Vegetation and small scenery that lower quality levels thin out.</summary>
    [field: SerializeField] public bool Detail { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
