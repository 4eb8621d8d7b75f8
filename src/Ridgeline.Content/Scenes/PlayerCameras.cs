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

    /// <summary>Degrees the normal camera turns per unit of mouse movement: 0.2° a pixel at the middle sensitivity.</summary>
    public const float NormalMouseGain = 2f;

    /// <summary>Degrees the aim camera turns per unit of mouse movement: 0.15° a pixel at the middle sensitivity, for its narrower view.</summary>
    public const float AimMouseGain = 1.5f;

    /// <summary>
    /// How far right of the player the aim camera looks from: far enough that the player's head
    /// and weapon stay clear of the crosshair, near enough that an enemy under it at arm's length
    /// stands in front of the weapon rather than beside it.
    /// </summary>
    public const float AimShoulder = 0.5f;

    /// <summary>How far behind the shoulder the aim camera stands: the player takes a small part of the view.</summary>
    public const float AimDistance = 2.1f;

    /// <summary>Seconds the view takes to zoom into the aim camera.</summary>
    public const float AimBlendTime = 0.2f;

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
        // Figures never pull the cameras in (they fade instead); canopies, on the camera-only layer, do.
        var obstacles = new PhysicsCameraObstacles(world)
        {
            LayerMask = (Layers.DefaultRaycastMask | (1 << Layers.CameraOnly)) & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Enemy) & ~(1 << GameLayers.PickUpItem) & ~(1 << GameLayers.Equiped),
        };
        director.Obstacles = obstacles;
        var lens = CameraLens.Of(world);
        lens.Player = player;
        lens.Solid = obstacles;
        var pan = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        var normal = Make(world, "PlayerFollowCamera", player, NormalPriority, 60f, pan, new Vector3(0.6f, 1.55f, 0f), 3.6f, NormalMouseGain);
        var aim = Make(world, "PlayerAimCamera", player, AimPriority, 42f, pan, new Vector3(AimShoulder, 1.55f, 0f), AimDistance, AimMouseGain);
        aim.BlendInTime = AimBlendTime;
        return (normal, aim);
    }

    private static VirtualCamera Make(World world, string name, Transform player, int priority, float fov, float pan, Vector3 shoulder, float distance, float mouseGain)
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
        var speeds = o.AddComponent<LookSpeedByMode>();
        speeds.MousePanGain = mouseGain;
        speeds.MouseTiltGain = mouseGain;
        var body = o.AddComponent<ThirdPersonFollow>();
        body.ShoulderOffset = shoulder;
        body.CameraDistance = distance;
        body.CameraRadius = CameraLens.LensRadius;
        return camera;
    }
}

/// <summary>
/// How fast look input turns its camera, by input mode. A stick is a rate (degrees per second at
/// full tilt); the mouse's movement is a distance, turned into degrees at once (the axis gives a
/// tenth of a unit a pixel at the middle sensitivity), as is a finger's drag in pixels with the
/// touch controls: the same movement turns the same angle whatever the frame rate.
/// </summary>
public sealed class LookSpeedByMode : Behaviour
{
    /// <summary>Pan speed with the mouse or a stick, degrees per second.</summary>
    public float PanSpeed = 300f;

    /// <summary>Tilt speed with the mouse or a stick, degrees per second.</summary>
    public float TiltSpeed = 200f;

    /// <summary>Pan per unit of mouse movement (ten pixels at the middle sensitivity), degrees.</summary>
    public float MousePanGain = 2f;

    /// <summary>Tilt per unit of mouse movement, degrees.</summary>
    public float MouseTiltGain = 2f;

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
        _look.PointerPanGain = MousePanGain;
        _look.PointerTiltGain = MouseTiltGain;
    }
}
