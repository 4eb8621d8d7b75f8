/*
 * Checks which item the controller holds as current and what the prompt's panel, text and picture
 * show for it. Trigger reports drive this: a stay report makes an item current and an exit clears
 * the prompt, so several tests lay a weapon at Near and advance by single physics steps to see one
 * round of reports at a time. Others set the current item or call the controller's methods
 * themselves. Taking the item clears the prompt and the current item together.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.Carry;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters for the byte count taken
/// in the last test.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class PickUpPromptTests
{
    /// <summary>
    /// Near lies 0.6 m ahead of the player, inside reach of the trigger; Far is 30 m ahead, so
    /// moving a weapon there makes it leave.
    /// </summary>
    private static readonly Vector3 Near = new(0f, 0.05f, 0.6f);
    private static readonly Vector3 Far = new(0f, 0.05f, 30f);

    [Fact]
    public void Walking_into_a_weapon_shows_its_name_and_picture_and_walking_out_leaves_one_space()
    {
        using var s = new CarryScene();
        var c = s.C;
        Assert.False(c.pickupItemPanel.ActiveSelf);
        // The cleared text is one space, which differs from the empty text of an item without a
        // name.
        Assert.Equal(" ", c.itemText.Text);

        var rifle = s.Lay(WeaponAssets.Rifle, Near);
        s.StepPhysics();
        Assert.Same(rifle.SceneObject, c.currentPickUpItem);
        Assert.True(c.pickupItemPanel.ActiveSelf);
        Assert.Equal("Assault Rifle", c.itemText.Text);
        // Checked before the comparison below, which two nulls would also pass.
        Assert.NotNull(c.itemImage.Sprite);
        Assert.Same(rifle.data.WeaponImage, c.itemImage.Sprite);

        // The move itself changes nothing in the prompt; the exit is reported in the next physics
        // step.
        rifle.Transform.Position = Far;
        s.StepPhysics();
        Assert.Null(c.currentPickUpItem);
        Assert.False(c.pickupItemPanel.ActiveSelf);
        Assert.Equal(" ", c.itemText.Text);
        Assert.Null(c.itemImage.Sprite);
    }

    [Fact]
    public void Of_two_items_touched_leaving_either_clears_the_prompt_until_the_others_next_stay_report()
    {
        using var s = new CarryScene();
        var c = s.C;
        var rifle = s.Lay(WeaponAssets.Rifle, Near);
        var pistol = s.Lay(WeaponAssets.Pistol, new Vector3(0.4f, 0.05f, 0.5f));
        s.StepPhysics();
        var current = c.currentPickUpItem;
        // Both weapons report in the same step and the later report wins. The test does not rely
        // on their order and accepts either.
        Assert.True(current == rifle.SceneObject || current == pistol.SceneObject);
        Assert.Equal(current!.GetComponent<Weapon>()!.data.WeaponName, c.itemText.Text);

        // The one not shown leaves: its exit comes after the other's stay, so the prompt goes.
        var leaving = current == rifle.SceneObject ? pistol : rifle;
        var staying = current == rifle.SceneObject ? rifle : pistol;
        leaving.Transform.Position = Far;
        s.StepPhysics();
        Assert.Null(c.currentPickUpItem);
        Assert.False(c.pickupItemPanel.ActiveSelf);
        Assert.Equal(" ", c.itemText.Text);

        // No exit comes in this step, so the staying weapon's report stands.
        s.StepPhysics();
        Assert.Same(staying.SceneObject, c.currentPickUpItem);
        Assert.Equal(staying.data.WeaponName, c.itemText.Text);
    }

    [Fact]
    public void Colliders_on_other_layers_are_ignored()
    {
        using var s = new CarryScene();
        var crate = s.World.CreateObject("Crate");
        crate.Transform.Position = Near;
        var box = crate.AddComponent<BoxCollider>();
        // The box is a trigger at the spot where a weapon would be noticed, but its layer is not
        // the pick-up layer.
        box.IsTrigger = true;
        s.StepPhysics(2);
        Assert.Null(s.C.currentPickUpItem);
        Assert.False(s.C.pickupItemPanel.ActiveSelf);
    }

    [Fact]
    public void An_item_without_the_weapon_tag_shows_its_prompt_and_keeps_it_when_the_pick_up_event_comes()
    {
        using var s = new CarryScene();
        var c = s.C;
        var rifle = s.Lay(WeaponAssets.Rifle, Near);
        // The prompt does not depend on the tag, but OnItemEquip does: below, the weapon is
        // neither taken nor dropped from the prompt.
        rifle.SceneObject.Tag = "Untagged";
        s.StepPhysics();
        Assert.Equal("Assault Rifle", c.itemText.Text);

        c.OnItemEquip();
        Assert.Null(s.Hand);
        Assert.Null(rifle.Transform.Parent);
        Assert.Same(rifle.SceneObject, c.currentPickUpItem);
        Assert.True(c.pickupItemPanel.ActiveSelf);
        Assert.Equal("Assault Rifle", c.itemText.Text);
    }

    [Fact]
    public void An_item_that_gives_no_name_shows_an_empty_text_and_no_picture()
    {
        using var s = new CarryScene();
        var item = s.World.CreateObject("Stone");
        item.Layer = s.World.Layers.NameToLayer("PickUpItem");
        // Set by hand, since the object has no collider to report it, and no Weapon to give a name
        // or picture.
        s.C.currentPickUpItem = item;
        s.C.ShowPickUpMenu();
        Assert.True(s.C.pickupItemPanel.ActiveSelf);
        Assert.Equal("", s.C.itemText.Text);
        Assert.Null(s.C.itemImage.Sprite);
    }

    [Fact]
    public void The_pick_up_motion_takes_the_touched_weapon_at_its_event_and_hides_the_prompt()
    {
        using var s = new CarryScene();
        var rifle = s.Lay(WeaponAssets.Rifle, Near);
        s.StepPhysics();
        s.Scene.Keys.Press(Ridgeline.Engine.Inputs.KeyCode.E);
        s.Step();
        s.Scene.Keys.Release(Ridgeline.Engine.Inputs.KeyCode.E);
        // The key starts the motion; the weapon changes hands later, at the motion's event, so the
        // hand is still empty after this frame.
        Assert.Null(s.Hand);
        Assert.True(s.StepUntil(() => s.Hand == rifle, 120));
        Assert.False(s.C.pickupItemPanel.ActiveSelf);
        Assert.Equal(" ", s.C.itemText.Text);
        Assert.Null(s.C.currentPickUpItem);
        // The weapon in the hands no longer reports itself as an item to take.
        s.Step(10);
        Assert.Null(s.C.currentPickUpItem);
        Assert.False(s.C.pickupItemPanel.ActiveSelf);
    }

    [Fact]
    public void A_weapon_thrown_away_beside_the_player_is_the_current_item_at_its_next_stay_report()
    {
        using var s = new CarryScene();
        var rifle = s.Take(WeaponAssets.Rifle);
        s.Step();
        // Of the same type as the rifle in hand, so the rifle is thrown and lands within the
        // player's reach.
        var battleRifle = s.Take(WeaponAssets.BattleRifle);
        Assert.Same(battleRifle, s.Hand);
        // Taking clears the current item, and no physics step has run since to report the rifle.
        Assert.Null(s.C.currentPickUpItem);
        s.StepPhysics();
        Assert.Same(rifle.SceneObject, s.C.currentPickUpItem);
        Assert.True(s.C.pickupItemPanel.ActiveSelf);
        Assert.Equal("Assault Rifle", s.C.itemText.Text);
        Assert.Contains(rifle, WeaponSummary.Dropped(s.World));
    }

    [Fact]
    public void Standing_in_an_items_trigger_with_a_weapon_in_hand_and_aiming_allocates_nothing_per_frame()
    {
        using var s = new CarryScene();
        s.Take(WeaponAssets.Rifle);
        s.Lay(WeaponAssets.Pistol, Near);
        s.Step();
        s.C.Aim(true);
        // Lets the prompt appear and the aim settle, so that work done once falls outside the
        // measured frames.
        s.Step(60);
        var allocated = AllocationMeter.BytesOf(() =>
        {
            s.Step(120);
        });
        // Prompt and aim must still be active, or the zero below would say nothing about them.
        Assert.True(s.C.pickupItemPanel.ActiveSelf);
        Assert.True(s.C.isAimming);
        Assert.Equal(0, allocated);
    }
}
