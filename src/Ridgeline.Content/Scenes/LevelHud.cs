using System.Numerics;
using Ridgeline.Content.Audio;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Lays out the level's heads-up display: health top left under the score, the wave top right, the
/// banners high in the middle, the markers on the crosshair, the red edge over the whole screen.
/// Nothing sits bottom left or right, where the touch controls are.
/// </summary>
public static class LevelHud
{
    /// <summary>Where the health bar sits, in reference pixels.</summary>
    public static readonly Vector2 HealthBarPosition = new(24f, 68f);

    /// <summary>The health bar's size.</summary>
    public static readonly Vector2 HealthBarSize = new(260f, 18f);

    /// <summary>Arrows there are for enemies off screen; more enemies than this share them, nearest-found first.</summary>
    public const int ThreatArrowCount = 8;

    /// <summary>From the wave line's top to the enemies-left line's.</summary>
    public const float WaveLineHeight = 42f;

    /// <summary>Below the wave and enemies-left lines under the save button: the first free place in the top right corner.</summary>
    public static float BelowWaveLines => AdsSetup.SaveButtonPosition.Y + AdsSetup.SaveButtonSize.Y + 10f + WaveLineHeight + 30f;

    /// <summary>The score, the health and stamina bars and the weapon rows: no enemy's bar is drawn over them.</summary>
    public static readonly UiRect TopLeftPanels = new(Vector2.Zero, new Vector2(390f, 212f));

    /// <summary>The save button and the wave lines under it.</summary>
    public static UiRect TopRightPanels => new(new Vector2(AdsSetup.SaveButtonPosition.X - 60f, 0f), new Vector2(ReferenceScreen.Width - AdsSetup.SaveButtonPosition.X + 60f, BelowWaveLines));

    /// <summary>The wave banner while it shows.</summary>
    public static readonly UiRect BannerPanel = new(new Vector2(280f, 160f), new Vector2(720f, 90f));

    /// <summary>Builds the display under <paramref name="hud"/> for the player and the spawner.</summary>
    public static Ridgeline.Game.Hud.PlayerHud Create(Ridgeline.Engine.Core.World world, Transform hud, SceneObject player, Health playerHealth, EnemySpawner spawner)
    {
        var ui = hud;
        var flash = Image(ui, "HitFlash", Vector2.Zero, Vector2.Zero, HudSprites.Edge, new Color(0.85f, 0.04f, 0.03f, 0f), sortOrder: -20);
        flash.Stretch();

        Image(ui, "HealthBack", HealthBarPosition - new Vector2(2f, 2f), HealthBarSize + new Vector2(4f, 4f), null, new Color(0f, 0f, 0f, 0.55f));
        var bar = Image(ui, "HealthBar", HealthBarPosition, HealthBarSize, null, new Color(0.86f, 0.2f, 0.18f, 0.95f), sortOrder: 1);
        var number = Widgets.Label(ui, "HealthText", "", HealthBarPosition + new Vector2(HealthBarSize.X + 12f, -8f), 28f, Color.White);
        playerHealth.HealthUI = bar;

        // Under the save button, which holds the top right corner.
        var underSave = AdsSetup.SaveButtonPosition.Y + AdsSetup.SaveButtonSize.Y + 10f;
        var wave = Widgets.Label(ui, "WaveText", "", new Vector2(1256f, underSave), 34f, Color.White, alignment: 1f);
        var left = Widgets.Label(ui, "EnemiesLeftText", "", new Vector2(1256f, underSave + WaveLineHeight), 24f, new Color(0.92f, 0.94f, 0.97f, 0.9f), alignment: 1f);
        var banner = Widgets.Label(ui, "WaveBanner", "", new Vector2(640f, 170f), 72f, new Color(1f, 0.93f, 0.75f, 1f), alignment: 0.5f, sortOrder: 3);

        var direction = Image(ui, "HitDirection", Vector2.Zero, new Vector2(96f, 40f), HudSprites.BlowMarker, new Color(1f, 0.22f, 0.16f, 1f), sortOrder: 2);
        var centre = new Vector2(ReferenceScreen.Width, ReferenceScreen.Height) * 0.5f;
        var hitMarker = Image(ui, "HitMarker", centre - new Vector2(20f, 20f), new Vector2(40f, 40f), HudSprites.HitMarker, new Color(1f, 1f, 1f, 0.95f), sortOrder: 4);
        var killMarker = Image(ui, "KillMarker", centre - new Vector2(30f, 30f), new Vector2(60f, 60f), HudSprites.HitMarker, new Color(1f, 0.18f, 0.14f, 1f), sortOrder: 4);

        var component = hud.SceneObject.AddComponent<Ridgeline.Game.Hud.PlayerHud>();
        for (var i = 0; i < ThreatArrowCount; i++)
            component.threatArrows.Add(Image(ui, "ThreatArrow", Vector2.Zero, new Vector2(34f, 34f), HudSprites.EdgeArrow, new Color(1f, 0.62f, 0.12f, 0.95f), sortOrder: 2));
        for (var i = 0; i < 4; i++)
            component.scorePopups.Add(Widgets.Label(ui, "ScorePopup", "", centre, 36f, new Color(1f, 0.86f, 0.3f, 1f), alignment: 0.5f, sortOrder: 3));

        var audio = hud.SceneObject.AddComponent<AudioSource>();
        audio.SpatialBlend = 0f;

        component.playerHealth = playerHealth;
        component.player = player.Transform;
        component.spawner = spawner;
        component.healthBar = bar;
        component.healthText = number;
        component.hitFlash = flash;
        component.hitDirection = direction;
        component.audioSource = audio;
        component.hurtClip = GameSounds.Hurt;
        component.heartbeatClip = GameSounds.Heartbeat;
        component.enemyLayerMask = 1 << GameLayers.Enemy;
        component.hitMarker = hitMarker;
        component.killMarker = killMarker;
        component.waveText = wave;
        component.enemiesLeftText = left;
        component.banner = banner;

        var keepOff = hud.SceneObject.AddComponent<Ridgeline.Content.Actors.OverheadBarKeepOff>();
        keepOff.Rects = [TopLeftPanels, TopRightPanels, BannerPanel];
        keepOff.ShownWith = [null, null, banner];
        keepOff.Figure = player.Transform;
        return component;
    }

    /// <summary>Where the stamina bar sits: under the health bar, a third of its height.</summary>
    public static readonly Vector2 StaminaBarPosition = HealthBarPosition + new Vector2(0f, HealthBarSize.Y + 8f);

    /// <summary>The stamina bar's size.</summary>
    public static readonly Vector2 StaminaBarSize = new(HealthBarSize.X, 6f);

    /// <summary>The sprint's stamina bar, a widget of its own beside the display <see cref="Create"/> builds.</summary>
    public static Ridgeline.Game.Hud.StaminaBar CreateStaminaBar(Transform hud, Halcyra.PlayerController player)
    {
        var back = Image(hud, "StaminaBack", StaminaBarPosition - new Vector2(2f, 2f), StaminaBarSize + new Vector2(4f, 4f), null, new Color(0f, 0f, 0f, 0.55f));
        var bar = Image(hud, "StaminaBar", StaminaBarPosition, StaminaBarSize, null, new Color(0.95f, 0.82f, 0.3f, 0.95f), sortOrder: 1);
        back.Enabled = bar.Enabled = false;
        var widget = hud.SceneObject.AddComponent<Ridgeline.Game.Hud.StaminaBar>();
        widget.player = player;
        widget.back = back;
        widget.bar = bar;
        return widget;
    }

    private static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color, int sortOrder = 0)
    {
        var image = parent.World.CreateObject(name, parent).AddComponent<Image>();
        image.Position = position;
        image.Size = size;
        image.Sprite = sprite;
        image.Color = color;
        image.SortOrder = sortOrder;
        return image;
    }
}
