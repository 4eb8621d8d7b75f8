using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Hud;

/// <summary>
/// An enemy's health bar in the stored palette. It paints itself each time the enemy comes into
/// play (a new copy, or one back from a pool that was painted under another palette); the HUD's
/// <see cref="MarkerPalette"/> repaints the standing ones when the palette changes.
/// </summary>
public sealed class PaletteBar : Behaviour
{
    /// <summary>The bar's fill.</summary>
    public Image? fill;

    /// <summary>The palette last painted.</summary>
    public ColourPalette Painted { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable() => Apply(ColourPalettes.Current(World));

    /// <summary>Paints the fill in <paramref name="palette"/>'s bar colour.</summary>
    public void Apply(ColourPalette palette)
    {
        Painted = palette;
        if (fill != null)
            fill.Color = ColourPalettes.WithAlpha(ColourPalettes.Colours(palette).EnemyBar, fill.Color.A);
    }
}
