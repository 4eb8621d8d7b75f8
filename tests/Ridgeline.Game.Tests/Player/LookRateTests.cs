using System.Numerics;
using Halcyra;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// A mouse reports a distance, a stick a rate: in the level the same mouse movement turns the
/// view by the same angle whatever the frame rate, and a stick held for the same game time turns
/// it by the same angle too.
/// </summary>
public class LookRateTests
{
    /// <summary>The level stepped at a frame rate, with the player armed so it can aim.</summary>
    private static (GameWorld Game, ScriptedInputBackend Keys, PlayerController Player) Level(int fps)
    {
        var game = new GameWorld();
        var keys = new ScriptedInputBackend();
        Ridgeline.Engine.Inputs.Input.Of(game.World).Backend = keys;
        game.Open("Level").WithUndyingPlayer().WithArmedPlayer();
        for (var i = 0; i < fps / 2; i++)
            game.World.Step(1f / fps);
        return (game, keys, game.Player.GetComponent<PlayerController>()!);
    }

    private static PanTilt Look(PlayerController p, bool aim) =>
        (aim ? p.aimCamera : CameraDirector.Of(p.World).Cameras[0]).GetComponent<PanTilt>()!;

    public static TheoryData<int, bool> Rates => new()
    {
        { 30, false }, { 60, false }, { 144, false },
        { 30, true }, { 60, true }, { 144, true },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_same_mouse_movement_turns_the_same_angle_at_any_frame_rate(int fps, bool aiming)
    {
        var (game, keys, player) = Level(fps);
        using var _ = game;
        if (aiming)
        {
            player.Aim(true);
            for (var i = 0; i < fps; i++)
                game.World.Step(1f / fps);
        }
        var look = Look(player, aiming);
        Assert.Same(look.GetComponent<VirtualCamera>(), CameraDirector.Of(game.World).LiveCamera);
        float pan = look.PanValue, tilt = look.TiltValue;
        // 120 px right and 60 px down, in 12 moves whatever the rate.
        for (var i = 0; i < 12; i++)
        {
            keys.MoveMouse(new Vector2(10f, 5f));
            game.World.Step(1f / fps);
        }
        var perPixel = aiming ? PlayerCameras.AimMouseGain / 10f : PlayerCameras.NormalMouseGain / 10f;
        Assert.Equal(120f * perPixel, look.PanValue - pan, 2);
        Assert.Equal(60f * perPixel, look.TiltValue - tilt, 2); // pushing down looks down
        Assert.InRange(perPixel, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_stick_held_for_a_second_turns_the_same_angle_at_any_frame_rate(int fps)
    {
        var (game, keys, player) = Level(fps);
        using var _ = game;
        var look = Look(player, aim: false);
        var pan = look.PanValue;
        keys.SetGamepadConnected(true);
        keys.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        for (var i = 0; i < fps; i++)
            game.World.Step(1f / fps);
        keys.SetGamepadAxis(GamepadAxis.RightX, 0f);
        game.World.Step(1f / fps);
        // Half tilt for one second at 300° a second, give or take the frame the stick was read late or early.
        Assert.InRange(look.PanValue - pan, 150f - 300f * 0.5f / fps - 0.5f, 150f + 300f * 0.5f / fps + 0.5f);
    }
}
