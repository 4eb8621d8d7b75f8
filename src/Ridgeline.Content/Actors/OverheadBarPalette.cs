using Ridgeline.Engine.Core;
using Ridgeline.Game.Hud;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Actors;

/// <summary>An enemy's overhead health bar in the stored palette: the fill takes the palette's bar colour, the back stays dark.</summary>
public sealed class OverheadBarPalette : Behaviour, ITakesPalette
{
    /// <summary>The bar whose fill is painted.</summary>
    public OverheadBar? Bar;

    /// <summary>The fill's place among the bar's images.</summary>
    public int FillIndex = 1;

    /// <summary>The palette last painted.</summary>
    public ColourPalette Painted { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable() => Apply(ColourPalettes.Current(World));

    /// <inheritdoc />
    public void Apply(ColourPalette palette)
    {
        Painted = palette;
        if (Bar != null)
            Bar.SetColor(FillIndex, ColourPalettes.Colours(palette).EnemyBar);
    }
}
