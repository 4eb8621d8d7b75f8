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

/// <summary>Puts one showcase figure into its pose and holds it there.</summary>
public sealed class PoseDirector : Behaviour
{
    /// <summary>What the figure shows.</summary>
    public enum Pose
    {
        /// <summary>Standing, unarmed.</summary>
        Idle,
        /// <summary>Aiming a rifle, the left hand on its grip.</summary>
        Aim,
        /// <summary>Halfway through the reload motion.</summary>
        Reload,
        /// <summary>An enemy at the moment its swipe lands.</summary>
        Attack,
    }

    /// <summary>Normalized time at which the reload is held: the left hand on the magazine, the head bent over it.</summary>
    public const float ReloadHoldAt = 0.17f;

    /// <summary>Normalized time at which the attack is held: the swipe lands at 0.5.</summary>
    public const float AttackHoldAt = 0.47f;

    /// <summary>The pose.</summary>
    public Pose pose;

    /// <summary>Where the left hand holds the weapon, when it has one.</summary>
    public Transform? grip;

    private Animator _animator = null!;
    private int _frames;

    /// <summary>True once the figure holds its pose.</summary>
    public bool Holding { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => _animator = GetComponent<Animator>()!;

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        if (pose != Pose.Attack)
        {
            var armed = grip != null;
            _animator.SetLayerWeight(_animator.GetLayerIndex("WeaponHolder"), armed ? 1f : 0f);
            _animator.SetLayerWeight(_animator.GetLayerIndex("WeaponAim"), pose == Pose.Aim ? 1f : 0f);
            _animator.SetBool("aim", pose == Pose.Aim);
            _animator.SetFloat("weaponIndex", armed ? 1f : 0f);
        }
        // The motions start once the figure has settled into its stance.
        if (_frames == 10)
        {
            if (pose == Pose.Reload)
                _animator.SetTrigger("reload");
            else if (pose == Pose.Attack)
                _animator.SetTrigger(GameAnimations.EnemyAttackTriggers[1]); // the left-hand swipe, on the camera's side
        }
        var layer = pose == Pose.Reload ? _animator.GetLayerIndex("WeaponHolder") : 0;
        var info = _animator.GetCurrentStateInfo(layer);
        var inMotion = pose == Pose.Reload ? info.IsName("Reload") : info.IsName("Attack2");
        if ((pose is Pose.Reload or Pose.Attack) && inMotion && info.NormalizedTime >= (pose == Pose.Reload ? ReloadHoldAt : AttackHoldAt))
        {
            _animator.Enabled = false;
            Holding = true;
        }
        else if (pose is Pose.Idle or Pose.Aim && _frames > 20)
            Holding = true;
    }

    /// <inheritdoc />
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (pose != Pose.Aim || grip == null)
            return;
        _animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        _animator.SetIKPosition(AvatarIKGoal.LeftHand, grip.Position);
    }
}
