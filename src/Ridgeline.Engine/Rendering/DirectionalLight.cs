using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>The sun: light from far away along its object's forward (+Z) axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Light colour.</summary>
    [field: SerializeField] public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    [field: SerializeField] public float Intensity { get; set; } = 1f;

    /// <summary>Whether it casts shadows at quality levels that draw them.</summary>
    [field: SerializeField] public bool Shadows { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
