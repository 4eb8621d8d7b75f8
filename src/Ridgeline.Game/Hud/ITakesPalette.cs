using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Hud;

/// <summary>
/// A component on an enemy that paints part of it in the marker palette: it paints itself each time
/// the enemy comes into play (a new copy, or one back from a pool painted under another palette),
/// and <see cref="MarkerPalette"/> repaints the standing ones when the palette changes.
/// </summary>
public interface ITakesPalette
{
    /// <summary>Paints in <paramref name="palette"/>.</summary>
    void Apply(ColourPalette palette);
}
