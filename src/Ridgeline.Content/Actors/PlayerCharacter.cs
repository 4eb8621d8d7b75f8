using System.Numerics;
using Halcyra;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Content.Actors;

/// <summary>
/// The player character's object: the figure with its graph and weapon mounts, one body capsule on
/// a rigid body that never tips over, its health, the ground check point at the feet and the
/// controller. The controller's scene references (cameras, HUD) are filled in by the level.
/// </summary>
public static class PlayerCharacter
{
    /// <summary>Radius of the player's body capsule.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>Height of the player's body capsule, feet to crown.</summary>
    public const float BodyHeight = 1.8f;

    /// <summary>Mass of the player's body, kilograms.</summary>
    public const float BodyMass = 70f;

    /// <summary>Height of the ground check point above the feet.</summary>
    public const float GroundCheckHeight = 0.1f;

    /// <summary>Name of the ground check point's object.</summary>
    public const string GroundCheckName = "GroundChecker";

    /// <summary>Makes the player standing at <paramref name="position"/> in the scene being built.</summary>
    public static PlayerController Make(Ridgeline.Engine.Core.World world, Vector3 position)
    {
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        player.Transform.Position = position;
        player.AddComponent<Health>();
        FigureBuilder.Attach(world, player, FigureLook.Player);
        var animator = player.GetComponent<Animator>()!;
        animator.Graph = GameAnimations.Player;
        // The weapon rides the player's hands and the left hand's IK follows it every frame, however
        // far a camera ever pulls back.
        animator.AlwaysFullRatePose = true;
        var mounts = FigureBuilder.AddMounts(world, animator);

        // One collider only: sight judges the first collider it finds and reach is measured to that
        // collider's object, so a collider on the head would put the player out of reach whenever it
        // happened to be found first.
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        capsule.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        var body = player.AddComponent<RigidBody>();
        body.Mass = BodyMass;
        body.FreezeRotation = true;
        body.CanSleep = false;

        player.AddComponent<ShoreStop>().Ground = OutdoorWorld.TerrainData;

        var feet = world.CreateObject(GroundCheckName, player.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, GroundCheckHeight, 0f);

        var controller = player.AddComponent<PlayerController>();
        controller.data = PlayerAssets.Data;
        controller.groundChecker.GroundcheckerTransform = feet.Transform;
        var weapons = controller.PlayerWeaponSettings;
        weapons.WeaponHolder = mounts.WeaponHolder;
        weapons.MagHolder = mounts.MagHolder;
        weapons.PrimaryWeaponSlots = mounts.PrimaryWeaponSlots;
        weapons.SecondaryWeaponSlot = mounts.SecondaryWeaponSlot;
        weapons.DamageLayer = (1 << GameLayers.Enemy) | (1 << GameLayers.Ground) | (1 << Layers.Default);
        weapons.BulletHoleLayer = (1 << GameLayers.Ground) | (1 << Layers.Default);
        var spine = animator.GetBoneTransform(HumanBone.Spine);
        if (spine != null)
            controller.upperBodySettingsIK.Spine = spine;
        // The spine's aim target: the controller puts it on the point under the screen centre while aiming.
        controller.upperBodySettingsIK.LookAt = world.CreateObject("AimTarget").Transform;
        controller.bodyRadius = BodyRadius;
        controller.dodge.BlockingLayers = 1 << GameLayers.Ground;
        controller.dodgeClip = Audio.GameSounds.Dodge;
        controller.shove.EnemyLayers = 1 << GameLayers.Enemy;
        controller.aimAssist.BlockingLayers = 1 << GameLayers.Ground;
        controller.shoveClip = Audio.GameSounds.Shove;
        controller.movesAudio = player.AddComponent<Ridgeline.Engine.Audio.AudioSource>();
        player.AddComponent<Halcyra.WeaponSwitchSound>().player = controller;
        return controller;
    }

    /// <summary>Keeps the open scene's player at 1 hit point or more whatever lands on it; false without a player.</summary>
    public static bool MakeUndying(Ridgeline.Engine.Core.World world)
    {
        var player = world.FindWithTag("Player");
        var health = player != null ? player.GetComponent<Health>() : null;
        if (health == null)
            return false;
        health.Undying = true;
        return true;
    }
}
