/*
 * Builds a small shooting range in code, so that weapon tests know where everything stands. The
 * constructor defines the layers, registers a scene built by Build, opens it and steps one frame,
 * after which the properties are filled and the components have started. A test then usually calls
 * Aiming, moves the dummy if it needs a target, fires through Player and steps again to see the
 * result. Count and Named search the whole scene tree for what a shot left behind, and
 * DummyReceiver counts the hits that reach the dummy.
 */
using System.Numerics;
using Halcyra;
using Ridgeline.Content;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>Hands its damage to the Health on its own object, as an enemy's state machine does.</summary>
public sealed class DummyReceiver : Behaviour, IDamageable
{
    /// <summary>
    /// Counts calls, not damage, so a test can tell one strong hit from several weak ones and see
    /// that shots after the death no longer arrive.
    /// </summary>
    public int Hits;

    public void ApplyDamage(float damage, Vector3 damagePoint)
    {
        Hits++;
        GetComponent<Health>()!.ApplyDamage(damage);
    }
}

/// <summary>
/// A small range: the player with a rifle in its hands at the origin looking along +Z through its
/// aim camera, a wall of scenery 10 m ahead, and a dummy enemy (body with a trunk and an arm
/// collider, 100 hit points) that a test can put in the line of fire.
/// </summary>
public sealed class ArmedPlayer : IDisposable
{
    /// <summary>
    /// The centre of the wall, not its face: the box is 0.5 deep, so a shot lands at z 9.75.
    /// </summary>
    public const float WallZ = 10f;

    private readonly BareWorld _bare = new();

    public ArmedPlayer(string kind = WeaponAssets.Rifle, int reserve = 90, Action<WeaponData>? tune = null)
    {
        // The layers must exist before the scene is built, because Build puts its objects on them.
        GameLayers.Define(_bare.World.Layers);
        _bare.AddScene("Range", world => Build(world, kind, reserve, tune));
        _bare.Open("Range");
        _bare.Step();
    }

    public World World => _bare.World;

    public CaptureSink Log => _bare.Log;

    /// <summary>
    /// Build sets this and the other null! properties, so they can be used once the constructor has
    /// returned.
    /// </summary>
    public PlayerController Player { get; private set; } = null!;

    public Weapon Weapon { get; private set; } = null!;

    public WeaponData Data => Weapon.data;

    public VirtualCamera AimCamera { get; private set; } = null!;

    public PanTilt Pov { get; private set; } = null!;

    public SceneObject Wall { get; private set; } = null!;

    public SceneObject Enemy { get; private set; } = null!;

    public Label PrimaryAmmo { get; private set; } = null!;

    public Label SecondaryAmmo { get; private set; } = null!;

    /// <summary>
    /// Looked up on the dummy at each call. A test that kills the dummy should take the reference
    /// before the shots and read that.
    /// </summary>
    public Health EnemyHealth => Enemy.GetComponent<Health>()!;

    /// <summary>
    /// Mind the argument's type: Step(2) runs two frames, while Step(2f) picks the overload below
    /// and advances the world by two seconds in a single step.
    /// </summary>
    public void Step(int frames = 1) => _bare.Step(frames);

    public void Step(float dt) => World.Step(dt);

    /// <summary>Aims (the aim camera takes the view) and lets the camera settle on it.</summary>
    public ArmedPlayer Aiming()
    {
        Player.Aim(true);
        Step(2);
        return this;
    }

    /// <summary>Puts the dummy enemy across the line of fire at a distance.</summary>
    public void EnemyAhead(float z)
    {
        // Moves the root, and the arm follows as its child. The frame after it lets the rest of
        // the world see the new place before the test goes on.
        Enemy.Transform.Position = new Vector3(0f, 0f, z);
        Step();
    }

    /// <summary>
    /// Walks down from each root, so it also finds nested objects, such as a bullet hole parented
    /// to the wall. The name must match exactly, including case.
    /// </summary>
    public int Count(string name)
    {
        var n = 0;
        foreach (var root in World.Scenes.ActiveScene.RootObjects)
            n += CountUnder(root.Transform, name);
        return n;
    }

    /// <summary>
    /// Returns 1 or 0 for the object itself plus the sum over its children; a match does not end
    /// the descent.
    /// </summary>
    private static int CountUnder(Transform t, string name)
    {
        var n = t.SceneObject.Name == name ? 1 : 0;
        for (var i = 0; i < t.ChildCount; i++)
            n += CountUnder(t.GetChild(i), name);
        return n;
    }

    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in World.Scenes.ActiveScene.RootObjects)
            Collect(root.Transform, name, found);
        return found;
    }

    /// <summary>
    /// Adds a parent before its children, so the list follows the order of the scene tree.
    /// </summary>
    private static void Collect(Transform t, string name, List<SceneObject> found)
    {
        if (t.SceneObject.Name == name)
            found.Add(t.SceneObject);
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), name, found);
    }

    /// <summary>
    /// The order follows what each part needs: the aim camera and HUD come before the controller
    /// that refers to them, and the weapon comes last because it hangs on a mount of the finished
    /// figure.
    /// </summary>
    private void Build(World world, string kind, int reserve, Action<WeaponData>? tune)
    {
        GameManagerObject.Create(world);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        // The eye 1.5 m up and 0.7 m to the right of the player's line, as over a shoulder.
        var aim = world.CreateObject("AimCamera");
        aim.Transform.Position = new Vector3(0.7f, 1.5f, -2f);
        AimCamera = aim.AddComponent<VirtualCamera>();
        // The resting priority; aiming raises it to 15 and lowering the weapon brings it back to
        // 5.
        AimCamera.Priority = 5;
        Pov = aim.AddComponent<PanTilt>();
        Pov.PanValue = 0f;
        Pov.TiltValue = 0f;
        // With no speed the view stays where a test points it through PanValue and TiltValue. The
        // wide tilt limits let a test look well up into the sky.
        Pov.PanSpeed = 0f;
        Pov.TiltSpeed = 0f;
        Pov.MinTilt = -89f;
        Pov.MaxTilt = 89f;

        var ground = world.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        // The box is 1 high, so its top lies at y 0, the height of the player's and the dummy's
        // feet.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        Wall = world.CreateObject("Wall");
        Wall.Layer = GameLayers.Ground;
        Wall.Transform.Position = new Vector3(0f, 2f, WallZ);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.5f);

        Enemy = world.CreateObject("Dummy");
        Enemy.Tag = "Enemy";
        Enemy.Layer = GameLayers.Enemy;
        Enemy.Transform.Position = new Vector3(0f, 0f, -30f); // out of the way until placed
        var enemyBody = Enemy.AddComponent<RigidBody>();
        // Kinematic and without gravity, the dummy stays exactly where a test puts it.
        enemyBody.IsKinematic = true;
        enemyBody.UseGravity = false;
        var trunk = Enemy.AddComponent<BoxCollider>();
        // Spans y 0 to 1.8 and 0.25 to each side, with the front face 0.2 before the dummy's
        // position.
        trunk.Size = new Vector3(0.5f, 1.8f, 0.4f);
        trunk.Center = new Vector3(0f, 0.9f, 0f);
        var arm = world.CreateObject("Arm", Enemy.Transform);
        arm.Layer = GameLayers.Enemy;
        // Spans 0.25 to 0.75 to the side, so it begins where the trunk ends, and 1.325 to 1.475 in
        // height. It has no body or receiver of its own; a hit here has to find those on the
        // parent.
        arm.Transform.LocalPosition = new Vector3(0.5f, 1.4f, 0f);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.15f, 0.15f);
        Enemy.AddComponent<Health>().CurrrentHealth = 100f;
        Enemy.AddComponent<DummyReceiver>();

        var hud = world.CreateObject("HUD");
        Image HudImage(string name) => world.CreateObject(name, hud.Transform).AddComponent<Image>();
        Label HudLabel(string name) => world.CreateObject(name, hud.Transform).AddComponent<Label>();
        var crossHairs = world.CreateObject("CrossHairs", hud.Transform);
        world.CreateObject("Dot", crossHairs.Transform).AddComponent<Image>();
        var panel = world.CreateObject("PickUpPanel", hud.Transform);

        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        player.AddComponent<Health>();
        // Must come before the animator is fetched, as the figure brings it along.
        FigureBuilder.Attach(world, player, FigureLook.Player);
        var animator = player.GetComponent<Animator>()!;
        animator.Graph = GameAnimations.Player;
        animator.AlwaysFullRatePose = true;
        var mounts = FigureBuilder.AddMounts(world, animator);
        var body = player.AddComponent<RigidBody>();
        body.FreezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height, which puts the bottom of the capsule at the player's origin, on the
        // ground.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var feet = world.CreateObject("GroundCheck", player.Transform);

        var data = new PlayerData { GroundCheckDistance = 0.2f, GroundCheckLayer = 1 << GameLayers.Ground, MoveSpeed = 4f, AimMovement = 2f, JumpForce = 5f };
        var c = player.AddComponent<PlayerController>();
        c.aimCamera = AimCamera;
        c.data = data;
        c.crossHairSettings = new CrossHairSettings { CrossHairTransform = crossHairs.Transform, MinSpread = 20f, MaxSpread = 120f };
        c.groundChecker = new GroundCheckerSettings { GroundcheckerTransform = feet.Transform };
        c.upperBodySettingsIK = new Halcyra.IKHepler.UpperBodySettingsIK { LookAt = world.CreateObject("LookAt").Transform, Spine = animator.GetBoneTransform(HumanBone.Spine)!, SpineRotation = Vector3.Zero };
        c.pickupItemPanel = panel;
        c.itemText = HudLabel("ItemText");
        c.itemImage = HudImage("ItemImage");
        c.primaryWeaponImage = HudImage("PrimaryImage");
        // Assigned to the controller and the property together, so tests read the very label the
        // controller writes.
        c.primaryWeaponAmmo = PrimaryAmmo = HudLabel("PrimaryAmmo");
        c.secondaryWeaponImage = HudImage("SecondaryImage");
        c.secondaryWeaponAmmo = SecondaryAmmo = HudLabel("SecondaryAmmo");
        // Layer masks hold one bit per layer, and the plain 1 is layer 0. Shots can hit the ground
        // layer, enemies and layer 0, while holes leave out the enemy layer, so a hit on the dummy
        // leaves no mark. The player's layer is in neither mask.
        c.PlayerWeaponSettings = new PlayerWeaponSettings
        {
            WeaponHolder = mounts.WeaponHolder,
            MagHolder = mounts.MagHolder,
            PrimaryWeaponSlots = mounts.PrimaryWeaponSlots,
            SecondaryWeaponSlot = mounts.SecondaryWeaponSlot,
            DamageLayer = (1 << GameLayers.Ground) | (1 << GameLayers.Enemy) | 1,
            BulletHole = ShotTemplates.BulletHole(world),
            BulletHoleLayer = (1 << GameLayers.Ground) | 1,
        };
        Player = c;

        var weapon = WeaponTemplates.Place(world, kind, mounts.WeaponHolder, GameLayers.Equiped, reserve);
        // Runs before the constructor's first step, so the weapon meets the changed values from
        // its first frame on.
        tune?.Invoke(weapon.data);
        Weapon = weapon;
    }

    public void Dispose() => _bare.Dispose();
}
