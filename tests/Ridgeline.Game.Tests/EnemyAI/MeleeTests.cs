/*
 * Checks how an enemy's melee blow finds its targets and what they receive. Most tests place a
 * `Victim`, which records blows, near a bone of the enemy and then call the machine's non-public
 * `OnAttack` through `Strike`, so no animation is needed. The last test goes the whole way
 * instead: it sets an attack trigger and lets the animation event deliver the blow to a player's
 * health. Hand positions are read after a step and fix where the victims stand.
 */
using System.Numerics;
using System.Reflection;
using Halcyra;
using Halcyra.AIHelper;
using Ridgeline.Content;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Game.Tests.EnemyAI;

public class MeleeTests
{
    /// <summary>A damage receiver that notes every blow.</summary>
    private sealed class Victim : Behaviour, IDamageable
    {
        public readonly List<(float Damage, Vector3 Point)> Blows = [];

        public void ApplyDamage(float damage, Vector3 damagePoint) => Blows.Add((damage, damagePoint));
    }

    /// <summary>
    /// `OnAttack` is not public, so it is fetched by name and a rename shows up only when the tests
    /// run. An exception thrown inside it arrives wrapped in a `TargetInvocationException`.
    /// </summary>
    private static readonly MethodInfo OnAttack = typeof(BaseStateMachine).GetMethod("OnAttack", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void Strike(BaseStateMachine machine, MeleeAttack attack) => OnAttack.Invoke(machine, [attack]);

    /// <summary>A victim with one collider on the target layer at each point (on child objects past the first).</summary>
    private static Victim VictimAt(AIWorld w, params Vector3[] points)
    {
        var root = w.World.CreateObject("Victim");
        root.Layer = GameLayers.Player;
        root.Transform.Position = points[0];
        // Only the root carries the receiver. A blow on a limb's collider is recorded only because
        // damage finds the `Victim` on the parent.
        var victim = root.AddComponent<Victim>();
        root.AddComponent<SphereCollider>().Radius = 0.1f;
        for (var i = 1; i < points.Length; i++)
        {
            var limb = w.World.CreateObject("Limb " + i, root.Transform);
            // The layer is set on each limb as well as on the root, because the strike looks for
            // colliders on the target layer.
            limb.Layer = GameLayers.Player;
            // The world position is set after parenting, so each point is meant in world space and
            // not relative to the root.
            limb.Transform.Position = points[i];
            limb.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        return victim;
    }

    private static Vector3 Hand(BaseStateMachine machine, HumanBone bone) => machine.Animator.GetBoneTransform(bone)!.Position;

    [Theory]
    [InlineData(AttackPart.RightHand, HumanBone.RightHand, 1)]
    [InlineData(AttackPart.LeftHand, HumanBone.LeftHand, 1)]
    [InlineData(AttackPart.RightHand, HumanBone.LeftHand, 0)] // the wrong hand is too far
    [InlineData(AttackPart.Head, HumanBone.Head, 0)] // only the hands strike
    [InlineData(AttackPart.Chest, HumanBone.Chest, 0)]
    [InlineData(AttackPart.None, HumanBone.RightHand, 0)]
    public void A_blow_strikes_around_the_hand_it_names_and_no_other_part_strikes(AttackPart part, HumanBone near, int blows)
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        w.Step();
        // The victim's centre lies right at the named bone. With a strike radius of 0.2 and a
        // collider radius of 0.1, a hand more than 0.3 away cannot reach it, which decides the
        // wrong-hand row.
        var victim = VictimAt(w, Hand(machine, near));
        w.Step();

        Strike(machine, new MeleeAttack { AttackPart = part, AttackRadius = 0.2f });

        Assert.Equal(blows, victim.Blows.Count);
    }

    [Fact]
    public void Every_collider_in_the_sphere_takes_the_blow_so_two_limbs_in_reach_are_struck_twice()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null, position: new Vector3(3f, 0f, 2f));
        w.Step();
        var hand = Hand(machine, HumanBone.RightHand);
        // Two colliders lie 0.1 above and below the hand, inside the strike radius of 0.3, and the
        // third is 5 away. One victim therefore takes two blows, since hits are counted per
        // collider and not per receiver.
        var victim = VictimAt(w, hand + new Vector3(0f, 0.1f, 0f), hand - new Vector3(0f, 0.1f, 0f), hand + new Vector3(5f, 0f, 0f));
        w.Step();

        Strike(machine, new MeleeAttack { AttackPart = AttackPart.RightHand, AttackRadius = 0.3f });

        Assert.Equal(2, victim.Blows.Count);
        Assert.All(victim.Blows, b => Assert.Equal((10f, new Vector3(3f, 0f, 2f)), b)); // the enemy's own position as the damage point
    }

    [Fact]
    public void A_blow_lands_behind_the_enemy_and_while_it_is_dying_as_well()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null, AIWorld.Tuning(health: 0f), tag: "Untagged");
        w.Step();
        Assert.True(machine.IsDead);
        // The victim is set back 0.2 along z from the hand, within the strike radius of 0.4, so
        // the blow must land without a check of facing or of the enemy still being alive.
        var victim = VictimAt(w, Hand(machine, HumanBone.RightHand) - new Vector3(0f, 0f, 0.2f));
        w.Step();
        Strike(machine, new MeleeAttack { AttackPart = AttackPart.RightHand, AttackRadius = 0.4f });
        Assert.Single(victim.Blows);
    }

    [Fact]
    public void The_hit_event_of_an_attack_animation_delivers_its_blow_to_the_player_health()
    {
        using var w = new AIWorld();
        var machine = w.Enemy(null);
        w.Step();
        var player = w.World.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        player.Transform.Position = Hand(machine, HumanBone.RightHand);
        player.AddComponent<SphereCollider>().Radius = 0.2f;
        // `Health` is added before `PlayerDamageReceiver`, whose `Awake` looks it up on the same
        // object.
        var health = player.AddComponent<Health>();
        health.CurrrentHealth = 100f;
        player.AddComponent<PlayerDamageReceiver>();
        w.Step();

        machine.Animator.SetTrigger("attack1");
        // The blow belongs to the event at 0.5 seconds: at 0.45 the health is still 100, at 0.55
        // it is 90, and at 1.55 it is unchanged, so the event fired once.
        w.StepSeconds(0.45f);
        Assert.Equal(100f, health.CurrrentHealth);
        w.StepSeconds(0.1f); // the event at half a second
        Assert.Equal(90f, health.CurrrentHealth);
        w.StepSeconds(1f);
        Assert.Equal(90f, health.CurrrentHealth);
    }
}
