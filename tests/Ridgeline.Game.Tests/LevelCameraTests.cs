/*
 * Checks the level's two virtual cameras through the director that picks the live one and drives
 * the main camera. One test raises and lowers the aim camera's priority and waits out the blend
 * each way; the other replaces the look input with a constant and measures the turn.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;

namespace Ridgeline.Game.Tests;

public class LevelCameraTests
{
    [Fact]
    public void The_level_views_over_the_right_shoulder_and_a_raised_aim_camera_takes_over_and_hands_back()
    {
        using var g = new GameWorld().Open("Level");
        g.Step(2);
        var director = CameraDirector.Of(g.World);
        var normal = g.World.Find("PlayerFollowCamera")!.GetComponent<VirtualCamera>()!;
        var aim = g.World.Find("PlayerAimCamera")!.GetComponent<VirtualCamera>()!;
        Assert.Same(normal, director.LiveCamera);

        var player = g.Player.Transform;
        var main = Camera.MainOf(g.World)!.Transform;
        var local = player.InverseTransformPoint(main.Position);
        // In the player's own space X is to the right and Z is forward, so a negative Z puts the
        // camera behind.
        Assert.True(local.X > 0.3f && local.Z < -2f && local.Y > 1f, $"behind, above and right of the player: {local}");
        Assert.True(Vector3.Dot(main.Forward, player.Forward) > 0.9f, "looking the way the player faces");

        aim.Priority += 10; // what aiming does
        g.StepSeconds(1f);
        Assert.Same(aim, director.LiveCamera);
        Assert.Equal(aim.FieldOfView, Camera.MainOf(g.World)!.FieldOfView, 3);
        Assert.True(Vector3.Distance(main.Position, player.Position) < Vector3.Distance(normal.State.Position, player.Position));

        aim.Priority -= 10;
        g.StepSeconds(1f);
        Assert.Same(normal, director.LiveCamera);
        // An exact match is possible because the second stepped above outlasts the blend; during a
        // blend the main camera would lie between the two.
        Assert.Equal(normal.State.Position, main.Position);
    }

    [Fact]
    public void Look_input_turns_both_cameras_through_the_installed_provider()
    {
        using var g = new GameWorld().Open("Level");
        var asked = 0;
        CameraDirector.Of(g.World).InputAxisProvider = name =>
        {
            asked++;
            return name == "Mouse X" ? 1f : 0f;
        };
        var normal = g.World.Find("PlayerFollowCamera")!.GetComponent<PanTilt>()!;
        var aim = g.World.Find("PlayerAimCamera")!.GetComponent<PanTilt>()!;
        var before = normal.PanValue;
        g.StepSeconds(0.5f);
        // Takes the shortest signed turn, so a pan that wraps past 180 degrees still compares.
        // From 170 to -40 the difference is -210; adding 540 gives 330, and taking off 180 leaves
        // 150.
        var turned = ((normal.PanValue - before) % 360f + 540f) % 360f - 180f;
        Assert.Equal(150f, turned, 0); // 300 degrees a second at full input
        Assert.Equal(normal.PanValue, aim.PanValue, 3);
        // Two cameras with two axes each ask once a frame, which makes four. The count matches the
        // world's whole frame count because the provider goes in before the first step.
        Assert.Equal(g.World.Time.FrameCount * 4, asked);
    }
}
