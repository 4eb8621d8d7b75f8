/*
 * Checks that Q carries the follow and aim cameras to the other shoulder over the blend time, and
 * that a second press brings them back. CameraSide on both rigs, 1 for right and 0 for left, shows
 * the setting, while CameraRightOf measures where the main camera really stands.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

public class ShoulderTests
{
    /// <summary>How far right of the player the main camera stands, along the player's right (negative: left).</summary>
    private static float CameraRightOf(LevelPlayer p)
    {
        var eye = Camera.MainOf(p.Game.World)!.Transform.Position - p.Position;
        var right = p.Controller.playerCamera.Transform.Right;
        // The right vector is flattened, so the camera's height drops out and only the sideways
        // offset counts.
        return Vector3.Dot(eye, Vector3.Normalize(new Vector3(right.X, 0f, right.Z)));
    }

    private static void Tap(LevelPlayer p, KeyCode key)
    {
        p.Keys.Press(key);
        p.Step();
        p.Keys.Release(key);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)] // a blend other than the default
    public void A_swap_eases_both_cameras_to_the_other_shoulder_in_its_blend_and_back(float blend)
    {
        using var p = new LevelPlayer();
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Controller.shoulderBlendSeconds = blend;
        p.Step(10);
        var follow = p.Controller.followCamera!.GetComponent<ThirdPersonFollow>()!;
        var aim = p.Controller.aimCamera.GetComponent<ThirdPersonFollow>()!;
        Assert.True(CameraRightOf(p) > 0.3f);

        Tap(p, KeyCode.Q);
        var frames = (int)MathF.Round(blend * 60f);
        // Tap has already used one frame. For 0.25 s, 15 frames, this makes 7 in all, and the next
        // step brings it to 16, just past the end.
        p.Step(frames / 2 - 1);
        Assert.InRange(follow.CameraSide, 0.2f, 0.8f); // half way through, part way across
        Assert.Equal(follow.CameraSide, aim.CameraSide);
        p.Step(frames / 2 + 2);
        // Exact zeros: the blend must arrive at its end, not merely come near it.
        Assert.Equal((0f, 0f), (follow.CameraSide, aim.CameraSide));
        p.Step(10);
        Assert.True(CameraRightOf(p) < -0.3f, $"the camera stands {CameraRightOf(p)} m right of the player");
        Assert.True(p.Controller.LeftShoulder);

        Tap(p, KeyCode.Q);
        p.Step(frames + 10);
        Assert.Equal((1f, 1f), (follow.CameraSide, aim.CameraSide));
        Assert.True(CameraRightOf(p) > 0.3f);
        Assert.Equal(2, p.Controller.ShoulderSwaps);
    }
}
