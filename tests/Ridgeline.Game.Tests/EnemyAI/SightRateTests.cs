using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.EnemyAI;

public class SightRateTests
{
    private const int Frames = 12;

    /// <summary>
    /// How often an enemy looks: every frame near the camera, in view or not; at its pose's rate in
    /// view beyond the full-rate distance (exactly at it still full); at its move rate out of view
    /// and away from the camera.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, Frames)]
    [InlineData(10f, 15f, Frames)] // exactly at the full-rate distance
    [InlineData(10f, 15.5f, Frames / 2)] // just past it: every 2nd frame
    [InlineData(10f, 31f, Frames / 3)]
    [InlineData(-5f, 1f, Frames)] // out of view, but near the camera
    [InlineData(-12f, 1f, Frames / 4)] // out of view and away: the move rate
    public void An_enemy_looks_at_the_rate_of_its_pose_when_far_and_of_its_moves_when_unseen(float ahead, float focusDistance, int looks)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var world = g.World;
        world.DestroyImmediate(g.Spawner.SceneObject);
        g.Step(30);
        var camera = world.Find(OutdoorWorld.MainCameraName)!.Transform;
        var at = WorldNavigation.Snap(camera.TransformPoint(new Vector3(0f, 0f, ahead)));
        // Whole metres across the ground, so the distance to the focus below comes out exact.
        at = new Vector3(MathF.Round(at.X), at.Y, MathF.Round(at.Z));
        var enemy = world.Instantiate(EnemyTemplates.Melee(world), at, Quaternion.Identity);
        var machine = enemy.GetComponent<BaseStateMachine>()!;
        g.Step();
        machine.Agent.Speed = 0f;
        // Pose distances from a point of the test's own, so a distance is exact; the view stays the camera's.
        var focus = world.CreateObject("Focus").Transform;
        AnimationSystem.Of(world).PoseFocus = focus;
        var seen = 0;
        for (var i = 0; i < Frames + 4; i++)
        {
            enemy.Transform.Position = at;
            focus.Position = at + new Vector3(focusDistance, 0f, 0f);
            g.Step();
            if (i >= 4 && machine.LooksThisFrame)
                seen++;
        }
        Assert.Equal(looks, seen);
    }

    /// <summary>A far enemy in view that looks every 3rd frame sees the player within 3 frames and keeps it between looks.</summary>
    [Fact]
    public void A_far_enemy_sees_the_player_within_its_interval_and_keeps_it_between_looks()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var world = g.World;
        world.DestroyImmediate(g.Spawner.SceneObject);
        g.Step(30);
        var camera = world.Find(OutdoorWorld.MainCameraName)!.Transform;
        var player = g.Player.Transform;
        var at = WorldNavigation.Snap(camera.TransformPoint(new Vector3(0f, 0f, 12f)));
        var facing = Transform.LookRotation(new Vector3(player.Position.X - at.X, 0f, player.Position.Z - at.Z), Vector3.UnitY);
        var focus = world.CreateObject("Focus").Transform;
        focus.Position = at + new Vector3(40f, 0f, 0f);
        AnimationSystem.Of(world).PoseFocus = focus;
        var machine = world.Instantiate(EnemyTemplates.Melee(world), at, facing).GetComponent<BaseStateMachine>()!;
        var firstSeen = -1;
        for (var i = 0; i < 12; i++)
        {
            g.Step();
            if (firstSeen < 0 && machine.Target == player)
                firstSeen = i;
            else if (firstSeen >= 0)
                Assert.True(machine.Target == player, $"lost the player on frame {i}");
        }
        // One frame for the pose rate to be known, then at most an interval of 3.
        Assert.InRange(firstSeen, 0, 4);
        Assert.Equal(3, machine.Animator.PoseInterval);
    }
}
