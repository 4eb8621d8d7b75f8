/*
 * Checks what taking a weapon does to the weapons already carried, to the ammo display, to an aim
 * in progress and to the weapon's own body and colliders. The tests build a CarryScene and call
 * Take, which makes a weapon the current pick-up item and calls OnItemEquip at once, so no walking
 * or pick-up motion is involved. Earlier Take calls build up the carried state, so their order
 * matters: a first weapon goes to the empty hand, and a second of the other type goes to the body.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.Tests.Carry;

public class EquipTests
{
    /// <summary>
    /// Constants, because attribute arguments must be known at compile time. R and BR compete for
    /// the primary place, P and MP for the secondary one.
    /// </summary>
    private const string R = WeaponAssets.Rifle;
    private const string BR = WeaponAssets.BattleRifle;
    private const string P = WeaponAssets.Pistol;
    private const string MP = WeaponAssets.MachinePistol;

    /// <summary>
    /// What the player holds before (in hand; stowed of the picked weapon's type), the weapon taken,
    /// and after: which of the earlier weapons was thrown away and where the new one went.
    /// </summary>
    [Theory]
    [InlineData("A", R, null, BR, "hand", "hand")]
    [InlineData("A", P, null, MP, "hand", "hand")]
    [InlineData("B", R, MP, P, "stowed", "stowed")]
    [InlineData("B", R, null, P, null, "stowed")]
    [InlineData("B", MP, R, BR, "stowed", "stowed")]
    [InlineData("C", null, R, BR, "stowed", "stowed")]
    [InlineData("D", null, null, P, null, "hand")]
    [InlineData("D", null, null, R, null, "hand")]
    public void Taking_a_weapon_throws_away_and_places_by_the_four_cases(string @case, string? inHand, string? stowed, string taken, string? thrown, string goesTo)
    {
        using var s = new CarryScene();
        // Taken first, with nothing carried, so it lands in the hand.
        var held = inHand != null ? s.Take(inHand) : null;
        Weapon? onBody = null;
        if (stowed != null)
        {
            // Stowed by drawing it first and switching it onto the body, or taken beside a weapon in hand.
            onBody = s.Take(stowed);
            // Reached in row C alone: the rifle went to the empty hand, and the event with 1 moves
            // it to the primary mount, which leaves the hand empty.
            if (held == null)
                s.C.OnWeaponSwitch(1);
        }
        // Guards the setup: taking the second weapon must not have displaced the first. In rows C
        // and D both sides are null.
        Assert.Same(held, s.Hand);
        var w = s.Take(taken);

        // Turns the row's words into the weapons they stand for. A null word leaves thrownWeapon
        // null, so none of the earlier weapons is expected on the floor.
        var before = new Dictionary<string, Weapon?> { ["hand"] = held, ["stowed"] = onBody };
        var thrownWeapon = thrown != null ? before[thrown] : null;
        foreach (var earlier in new[] { held, onBody })
        {
            // Without this skip an absent weapon would equal an absent thrown one and count as
            // thrown.
            if (earlier == null)
                continue;
            var isThrown = earlier == thrownWeapon;
            // A thrown weapon has no parent, is back on the pick-up layer and has a rigid body; a
            // kept one is the opposite in all three.
            Assert.True(isThrown == (earlier.Transform.Parent == null), $"case {@case}: {earlier.SceneObject.Name} thrown {isThrown}");
            Assert.Equal(isThrown ? "PickUpItem" : "Equiped", s.World.Layers.LayerToName(earlier.SceneObject.Layer));
            Assert.Equal(isThrown, earlier.GetComponent<RigidBody>() != null);
        }

        // The expected mount follows from the taken weapon's type, and the expected pose from its
        // own data, which has one for the hand and one for the body.
        var slot = w.data.weaponType == WeaponType.PrimaryWeapon ? s.Mounts.PrimaryWeaponSlots : s.Mounts.SecondaryWeaponSlot;
        var pose = goesTo == "hand" ? w.data.WeaponHolderTransform : w.data.WeaponSlotTransform;
        Assert.Same(goesTo == "hand" ? s.Mounts.WeaponHolder : slot, w.Transform.Parent);
        Assert.True(Vector3.Distance(pose.Position, w.Transform.LocalPosition) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(Transform.FromEuler(pose.Rotation), w.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Equal("Equiped", s.World.Layers.LayerToName(w.SceneObject.Layer));
        Assert.Null(w.GetComponent<RigidBody>());
        Assert.Null(s.C.currentPickUpItem);
        // Case C keeps the hands empty.
        if (@case == "C")
            Assert.Null(s.Hand);
        // No two carried weapons may share a type. In row B a rifle in hand and a pistol on the
        // body give 2 weapons and 2 types; two rifles would give 2 and 1.
        var carried = new List<Weapon?> { s.Hand, s.PrimaryStowed, s.SecondaryStowed };
        carried.RemoveAll(x => x == null);
        Assert.Equal(carried.Count, carried.Select(x => x!.data.weaponType).Distinct().Count());
    }

    [Fact]
    public void The_hud_row_of_the_type_shows_the_picture_and_counts_and_keeps_them_through_a_throw_and_a_new_pick_up()
    {
        using var s = new CarryScene();
        var c = s.C;
        var rifle = s.Take(R, current: 7, reserve: 40);
        Assert.True(c.primaryWeaponImage.Enabled);
        Assert.True(c.primaryWeaponAmmo.Enabled);
        Assert.Same(rifle.data.WeaponImage, c.primaryWeaponImage.Sprite);
        // Rounds in the magazine, then the reserve.
        Assert.Equal("7/40", c.primaryWeaponAmmo.Text);
        Assert.False(c.secondaryWeaponAmmo.Enabled);

        var battle = s.Take(BR, current: 20, reserve: 3);
        Assert.Equal("20/3", c.primaryWeaponAmmo.Text);
        // The battle rifle is of the same type, so the rifle leaves the hand, yet it keeps its own
        // counts while the row shows the new weapon's.
        Assert.Null(rifle.Transform.Parent);
        Assert.Equal((7, 40), (rifle.currentAmmo, rifle.totalAmmo));

        // The same instance again, not a fresh one, so the row must return to 7/40 from what the
        // weapon itself kept.
        s.Take(rifle);
        Assert.Equal("7/40", c.primaryWeaponAmmo.Text);
        Assert.Null(battle.Transform.Parent);
        Assert.Equal((20, 3), (battle.currentAmmo, battle.totalAmmo));
    }

    [Fact]
    public void Taking_a_weapon_while_aiming_ends_the_aim_first()
    {
        using var s = new CarryScene();
        s.Take(R);
        s.Step();
        s.C.Aim(true);
        Assert.True(s.C.isAimming);
        // The pistol goes to the body and the rifle stays in hand, and the aim still ends.
        s.Take(P);
        Assert.False(s.C.isAimming);
    }

    [Fact]
    public void A_thrown_weapon_hops_falls_and_comes_to_rest_on_the_ground_with_its_solid_box_and_its_trigger()
    {
        using var s = new CarryScene();
        var rifle = s.Take(R);
        s.Step();
        var start = rifle.Transform.Position;
        s.Take(BR);
        s.Step(3);
        Assert.True(rifle.Transform.Position.Y > start.Y, "the throw hops up first");
        var body = rifle.GetComponent<RigidBody>()!;
        // Speed alone could pass at the top of the hop, where the weapon is nearly still, so the
        // height is tested too.
        Assert.True(s.StepUntil(() => body.Velocity.Length() < 0.01f && rifle.Transform.Position.Y < 0.3f, 300));
        Assert.InRange(rifle.Transform.Position.Y, 0f, 0.3f);
        var colliders = new List<Collider>();
        rifle.SceneObject.GetComponents(colliders);
        Assert.Contains(colliders, x => x.IsTrigger && x.Enabled);
        Assert.Contains(colliders, x => !x.IsTrigger && x.Enabled);
    }

    [Fact]
    public void A_carried_weapon_has_no_volume_on_the_player()
    {
        using var s = new CarryScene();
        var rifle = s.Take(R);
        var pistol = s.Take(P);
        var colliders = new List<Collider>();
        rifle.SceneObject.GetComponents(colliders);
        pistol.SceneObject.GetComponents(colliders);
        // Assert.All passes on an empty list, so this makes sure there are colliders to check.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, x => Assert.False(x.Enabled));
    }
}
