using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;
using Ridgeline.Game.EnemyAI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Hud;

/// <summary>
/// Paints the HUD's markers and the live enemies' bars in the stored palette, and swaps the markers
/// whose colour carries meaning to their colour-free shapes. Only colours' red, green and blue are
/// set: the fades the display runs on alpha go on as they were. A palette chosen on a page over the
/// paused level shows at once.
/// </summary>
public sealed class MarkerPalette : Behaviour
{
    public Image? hitMarker;
    public Image? killMarker;
    public Image? hitDirection;
    public Image? hitFlash;
    public List<Image> threatArrows = [];

    /// <summary>The shapes the standard palette draws (the designer's own).</summary>
    public Sprite? killSprite;
    public Sprite? threatSprite;
    public Sprite? damageSprite;

    /// <summary>The shapes every other palette draws: a solid cross, an outlined arrow, an outlined chevron.</summary>
    public Sprite? shapedKillSprite;
    public Sprite? shapedThreatSprite;
    public Sprite? shapedDamageSprite;

    private ColourPalette? _applied;

    /// <summary>The palette the display shows now; null before the first frame.</summary>
    public ColourPalette? Applied => _applied;

    /// <summary>A page over a paused game changes it.</summary>
    public MarkerPalette() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Start() => Apply(ColourPalettes.Current(World));

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var palette = ColourPalettes.Current(World);
        if (palette != _applied)
            Apply(palette);
    }

    private void Apply(ColourPalette palette)
    {
        _applied = palette;
        var colours = ColourPalettes.Colours(palette);
        var shaped = ColourPalettes.Shaped(palette);
        Paint(hitMarker, colours.Hit, null);
        Paint(killMarker, colours.Kill, shaped ? shapedKillSprite : killSprite);
        Paint(hitDirection, colours.Damage, shaped ? shapedDamageSprite : damageSprite);
        Paint(hitFlash, colours.Flash, null);
        foreach (var arrow in threatArrows)
            Paint(arrow, colours.Threat, shaped ? shapedThreatSprite : threatSprite);

        // The enemies standing now; a copy coming in later (or back from a pool) paints itself.
        var roster = EnemyRoster.Find(World);
        if (roster == null)
            return;
        var members = roster.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var bar = members[i].GetComponent<ITakesPalette>();
            if (bar != null)
                bar.Apply(palette);
        }
    }

    private static void Paint(Image? image, Color colour, Sprite? sprite)
    {
        if (image == null)
            return;
        image.Color = ColourPalettes.WithAlpha(colour, image.Color.A);
        if (sprite != null)
            image.Sprite = sprite;
    }
}
