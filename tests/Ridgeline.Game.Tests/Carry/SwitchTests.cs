/*
 * Checks the two halves of a weapon switch: OnSwitch turns a request into an animator trigger, and
 * OnWeaponSwitch, the event in the motion, moves weapons between the hand and the body. In both, 1
 * asks for the primary and 2 for the secondary. Carrying sets up the starting state by calling the
 * event directly, without a motion. Some tests call one half alone, while others run frames so
 * that the trigger, the motion and the event follow one another.
 */
using Halcyra;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Carry;

public class SwitchTests
{
    /// <summary>
    /// The odd spelling must stay, because parameter ids are looked up from these strings.
    /// </summary>
    private static readonly string[] Triggers = ["primarySwitch", "primarySwitch2", "secodarySwitch", "secodarySwitch2"];

    /// <summary>Carries what a row names: in hand "P", "S" or "-" (and "X" for a weapon of neither type); stowed primary and secondary.</summary>
    private static CarryScene Carrying(string inHand, bool primaryStowed, bool secondaryStowed)
    {
        var s = new CarryScene();
        if (primaryStowed)
        {
            // The rifle goes to the empty hand, and the event then puts it on the body.
            s.Take(WeaponAssets.Rifle);
            s.C.OnWeaponSwitch(1);
        }
        if (secondaryStowed)
        {
            s.Take(WeaponAssets.Pistol);
            // The event runs just when the pistol landed in the hand and has to be stowed.
            if (s.Hand != null && s.Hand.data.weaponType == WeaponType.SecondaryWeapon)
                s.C.OnWeaponSwitch(2);
        }
        switch (inHand)
        {
            case "P":
                // Placed directly rather than through Take, which would throw away a stowed weapon
                // of the same type. That way "P" can stand beside a stowed primary, as one row
                // with index 2 needs.
                s.C.EquipWeapon(s.Lay(WeaponAssets.BattleRifle), s.Mounts.WeaponHolder, default, default);
                break;
            case "S":
                s.C.EquipWeapon(s.Lay(WeaponAssets.MachinePistol), s.Mounts.WeaponHolder, default, default);
                break;
            case "X":
                var odd = s.Lay(WeaponAssets.BattleRifle);
                // A new data object, so the one the battle rifle came with is left unchanged.
                odd.data = new WeaponData { weaponType = (WeaponType)7 };
                odd.Transform.SetParent(s.Mounts.WeaponHolder);
                break;
        }
        return s;
    }

    /// <summary>
    /// With P or S in hand the trigger is named after that weapon, and ends in 2 when the other
    /// type is asked for and is stowed. With X in hand it is named after the type asked for. Empty
    /// hands do the same if that type is stowed, and otherwise set nothing, as do 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, "-", true, false, "primarySwitch")]
    [InlineData(1, "-", false, true, null)]
    [InlineData(1, "S", true, false, "secodarySwitch2")]
    [InlineData(1, "S", false, false, "secodarySwitch")]
    [InlineData(1, "P", false, true, "primarySwitch")]
    [InlineData(1, "X", true, true, "primarySwitch")]
    [InlineData(2, "-", false, true, "secodarySwitch")]
    [InlineData(2, "-", true, false, null)]
    [InlineData(2, "P", false, true, "primarySwitch2")]
    [InlineData(2, "P", true, false, "primarySwitch")]
    [InlineData(2, "S", true, false, "secodarySwitch")]
    [InlineData(2, "X", true, true, "secodarySwitch")]
    [InlineData(0, "P", false, true, null)]
    [InlineData(3, "-", true, true, null)]
    public void A_switch_request_sets_the_trigger_that_fits_the_carried_weapons(int index, string inHand, bool primaryStowed, bool secondaryStowed, string? expected)
    {
        using var s = Carrying(inHand, primaryStowed, secondaryStowed);
        s.C.OnSwitch(index);
        // Reads all four triggers, so an extra one fails too, and does so before any frame in
        // which the animator could use one up.
        var set = Triggers.Where(t => s.C.animator.IsTriggerSet(Animator.ParameterId(t))).ToArray();
        Assert.Equal(expected != null ? [expected] : Array.Empty<string>(), set);
    }

    [Fact]
    public void A_swap_motion_stows_the_weapon_in_hand_then_draws_the_other_and_refuses_switches_while_it_runs()
    {
        using var s = Carrying("P", primaryStowed: false, secondaryStowed: true);
        var primary = s.Hand!;
        var secondary = s.SecondaryStowed!;
        var seen = new List<string>();
        s.C.OnSwitch(2);
        // At least two states must be seen before the loop may end, since isSwitching is still
        // false until the motion starts. The 200 frames bound a motion that never comes.
        for (var frame = 0; frame < 200 && (seen.Count < 2 || s.C.isSwitching); frame++)
        {
            // Asking to switch back while the motion runs does nothing.
            if (s.C.isSwitching)
                s.Scene.Keys.Press(KeyCode.Alpha1);
            s.Step();
            s.Scene.Keys.Release(KeyCode.Alpha1);
            // Weapon in hand plus whether a switch runs; a state is recorded when it differs from
            // the last one.
            var state = (s.Hand == primary ? "P" : s.Hand == secondary ? "S" : "-") + (s.C.isSwitching ? " switching" : "");
            if (seen.Count == 0 || seen[^1] != state)
                seen.Add(state);
        }
        // Frames before the motion starts read "P" and are dropped, as their number does not
        // matter.
        Assert.Equal(["P switching", "- switching", "S switching", "S"], seen.SkipWhile(x => x == "P"));
        Assert.Same(s.Mounts.PrimaryWeaponSlots, primary.Transform.Parent);
        Assert.Same(s.Mounts.WeaponHolder, secondary.Transform.Parent);
        // A trigger left set, for instance by the refused key 1, would start another switch later.
        Assert.DoesNotContain(Triggers, t => s.C.animator.IsTriggerSet(Animator.ParameterId(t)));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void With_empty_hands_and_a_stowed_primary_only_key_1_draws_it_through_the_motion(int index, bool draws)
    {
        using var s = Carrying("-", primaryStowed: true, secondaryStowed: false);
        var rifle = s.PrimaryStowed!;
        var key = index == 1 ? KeyCode.Alpha1 : KeyCode.Alpha2;
        s.Scene.Keys.Press(key);
        s.Step();
        s.Scene.Keys.Release(key);
        // For key 2 this runs through all 120 frames and returns false, which is the expected
        // answer.
        var drawn = s.StepUntil(() => s.Hand == rifle, 120);
        Assert.Equal(draws, drawn);
        Assert.True(s.StepUntil(() => !s.C.isSwitching, 120));
        Assert.Equal(draws, s.Hand == rifle);
    }

    [Fact]
    public void The_switch_event_with_nothing_to_move_does_nothing()
    {
        using var s = Carrying("-", primaryStowed: false, secondaryStowed: false);
        s.C.OnWeaponSwitch(1);
        s.C.OnWeaponSwitch(2);
        Assert.Null(s.Hand);
        // A secondary on the primary mount is not drawn as a primary.
        var pistol = s.Lay(WeaponAssets.Pistol);
        // A secondary put on the primary mount: the event must look at the weapon's type, not just
        // at the mount.
        s.C.EquipWeapon(pistol, s.Mounts.PrimaryWeaponSlots, default, default);
        s.C.OnWeaponSwitch(1);
        Assert.Same(s.Mounts.PrimaryWeaponSlots, pistol.Transform.Parent);
    }

    [Fact]
    public void A_weapons_own_graph_stays_on_the_character_after_the_weapon_is_stowed()
    {
        using var s = Carrying("-", primaryStowed: false, secondaryStowed: false);
        // Shares the player's parameters and layers, so the motions still work and the graph
        // differs by identity alone.
        var own = new AnimationGraph("RifleGraph", GameAnimations.Player.Parameters, GameAnimations.Player.Layers);
        var rifle = s.Lay(WeaponAssets.Rifle);
        rifle.animator = own;
        s.Take(rifle);
        s.Step();
        Assert.Same(own, s.C.animator.Graph);
        s.C.OnWeaponSwitch(1);
        s.Step(3);
        Assert.Null(s.Hand);
        // Stowing does not bring back the graph used before the weapon was taken.
        Assert.Same(own, s.C.animator.Graph);
    }
}
