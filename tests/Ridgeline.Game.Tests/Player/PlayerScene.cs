/*
 * Wraps a BareWorld holding one small scene and hands tests its controller, manager, health, log
 * and scripted keys. The constructor sets up layers and input, registers a build callback and
 * opens the scene; the callback fills in Manager and Controller and runs the arrange step last.
 * Tests then press Keys and call Step, and Dispose has to run because the game manager is held in
 * a static.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Actors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// The level's player on a flat floor, with its HUD and cameras and nothing else: a scene the test
/// may change before the player is created (the constructor's arrange step runs while it is built).
/// </summary>
public sealed class PlayerScene : IDisposable
{
    private readonly BareWorld _bare = new();

    public PlayerScene(Action<PlayerScene>? arrange = null, bool touch = false)
    {
        // Layers and input come before Open, since the objects the callback builds rely on them.
        GameLayers.Define(World.Layers);
        Input.Of(World).Backend = Keys;
        _bare.AddScene("Player", world =>
        {
            var floor = world.CreateObject("Floor");
            floor.Layer = GameLayers.Ground;
            // The box is 1 m thick and centred half a metre down, so its top lies at y = 0, where
            // the player is made.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var camera = world.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            // The flag is static, so it is raised only around Create and lowered again before
            // anything else is built or another scene starts.
            GameManagerObject.MobileControl = touch;
            Manager = GameManagerObject.Create(world);
            GameManagerObject.MobileControl = false;
            Controller = PlayerCharacter.Make(world, Vector3.Zero);
            var hud = world.CreateObject("HUD");
            PlayerWeaponHud.Create(hud.Transform, Controller);
            MobileControls.Create(world, hud.Transform);
            var cameras = PlayerCameras.Create(world, Controller.Transform, Vector3.UnitZ);
            Controller.aimCamera = cameras.Aim;
            // Manager and Controller are already set here, so the arrange step can use both.
            arrange?.Invoke(this);
        });
        _bare.Open("Player");
    }

    public World World => _bare.World;

    public CaptureSink Log => _bare.Log;

    public ScriptedInputBackend Keys { get; } = new();

    public GameManager Manager { get; private set; } = null!;

    public PlayerController Controller { get; private set; } = null!;

    public Health Health => Controller.GetComponent<Health>()!;

    public void Step(int frames = 1) => _bare.Step(frames);

    public void Dispose()
    {
        // Cleared so that the next scene does not find this one's manager.
        GameManager.instace = null;
        _bare.Dispose();
    }
}
