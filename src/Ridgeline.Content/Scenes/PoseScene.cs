using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// A showcase of the character animation, not reached from the game: the player standing idle,
/// aiming and mid-reload, and an enemy mid-strike, side by side in front of the camera. Each
/// figure holds its pose once the motion reaches the moment shown, so a screenshot after any
/// number of frames shows the same thing.
/// </summary>
public static class PoseScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "AnimationPoses";

    /// <summary>Left to right across the screen.</summary>
    public static readonly PoseDirector.Pose[] Poses = [PoseDirector.Pose.Idle, PoseDirector.Pose.Aim, PoseDirector.Pose.Reload, PoseDirector.Pose.Attack];

    // Turns about the vertical, in half turns: the idle figure faces the camera, the aiming and
    // reloading ones show their arms from the side (the reload its magazine hand), the enemy strikes toward them.
    private static readonly float[] Headings = [0.88f, 0.72f, -0.62f, -0.56f];

    /// <summary>Where the figures stand along x, 2 m apart.</summary>
    public static readonly float[] Places = [-3f, -1f, 1f, 3f];

    /// <summary>Screen x of each figure in reference pixels, for the labels above them.</summary>
    public static readonly float[] ScreenX = [200f, 493f, 787f, 1080f];

    private static readonly Lazy<Mesh> Box = new(() => MeshBuilder.UnitBox("Pose Rifle"));
    private static readonly Material Gunmetal = new("Gunmetal", new Color(0.12f, 0.12f, 0.13f));

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        OutdoorWorld.Build(context);
        var ground = OutdoorWorld.HeightAt(0f, 0f);
        var ui = world.CreateObject("Labels").Transform;
        for (var i = 0; i < Poses.Length; i++)
        {
            var pose = Poses[i];
            var x = Places[i];
            var enemy = pose == PoseDirector.Pose.Attack;
            var figure = FigureBuilder.Create(world, pose.ToString(), enemy ? FigureLook.Enemy : FigureLook.Player,
                new Vector3(x, OutdoorWorld.HeightAt(x, 0f), 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * Headings[i]));
            var animator = figure.GetComponent<Animator>()!;
            animator.Graph = enemy ? GameAnimations.Enemy : GameAnimations.Player;
            var director = figure.AddComponent<PoseDirector>();
            director.pose = pose;
            if (pose is PoseDirector.Pose.Aim or PoseDirector.Pose.Reload)
                director.grip = Rifle(world, FigureBuilder.AddMounts(world, animator).WeaponHolder);
            Widgets.Label(ui, "Label " + pose, pose.ToString(), new Vector2(ScreenX[i], 40f), 34f, new Color(1f, 1f, 1f, 0.9f), alignment: 0.5f);
        }

        var camera = world.Find(OutdoorWorld.MainCameraName);
        if (camera != null)
        {
            camera.Transform.Position = new Vector3(0f, ground + 1.35f, -4.3f);
            camera.Transform.LookAt(new Vector3(0f, ground + 0.95f, 0f));
        }
    }

    /// <summary>A stand-in rifle in the hand mount; returns the point the left hand grips.</summary>
    private static Transform Rifle(World world, Transform mount)
    {
        var rifle = world.CreateObject("Rifle", mount);
        rifle.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.18f);
        var body = world.CreateObject("Body", rifle.Transform);
        body.Transform.LocalScale = new Vector3(0.05f, 0.09f, 0.75f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Box.Value;
        r.Material = Gunmetal;
        var magazine = world.CreateObject("Magazine", rifle.Transform);
        magazine.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.05f);
        magazine.Transform.LocalScale = new Vector3(0.04f, 0.14f, 0.07f);
        var m = magazine.AddComponent<MeshRenderer>();
        m.Mesh = Box.Value;
        m.Material = Gunmetal;
        var grip = world.CreateObject("LeftHandGrip", rifle.Transform);
        grip.Transform.LocalPosition = new Vector3(0f, -0.04f, 0.2f);
        return grip.Transform;
    }
}
