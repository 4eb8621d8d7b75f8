using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>
/// A scene's look: sky gradient, ambient light and fog. The most recently enabled one applies; with
/// none, the host uses these defaults.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    /// <summary>Sky colour straight up.</summary>
    [field: SerializeField] public Color SkyZenith { get; set; } = new(0.22f, 0.45f, 0.80f);

    /// <summary>Sky colour at the horizon.</summary>
    [field: SerializeField] public Color SkyHorizon { get; set; } = new(0.70f, 0.82f, 0.93f);

    /// <summary>Colour below the horizon, where no ground is drawn.</summary>
    [field: SerializeField] public Color SkyGround { get; set; } = new(0.36f, 0.40f, 0.42f);

    /// <summary>Apparent size of the sun's disc, 0 for none.</summary>
    [field: SerializeField] public float SunSize { get; set; } = 1f;

    /// <summary>Ambient light from above.</summary>
    [field: SerializeField] public Color AmbientSky { get; set; } = new(0.42f, 0.48f, 0.58f);

    /// <summary>Ambient light from below.</summary>
    [field: SerializeField] public Color AmbientGround { get; set; } = new(0.25f, 0.23f, 0.20f);

    /// <summary>Whether distant things fade into the fog colour.</summary>
    [field: SerializeField] public bool Fog { get; set; } = true;

    /// <summary>Fog colour; usually the horizon's.</summary>
    [field: SerializeField] public Color FogColor { get; set; } = new(0.70f, 0.82f, 0.93f);

    /// <summary>Distance where fog begins, in metres.</summary>
    [field: SerializeField] public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog hides everything, in metres.</summary>
    [field: SerializeField] public float FogEnd { get; set; } = 300f;

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
