using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Settings;

/// <summary>The colour sets the HUD's markers and the enemies' bars are drawn in.</summary>
public enum ColourPalette
{
    /// <summary>The game's own colours and shapes.</summary>
    Standard = 0,

    /// <summary>For players who see green weakly or not at all: yellow, vermilion and sky blue.</summary>
    Deuteranopia = 1,

    /// <summary>For players who see red weakly or not at all: yellow, orange and sky blue; no dark reds.</summary>
    Protanopia = 2,

    /// <summary>For players who see blue weakly or not at all: red, pink and bluish green.</summary>
    Tritanopia = 3,
}

/// <summary>The colours one palette gives each marker; alpha stays the marker's own.</summary>
public readonly record struct MarkerColours(Color Hit, Color Kill, Color Damage, Color Threat, Color EnemyBar, Color Flash);

/// <summary>
/// The colour-blind-safe palettes under a store key of their own. Every palette but the standard
/// one also switches the markers whose colour carries meaning to shapes that say it without colour:
/// the kill marker becomes a solid cross, the threat arrows and the blow's chevron get a dark outline.
/// </summary>
public static class ColourPalettes
{
    /// <summary>Store key of the palette: 0 standard, 1 deuteranopia, 2 protanopia, 3 tritanopia.</summary>
    public const string PaletteKey = "ColourPalette";

    /// <summary>Every palette, in the order the settings' button steps through them.</summary>
    public static readonly ColourPalette[] All = [ColourPalette.Standard, ColourPalette.Deuteranopia, ColourPalette.Protanopia, ColourPalette.Tritanopia];

    /// <summary>The colour of an enemy's bar's dark back, which every palette's bar must stand out from.</summary>
    public static readonly Color EnemyBarBack = new(0.08f, 0.08f, 0.08f, 0.8f);

    private static readonly MarkerColours StandardColours = new(
        Hit: new Color(1f, 1f, 1f),
        Kill: new Color(1f, 0.18f, 0.14f),
        Damage: new Color(1f, 0.22f, 0.16f),
        Threat: new Color(1f, 0.62f, 0.12f),
        EnemyBar: new Color(0.85f, 0.16f, 0.12f),
        Flash: new Color(0.85f, 0.04f, 0.03f));

    // Picked from the colours of Okabe and Ito's universal design set, so that each pair stays far
    // apart once the deficiency's simulation has taken away what the player cannot see.
    private static readonly MarkerColours DeuteranopiaColours = new(
        Hit: new Color(1f, 1f, 1f),
        Kill: new Color(0.94f, 0.89f, 0.26f),
        Damage: new Color(0.84f, 0.37f, 0f),
        Threat: new Color(0.34f, 0.71f, 0.91f),
        EnemyBar: new Color(0.9f, 0.6f, 0f),
        Flash: new Color(0.84f, 0.37f, 0f));

    // Reds look nearly black to a protanope, so nothing here leans on red at all.
    private static readonly MarkerColours ProtanopiaColours = new(
        Hit: new Color(1f, 1f, 1f),
        Kill: new Color(0.94f, 0.89f, 0.26f),
        Damage: new Color(0.9f, 0.6f, 0f),
        Threat: new Color(0.34f, 0.71f, 0.91f),
        EnemyBar: new Color(0.94f, 0.89f, 0.26f),
        Flash: new Color(0.9f, 0.6f, 0f));

    private static readonly MarkerColours TritanopiaColours = new(
        Hit: new Color(1f, 1f, 1f),
        Kill: new Color(1f, 0.18f, 0.14f),
        Damage: new Color(0.95f, 0.35f, 0.75f),
        Threat: new Color(0f, 0.62f, 0.45f),
        EnemyBar: new Color(1f, 0.18f, 0.14f),
        Flash: new Color(0.85f, 0.04f, 0.03f));

    /// <summary>The colours of a palette.</summary>
    public static MarkerColours Colours(ColourPalette palette) => palette switch
    {
        ColourPalette.Deuteranopia => DeuteranopiaColours,
        ColourPalette.Protanopia => ProtanopiaColours,
        ColourPalette.Tritanopia => TritanopiaColours,
        _ => StandardColours,
    };

    /// <summary>Whether a palette draws the markers with their colour-free shapes as well.</summary>
    public static bool Shaped(ColourPalette palette) => palette != ColourPalette.Standard;

    /// <summary>What the palette's button says.</summary>
    public static string Text(ColourPalette palette) => palette switch
    {
        ColourPalette.Deuteranopia => "Deuteranopia",
        ColourPalette.Protanopia => "Protanopia",
        ColourPalette.Tritanopia => "Tritanopia",
        _ => "Standard",
    };

    /// <summary>
    /// The stored palette; standard unless chosen. A value the game never writes is warned about and
    /// reset, so a damaged store shows the standard colours rather than an unknown set.
    /// </summary>
    public static ColourPalette Current(World world)
    {
        var store = world.Store;
        if (!store.HasKey(PaletteKey))
            return ColourPalette.Standard;
        var value = store.GetInt(PaletteKey, int.MinValue);
        if (value is >= 0 and <= 3)
            return (ColourPalette)value;
        var was = value == int.MinValue ? "not a whole number" : $"{value}, not 0 to 3";
        world.Log.Warning($"Stored setting \"{PaletteKey}\" was {was}; it is reset to standard.");
        store.DeleteKey(PaletteKey);
        store.Flush();
        return ColourPalette.Standard;
    }

    /// <summary>Stores a palette and makes it durable at once.</summary>
    public static void Set(World world, ColourPalette palette)
    {
        world.Store.SetInt(PaletteKey, Enum.IsDefined(palette) ? (int)palette : 0);
        world.Store.Flush();
    }

    /// <summary>The palette after <paramref name="palette"/>, as the settings' button steps.</summary>
    public static ColourPalette Next(ColourPalette palette) => All[(Array.IndexOf(All, palette) + 1) % All.Length];

    /// <summary><paramref name="colour"/>'s red, green and blue with <paramref name="alpha"/> kept.</summary>
    public static Color WithAlpha(Color colour, float alpha) => new(colour.R, colour.G, colour.B, alpha);
}
