using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Flow;

namespace Ridgeline.Content.Scenes;

/// <summary>The level's two virtual cameras over the player's shoulder: the normal one, and a closer aim camera that takes over while its priority is raised.</summary>
public static class PlayerCameras
{
    /// <summary>Priority of the normal camera.</summary>
    public const int NormalPriority = 10;

    /// <summary>Resting priority of the aim camera: below the normal one, and above it once raised by 10.</summary>
    public const int AimPriority = 5;

    /// <summary>Highest look, degrees above the horizon.</summary>
    public const float MinTilt = -60f;

    /// <summary>
    /// Lowest look, degrees below the horizon: the view over the shoulder then meets the ground a
    /// couple of metres ahead, never straight down through the player.
    /// </summary>
    public const float MaxTilt = 40f;

    /// <summary>Creates both cameras following <paramref name="player"/>, looking along <paramref name="heading"/> (a horizontal direction).</summary>
    public static (VirtualCamera Normal, VirtualCamera Aim) Create(World world, Transform player, Vector3 heading)
    {
        var director = CameraDirector.Of(world);
        director.Obstacles = new PhysicsCameraObstacles(world)
        {
            LayerMask = Layers.DefaultRaycastMask & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Enemy) & ~(1 << GameLayers.PickUpItem) & ~(1 << GameLayers.Equiped),
        };
        var pan = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        var normal = Make(world, "PlayerFollowCamera", player, NormalPriority, 60f, pan, new Vector3(0.6f, 1.55f, 0f), 3.6f);
        var aim = Make(world, "PlayerAimCamera", player, AimPriority, 42f, pan, new Vector3(0.7f, 1.5f, 0f), 1.7f);
        return (normal, aim);
    }

    private static VirtualCamera Make(World world, string name, Transform player, int priority, float fov, float pan, Vector3 shoulder, float distance)
    {
        var o = world.CreateObject(name);
        var camera = o.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fov;
        camera.Follow = player;
        var look = o.AddComponent<PanTilt>();
        look.PanValue = pan;
        look.TiltValue = 6f;
        look.MinTilt = MinTilt;
        look.MaxTilt = MaxTilt;
        o.AddComponent<LookSpeedByMode>();
        var body = o.AddComponent<ThirdPersonFollow>();
        body.ShoulderOffset = shoulder;
        body.CameraDistance = distance;
        return camera;
    }
}

/// <summary>
/// How fast look input turns its camera, by input mode. With the mouse and the sticks the input is
/// a rate (degrees per second at full input); with the touch controls it is a finger's drag in
/// pixels this frame, turned into degrees at once, so a swipe across the screen turns about half
/// round whatever the frame rate.
/// </summary>
public sealed class LookSpeedByMode : Behaviour
{
    /// <summary>Pan speed with the mouse or a stick, degrees per second.</summary>
    public float PanSpeed = 300f;

    /// <summary>Tilt speed with the mouse or a stick, degrees per second.</summary>
    public float TiltSpeed = 200f;

    /// <summary>Pan per pixel of a finger's drag, degrees.</summary>
    public float TouchPanPerPixel = 0.14f;

    /// <summary>Tilt per pixel of a finger's drag, degrees.</summary>
    public float TouchTiltPerPixel = 0.1f;

    private PanTilt _look = null!;

    /// <inheritdoc />
    protected override void Awake() => _look = GetComponent<PanTilt>()!;

    /// <inheritdoc />
    protected override void Update()
    {
        var touch = InputMode.Touch;
        _look.SpeedMode = touch ? LookSpeedMode.InputValueGain : LookSpeedMode.MaxSpeed;
        _look.PanSpeed = touch ? TouchPanPerPixel : PanSpeed;
        _look.TiltSpeed = touch ? TouchTiltPerPixel : TiltSpeed;
    }
}
