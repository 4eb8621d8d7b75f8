namespace Ridgeline.Desktop.Rendering;

/// <summary>What a quality level means on the desktop.</summary>
/// <param name="Shadows">Whether the sun casts shadows.</param>
/// <param name="ShadowMapSize">Shadow map side in pixels.</param>
/// <param name="ShadowRange">Metres of the view the shadow map covers.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn (fog hides the edge).</param>
/// <param name="DetailDensity">Fraction of detail props (bushes) drawn.</param>
/// <param name="ResolutionScale">The 3D view's resolution against the window's.</param>
/// <param name="LodScale">Multiplier of the distances where props switch to their far meshes.</param>
/// <param name="Msaa">Whether the window asks for 4× multisampling when it opens.</param>
/// <param name="ShadowTaps">Shadow map samples a shaded pixel takes (4 or 9): the softness of a shadow's edge.</param>
internal readonly record struct QualityProfile(bool Shadows, int ShadowMapSize, float ShadowRange, float DrawDistance, float DetailDensity, float ResolutionScale, float LodScale, bool Msaa,
    int ShadowTaps = 9)
{
    public static QualityProfile For(int level) => level switch
    {
        // Full resolution: under a software rasteriser the stretch of a smaller view onto the
        // window costs more than the pixels it saves at three quarters.
        <= 0 => new(false, 0, 0f, 160f, 0.25f, 1f, 0.6f, false),
        1 => new(false, 0, 0f, 260f, 0.6f, 1f, 1f, false),
        // Shadowed levels leave multisampling off: a software rasteriser does it sample by sample,
        // which cost them half their frame. The shadow map covers what a third-person view looks
        // at closely, at about 6 cm (High) and 5 cm (Ultra) a texel.
        2 => new(true, 1024, 60f, 400f, 1f, 1f, 1.5f, false, ShadowTaps: 4),
        _ => new(true, 2048, 100f, 600f, 1f, 1f, 2.5f, false),
    };
}
