using System.Numerics;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The level with scripted input, stepped at 1/60 s, and the trace a headless run keeps.</summary>
public sealed class LevelPlayer : IDisposable
{
    public LevelPlayer(int seed = 1, bool specifiedSpawner = false, bool touch = false)
    {
        Game = new GameWorld(seed);
        Input.Of(Game.World).Backend = Keys;
        if (touch)
            Game.Store.SetInt(Ridgeline.Game.Settings.GamePreferences.TouchControlsKey, 1);
        Game.Open("Level");
        if (specifiedSpawner)
            Game.WithSpecifiedSpawner();
        Game.WithUndyingPlayer();
    }

    public GameWorld Game { get; }

    public ScriptedInputBackend Keys { get; } = new();

    public RunTrace Trace { get; } = new();

    public int Frames { get; private set; }

    public PlayerController Controller => Game.Player.GetComponent<PlayerController>()!;

    public Vector3 Position => Game.Player.Transform.Position;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            Trace.Observe(Game.World, ++Frames);
        }
    }

    /// <summary>Holds the keys for the frames, then lets go; gives how far the feet went over the ground.</summary>
    public float Hold(int frames, params KeyCode[] keys)
    {
        var start = Position;
        foreach (var k in keys)
            Keys.Press(k);
        Step(frames);
        foreach (var k in keys)
            Keys.Release(k);
        var d = Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Tilts the left stick (x right, y forward), as an exact move input.</summary>
    public void Stick(float x, float y)
    {
        Keys.SetGamepadAxis(GamepadAxis.LeftX, x);
        Keys.SetGamepadAxis(GamepadAxis.LeftY, y);
    }

    /// <summary>Movement tuning for this player alone, starting from the game's own values.</summary>
    public PlayerData Tune(Action<PlayerData> change)
    {
        var d = Controller.data;
        var copy = new PlayerData
        {
            StartAnimTime = d.StartAnimTime,
            StopAnimTime = d.StopAnimTime,
            AimMovement = d.AimMovement,
            AllowPlayerMovement = d.AllowPlayerMovement,
            DesiredRotationSpeed = d.DesiredRotationSpeed,
            GroundCheckDistance = d.GroundCheckDistance,
            GroundCheckLayer = d.GroundCheckLayer,
            JumpForce = d.JumpForce,
            MoveSpeed = d.MoveSpeed,
        };
        change(copy);
        Controller.data = copy;
        return copy;
    }

    public float Float(string name) => Controller.animator.GetFloat(name);

    public static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    public void Dispose() => Game.Dispose();
}
