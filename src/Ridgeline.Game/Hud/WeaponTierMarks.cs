/*
 * Each frame packs the tiers of the primary and secondary weapons into one number per row, and
 * rewrites a row's label only when that number changes.
 */
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Hud;

/// <summary>Beside each weapon row, the upgrades its weapon carries ("DMG 2  MAG 1  RLD 3"), empty for a weapon never upgraded.</summary>
public sealed class WeaponTierMarks : Behaviour
{
    public PlayerController? player;
    public Label? primary;
    public Label? secondary;

    /// <summary>
    /// Zero stands for a weapon without tiers or no weapon, so -1 makes the first Refresh write the
    /// label even then, clearing any text it began with.
    /// </summary>
    private int _shownPrimary = -1;
    private int _shownSecondary = -1;

    protected override void LateUpdate()
    {
        if (player == null)
            return;
        Refresh(primary, Carried.Of(player, WeaponType.PrimaryWeapon), ref _shownPrimary);
        Refresh(secondary, Carried.Of(player, WeaponType.SecondaryWeapon), ref _shownSecondary);
    }

    private static void Refresh(Label? label, Weapon? weapon, ref int shown)
    {
        // Returns before shown is updated, so a label assigned later still gets its text.
        if (label == null)
            return;
        var tiers = weapon != null ? WeaponTiers.Find(weapon) : null;
        var packed = tiers != null ? EconomySave.PackTiers(tiers.Damage, tiers.Magazine, tiers.Reload) : 0;
        if (packed == shown)
            return;
        shown = packed;
        Span<char> buffer = stackalloc char[40];
        var line = new TextLine(buffer);
        if (tiers != null)
        {
            Part(ref line, "DMG ", tiers.Damage);
            Part(ref line, "MAG ", tiers.Magazine);
            Part(ref line, "RLD ", tiers.Reload);
        }
        label.SetText(line.Text);
    }

    /// <summary>
    /// Takes the line by ref because TextLine is a struct: a copy would lose the advanced length.
    /// Tiers of zero or less are skipped, and the gap is added only after earlier text, so 2, 0, 3
    /// gives "DMG 2  RLD 3".
    /// </summary>
    private static void Part(ref TextLine line, string name, int tier)
    {
        if (tier <= 0)
            return;
        if (line.Text.Length > 0)
            line.Append("  ");
        line.Append(name);
        line.Append(tier);
    }
}
