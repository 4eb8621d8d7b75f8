/*
 * Opens the Level scene anew for each test and checks how a melee enemy and the player are wired:
 * layers, colliders, the way damage reaches Health, and the bar drawn from that health. The tests
 * change the world directly, by spawning, moving or damaging, then step frames before reading
 * whatever the frame updates, such as the machine's state or a bar's position. The two bar tests
 * share one pattern: on screen in front of the camera, parked when behind it.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Actors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Navigation;

namespace Ridgeline.Game.Tests.EnemyAI;

public class EnemyTemplateTests
{
    [Fact]
    public void A_shot_at_the_head_of_a_spawned_enemy_reaches_its_machine_and_its_health_bar()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        // One enemy on its own, away from the wave that gathers at the spawn point.
        var at = Ridgeline.Content.Outdoors.WorldNavigation.Snap(new Vector3(8f, 0f, 4f));
        var enemy = g.World.Instantiate(Ridgeline.Content.Scenes.EnemyTemplates.Melee(g.World), at, Quaternion.Identity);
        g.Step(2);
        var machine = enemy.GetComponent<BaseStateMachine>()!;
        Assert.Equal("Enemy", enemy.Tag);
        Assert.Equal(GameLayers.Enemy, enemy.Layer);
        Assert.NotNull(machine.CurrentState);
        Assert.True(machine.Agent == enemy.GetComponent<NavAgent>());

        var head = machine.Animator.GetBoneTransform(HumanBone.Head)!;
        var skull = head.SceneObject.GetComponent<Collider>()!;
        Assert.Equal(GameLayers.Enemy, head.SceneObject.Layer);
        // The collider sits on the head bone but must belong to the body on the enemy's root,
        // which ties a hit on the bone to the whole enemy.
        Assert.True(skull.AttachedRigidBody == enemy.GetComponent<RigidBody>());

        // A ray from above straight down onto the head strikes the head first.
        var top = head.Position + new Vector3(0f, 3f, 0f);
        // The ray starts 3 m above the head bone and runs 5 m, so it reaches 2 m past it; the mask
        // keeps every layer but the enemies' out of the result.
        Assert.True(Physics.Of(g.World).Raycast(top, -Vector3.UnitY, out var hit, 5f, 1 << GameLayers.Enemy));
        Assert.True(hit.Collider == skull);
        // Damage goes to the head's object, not the root, so the drop in the root's Health shows
        // that it is passed up: 100 - 30 = 70, and the bar fills to 70 / 100 = 0.7.
        CommonFunctions.ApplyDamage(hit.Collider!.SceneObject, 30f, hit.Point);

        var health = enemy.GetComponent<Health>()!;
        Assert.Equal(70f, health.CurrrentHealth);
        Assert.Equal(0.7f, health.HealthUI!.FillAmount, 4);
    }

    [Fact]
    public void The_player_is_a_target_whose_blows_reach_its_health_until_it_is_below_zero()
    {
        // Opened without WithUndyingPlayer, as the exact loss is measured here: 100 - 40 = 60.
        using var g = new GameWorld().Open("Level");
        g.Step();
        var player = g.Player;
        Assert.Equal(GameLayers.Player, player.Layer);
        // The sphere spans 0.5 m to 1.5 m above the player's position; Single below demands
        // exactly one collider on the player layer there.
        var found = Physics.Of(g.World).OverlapSphere(player.Transform.Position + new Vector3(0f, 1f, 0f), 0.5f, 1 << GameLayers.Player);
        Assert.True(Assert.Single(found).SceneObject == player);

        CommonFunctions.ApplyDamage(player, 40f, Vector3.Zero);
        Assert.Equal(60f, g.PlayerHealth.CurrrentHealth);
        Assert.True(player.GetComponent<IDamageable>() is PlayerController);
    }

    [Fact]
    public void An_enemy_health_bar_floats_over_its_head_and_is_parked_when_out_of_sight()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step(3);
        var enemy = g.Enemies()[0];
        var bar = enemy.GetComponent<OverheadBar>()!;
        var fill = enemy.GetComponent<Health>()!.HealthUI!;
        // The fill that Health drives must be among the images OverheadBar moves, or the bar would
        // show health in one place and float in another.
        Assert.Contains(fill, bar.Images);
        // The spawn point is in front of the over-the-shoulder camera.
        Assert.InRange(fill.Position.X, 0f, Ridgeline.Engine.UI.ReferenceScreen.Width);
        Assert.InRange(fill.Position.Y, 0f, Ridgeline.Engine.UI.ReferenceScreen.Height);

        // Local z points ahead of the camera, so -10 puts the enemy 10 m behind it.
        enemy.Transform.Position = g.World.Find(Ridgeline.Content.Outdoors.OutdoorWorld.MainCameraName)!.Transform.TransformPoint(new Vector3(0f, 0f, -10f));
        g.Step();
        Assert.Equal(OverheadBar.Parked, fill.Position);
    }

    /// <summary>
    /// A parked bar is left alone while it stays out of sight, and comes back over the head as soon
    /// as its enemy does; so does the bar of a copy whose last owner died out of sight.
    /// </summary>
    [Fact]
    public void A_parked_bar_comes_back_over_the_head_and_so_does_a_pooled_copys()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var world = g.World;
        // Without the spawner no wave enemies mix with the one copy followed here.
        world.DestroyImmediate(g.Spawner.SceneObject);
        // The camera settles behind the player first.
        g.Step(30);
        var template = Ridgeline.Content.Scenes.EnemyTemplates.Melee(world);
        var camera = world.Find(Ridgeline.Content.Outdoors.OutdoorWorld.MainCameraName)!.Transform;
        // Reads the camera at each call and snaps the point to the navigation surface, so an enemy
        // can stand there.
        Vector3 Ahead(float z) => Ridgeline.Content.Outdoors.WorldNavigation.Snap(camera.TransformPoint(new Vector3(0f, 0f, z)));
        var enemy = world.Instantiate(template, Ahead(10f), Quaternion.Identity);
        g.Step(2);
        var bar = enemy.GetComponent<OverheadBar>()!;
        AssertOverHead(bar);

        enemy.Transform.Position = camera.TransformPoint(new Vector3(0f, 0f, -10f));
        // More than one frame, so the bar must stay parked as well as get there.
        g.Step(3);
        Assert.All(bar.Images, image => Assert.Equal(OverheadBar.Parked, image.Position));

        enemy.Transform.Position = Ahead(10f);
        g.Step();
        AssertOverHead(bar);

        enemy.Transform.Position = camera.TransformPoint(new Vector3(0f, 0f, -10f));
        g.Step(2);
        Assert.All(bar.Images, image => Assert.Equal(OverheadBar.Parked, image.Position));
        // The enemy goes while its bar is parked; a copy that kept this parked state into its next
        // life would fail the last check.
        world.DestroyImmediate(enemy);
        var copy = world.Instantiate(template, Ahead(12f), Quaternion.Identity);
        g.Step(2);
        AssertOverHead(copy.GetComponent<OverheadBar>()!);
    }

    private static void AssertOverHead(OverheadBar bar)
    {
        // Position is an image's corner, so half the size is added: an image at (100, 50) sized 40
        // by 10 has its centre at (120, 55).
        var centre = bar.Images[0].Position + bar.Images[0].Size * 0.5f;
        Assert.InRange(centre.X, 0f, Ridgeline.Engine.UI.ReferenceScreen.Width);
        Assert.InRange(centre.Y, 0f, Ridgeline.Engine.UI.ReferenceScreen.Height);
        // Images may differ in size, so their centres are compared, not their corners, and without
        // tolerance.
        foreach (var image in bar.Images)
            Assert.Equal(centre, image.Position + image.Size * 0.5f);
    }
}
