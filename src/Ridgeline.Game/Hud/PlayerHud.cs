using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Combat;
using Ridgeline.Game.Run;

namespace Ridgeline.Game.Hud;

/// <summary>
/// The level's heads-up display: the player's health, the feel of being hit, threats off screen,
/// the answer to a shot, and the waves. It hangs on the player's <see cref="Health"/> and on the
/// world's <see cref="CombatFeed"/>, never on whichever component receives the blows, so it keeps
/// working whatever stands in for the player. Every widget is optional.
/// </summary>
public sealed partial class PlayerHud : Behaviour, ICombatListener
{
    // The screen the markers are placed on, in reference pixels from its top left: the reference
    // screen on a 16:9 screen, taller or wider on another, worked out once a frame.
    private Vector2 Screen = new(ReferenceScreen.Width, ReferenceScreen.Height);

    [Header("Player")]
    public Health? playerHealth;
    public Transform? player;
    public EnemySpawner? spawner;

    protected override void OnEnable() => CombatFeed.Of(World).Add(this);

    protected override void OnDisable()
    {
        var feed = CombatFeed.Find(World);
        feed?.Remove(this);
    }

    protected override void Start()
    {
        RunRecord.Of(World).Begin(spawner);
        StartShots();
        HideAll();
    }

    // After the frame's routines (which send the waves) and animation events (which land the blows),
    // so the display shows this frame's events in this frame.
    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        Screen = ReferenceScreen.Visible(Ridgeline.Engine.Inputs.Input.Of(World).ScreenSize).Size;
        UpdateHealth();
        UpdateHits(dt);
        UpdateThreats();
        UpdateShots(dt);
        UpdateWaves(dt);
    }

    /// <inheritdoc />
    public void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint)
    {
        if (playerHealth != null && ReferenceEquals(health, playerHealth))
            OnPlayerHit(damage, hasPoint, damagePoint);
        else if (damage > 0f && health.CompareTag("Enemy"))
            OnEnemyHit();
    }

    /// <inheritdoc />
    public void OnHealthDied(Health health)
    {
        if (health.CompareTag("Enemy"))
            OnEnemyKilled(health.Transform.Position);
    }

    private void HideAll()
    {
        Show(hitFlash, false);
        Show(hitDirection, false);
        Show(hitMarker, false);
        Show(killMarker, false);
        Show(banner, false);
        for (var i = 0; i < threatArrows.Count; i++)
            Show(threatArrows[i], false);
        for (var i = 0; i < scorePopups.Count; i++)
            Show(scorePopups[i], false);
    }

    private static void Show(UiElement? element, bool shown)
    {
        if (element != null && element.Enabled != shown)
            element.Enabled = shown;
    }

    /// <summary>The direction the screen looks along: the main camera's, else the player's own.</summary>
    private Vector3 ViewForward()
    {
        var camera = Ridgeline.Engine.Cameras.Camera.MainOf(World);
        if (camera != null)
            return camera.Transform.Forward;
        return player != null ? player.Forward : Vector3.UnitZ;
    }
}
