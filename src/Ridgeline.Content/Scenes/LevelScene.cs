using System.Numerics;
using Ridgeline.Content.Actors;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The level's gameplay objects: player, spawn point, score label, enemy template and spawner.</summary>
public static class LevelScene
{
    /// <summary>Where the player stands when the level opens (x, z; y follows the ground).</summary>
    public static readonly Vector2 PlayerStart = new(0f, 0f);

    /// <summary>Where enemies come from (x, z; y follows the ground).</summary>
    public static readonly Vector2 SpawnPointPosition = new(0f, 18f);

    /// <summary>Enemy copies made while the level loads: the first two waves' worth.</summary>
    public const int WarmEnemies = 16;

    /// <summary>Bodies made while the level loads: a wave's kills lie in copies already made.</summary>
    public const int WarmBodies = 8;

    /// <summary>
    /// Whether a kill holds the game still for a moment. Off unless the window's free play turns it
    /// on: a run counted in frames keeps each frame 1/60 s of game time, so what happens by frame N
    /// does not hang on how many kills came before it.
    /// </summary>
    public static bool HitStop { get; set; }

    /// <summary>Hit points the player starts with.</summary>
    public const float PlayerStartHealth = 100f;

    /// <summary>Creates the level's gameplay objects.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var prepared = context.Prepared as OutdoorWorldData;
        NavMesh.Of(world).SetData(prepared?.Navigation ?? WorldNavigation.Surface);
        // The stick and the A button play the game here; they do not walk the widgets.
        UiSystem.Of(world).NavigationEnabled = false;
        GameManagerObject.Create(world);

        // The player is made before the spawner so its Health starts first and keeps 100 as its
        // maximum; a restored health is then shown against that maximum.
        var player = PlayerCharacter.Make(world, OnGround(PlayerStart));
        var playerHealth = player.GetComponent<Health>()!;
        LevelWeapons.Lay(world, player);

        var spawnPoint = world.CreateObject("SpawnPoint");
        spawnPoint.Transform.Position = OnGround(SpawnPointPosition);
        spawnPoint.Transform.LookAt(new Vector3(player.Transform.Position.X, spawnPoint.Transform.Position.Y, player.Transform.Position.Z));

        var hud = world.CreateObject("HUD");
        var scoreObject = world.CreateObject("ScoreText", hud.Transform);
        var scoreText = scoreObject.AddComponent<Label>();
        scoreText.Position = new Vector2(24f, 16f);
        scoreText.FontSize = 36f;
        PlayerWeaponHud.Create(hud.Transform, player);

        var mobileInput = MobileControls.Create(world, hud.Transform);
        FaceTowards(player.Transform, spawnPoint.Transform.Position);
        var cameras = PlayerCameras.Create(world, player.Transform, player.Transform.Forward);
        player.aimCamera = cameras.Aim;
        player.followCamera = cameras.Normal;

        var spawnerObject = world.CreateObject("EnemySpawner");
        var spawner = spawnerObject.AddComponent<EnemySpawner>();
        // The spawner copies a template that becomes, the moment it is made, the kind the wave
        // table names, at the place the director has moved the spawn point to.
        if (RosterSetup.Engaged(world))
            spawner.enemyPrefab = RosterSetup.Build(world, spawner, spawnPoint.Transform, player.Transform, hud.Transform);
        else
        {
            spawner.enemyPrefab = EnemyTemplates.Melee(world);
            // Copies made now, behind the loading panel, are the ones the first waves bring to life.
            world.Prewarm(spawner.enemyPrefab, WarmEnemies);
        }
        Weapons.WeaponTemplates.PrewarmShots(world);
        var fight = spawnerObject.AddComponent<Ridgeline.Game.Combat.FightFeedback>();
        fight.BodyTemplate = EnemyTemplates.Body(world);
        fight.Shooter = player.Transform;
        fight.HitStopSeconds = HitStop ? Ridgeline.Game.Combat.FightFeedback.KillHitStopSeconds : 0f;
        world.Prewarm(fight.BodyTemplate, WarmBodies);
        spawner.spawnPoint = spawnPoint.Transform;
        spawner.scoreText = scoreText;
        spawner.player = player.Transform;
        spawner.playerHealth = playerHealth;
        var levelHud = LevelHud.Create(world, hud.Transform, player.SceneObject, playerHealth, spawner);
        LevelHud.CreateStaminaBar(hud.Transform, player);
        EconomySetup.Build(world, hud.Transform, player, spawner);
        // The pause menu's settings page holds the sensitivity sliders, which the controller keeps.
        var pause = PauseMenu.Create(world, hud.Transform, mobileInput, spawner, out var settings);
        var beneath = hud.AddComponent<HiddenBeneath>();
        beneath.Over = [pause.menuPanel, pause.countdownLabel?.SceneObject];
        beneath.Beneath = [levelHud.banner?.SceneObject];
        player.touchSensitivitySlider = settings.TouchSensitivity;
        player.aimSensitivitySlider = settings.AimSensitivity;
        AdsSetup.Level(world, hud.Transform, pause, spawner);
        var hints = HintsPanel.Create(world, hud.Transform);
        hints.SceneObject.AddComponent<ControlsPanelFreeze>().hints = hints;
        FrameRateCounter.Create(world, hud.Transform);
        Audio.MusicDirector.Create(world, world.Seed);
        Audio.SoundPoints.Create(world).SceneObject.AddComponent<Audio.ImpactSounds>();
        ImpactEffects.Create(world);
        CaptionLine.Create(world, hud.Transform);
        var placedByCode = new HashSet<UiElement>(levelHud.threatArrows);
        placedByCode.UnionWith(levelHud.scorePopups);
        if (levelHud.hitDirection != null)
            placedByCode.Add(levelHud.hitDirection);
        ScreenPins.Apply(hud.Transform, placedByCode);
    }

    private static void FaceTowards(Transform player, Vector3 lookTowards) =>
        player.LookAt(new Vector3(lookTowards.X, player.Position.Y, lookTowards.Z));

    private static Vector3 OnGround(Vector2 xz) => new(xz.X, OutdoorWorld.HeightAt(xz.X, xz.Y), xz.Y);
}
