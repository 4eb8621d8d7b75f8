/*
 * Drives a CarryScene through pick-ups and slot presses, then reads the marks on the two weapon
 * rows. A table of cases covers which row has the band and what each key offers, and a separate
 * test rebinds a key and reads its label. The marks are read after a step, since they follow the
 * carried weapons and the bindings frame by frame.
 */
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Hud;
using Ridgeline.Game.Tests.Carry;

namespace Ridgeline.Game.Tests.Hud;

public class WeaponRowMarkTests
{
    public static TheoryData<string, string[], bool, bool, string, string> Cases => new()
    {
        // what was done, band on the primary row, on the secondary row, key 1's words, key 2's words
        { "nothing carried", [], false, false, "", "" },
        { "rifle in hand", ["rifle"], true, false, "1  holster", "2  holster" },
        { "rifle in hand, pistol stowed", ["rifle", "pistol"], true, false, "1  holster", "2  switch" },
        { "pistol in hand, rifle stowed", ["pistol", "rifle"], false, true, "1  switch", "2  holster" },
        { "rifle stowed, hands empty", ["rifle", "stow"], false, false, "1  draw", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_row_of_the_weapon_in_hand_is_marked_and_each_key_says_what_it_would_do(string what, string[] steps, bool primaryBand, bool secondaryBand, string key1, string key2)
    {
        using var s = new CarryScene();
        foreach (var step in steps)
        {
            // A "stow" step presses slot 1 while the rifle is in hand, which puts it away, so the
            // last case ends with empty hands and "1  draw".
            if (step == "stow")
                s.C.OnWeaponSwitch(1);
            else
                s.Take(step == "rifle" ? WeaponAssets.Rifle : WeaponAssets.Pistol);
            s.Step();
        }
        // In the case with no steps this is the first frame the test itself runs, so the marks are
        // read after an update there too.
        s.Step();
        var marks = s.World.FindFirstObjectByType<WeaponRowMarks>()!;
        // The four values are compared as one tuple, so a failure names the case and prints the
        // whole row state instead of stopping at the first difference.
        Assert.True((primaryBand, secondaryBand, key1, key2) == (marks.PrimaryBand.Enabled, marks.SecondaryBand.Enabled, marks.PrimaryKey.Text, marks.SecondaryKey.Text),
            $"{what}: {(marks.PrimaryBand.Enabled, marks.SecondaryBand.Enabled, marks.PrimaryKey.Text, marks.SecondaryKey.Text)}");
    }

    [Fact]
    public void A_rebound_key_is_the_one_named()
    {
        using var s = new CarryScene();
        s.Take(WeaponAssets.Rifle);
        s.Step();
        Assert.True(Input.Of(s.World).Bindings.RebindKey(InputBindings.Actions.Switch1, KeyCode.Q, out _));
        s.Step();
        Assert.Equal("Q  holster", s.World.FindFirstObjectByType<WeaponRowMarks>()!.PrimaryKey.Text);
    }
}
