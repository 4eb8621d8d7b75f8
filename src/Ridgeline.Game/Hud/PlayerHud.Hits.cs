using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Hud;

public sealed partial class PlayerHud
{
    [Header("Being hit")]
    public Image? hitFlash;
    public Image? hitDirection;
    public AudioSource? audioSource;
    public AudioClip? hurtClip;
    public AudioClip? heartbeatClip;

    /// <summary>Seconds a hit's red edge takes to fade.</summary>
    public float flashSeconds = 0.6f;

    /// <summary>Flash strength per hit point lost as a share of full health: a quarter of it flashes fully.</summary>
    public float flashPerHealth = 4f;

    /// <summary>The faintest flash a hit gives.</summary>
    public float minFlash = 0.25f;

    /// <summary>Seconds the marker toward a blow's source stays.</summary>
    public float markerSeconds = 1.2f;

    /// <summary>Distance of that marker from the screen's centre, in reference pixels; a blow from ahead stays below a banner ad.</summary>
    public float markerRadius = 230f;

    /// <summary>Below this share of full health the edge pulses and the heart beats.</summary>
    public float lowHealthFraction = 0.25f;

    /// <summary>Seconds between heartbeats, also the pulse's period.</summary>
    public float heartbeatSeconds = 0.9f;

    /// <summary>Strongest edge of the low-health pulse.</summary>
    public float lowPulseAlpha = 0.45f;

    private float _flash;
    private float _flashLeft;
    private float _markerLeft;
    private Vector3 _blowSource;
    private float _heartbeatLeft;
    private float _pulseTime;

    /// <summary>The red edge's strength now, 0 to 1.</summary>
    public float FlashAlpha => _flashLeft > 0f && flashSeconds > 0f ? _flash * (_flashLeft / flashSeconds) : 0f;

    /// <summary>Whether the marker toward the last blow's source is up.</summary>
    public bool MarkerShown => _markerLeft > 0f;

    /// <summary>The bearing of the last blow's source from the player, as seen along the view (0 ahead, 90 right).</summary>
    public float MarkerBearing { get; private set; }

    /// <summary>Whether the low-health state is on.</summary>
    public bool LowHealth { get; private set; }

    /// <summary>Heartbeats played so far.</summary>
    public int Heartbeats { get; private set; }

    private void OnPlayerHit(float damage, bool hasPoint, Vector3 damagePoint)
    {
        if (!(damage > 0f))
            return;
        var max = playerHealth!.MaxHealth > 0f ? playerHealth.MaxHealth : 100f;
        var strength = Math.Clamp(damage / max * flashPerHealth, minFlash, 1f);
        // A second blow while the first still shows never makes the edge fainter.
        _flash = MathF.Max(strength, FlashAlpha);
        _flashLeft = flashSeconds;
        if (hasPoint)
        {
            _blowSource = damagePoint;
            _markerLeft = markerSeconds;
        }
        if (audioSource != null && hurtClip != null)
            audioSource.PlayOneShot(hurtClip);
    }

    private void UpdateHits(float dt)
    {
        _flashLeft = MathF.Max(0f, _flashLeft - dt);
        _markerLeft = MathF.Max(0f, _markerLeft - dt);
        var alive = playerHealth != null && playerHealth.CurrrentHealth > 0f;
        LowHealth = alive && HealthFraction < lowHealthFraction;

        var pulse = 0f;
        if (LowHealth)
        {
            _pulseTime += dt;
            pulse = lowPulseAlpha * (0.5f + 0.5f * MathF.Sin(_pulseTime * MathF.Tau / heartbeatSeconds));
            _heartbeatLeft -= dt;
            if (_heartbeatLeft <= 0f)
            {
                _heartbeatLeft += heartbeatSeconds;
                if (_heartbeatLeft <= 0f)
                    _heartbeatLeft = heartbeatSeconds;
                Heartbeats++;
                if (audioSource != null && heartbeatClip != null)
                    audioSource.PlayOneShot(heartbeatClip);
            }
        }
        else
        {
            _pulseTime = 0f;
            _heartbeatLeft = 0f;
        }

        if (hitFlash != null)
        {
            var alpha = MathF.Max(FlashAlpha, pulse);
            Show(hitFlash, alpha > 0.005f);
            var c = hitFlash.Color;
            hitFlash.Color = new Color(c.R, c.G, c.B, alpha);
        }

        if (MarkerShown && player != null)
            MarkerBearing = ScreenMarkers.BearingDegrees(ViewForward(), player.Position, _blowSource);
        if (hitDirection != null)
        {
            Show(hitDirection, MarkerShown);
            if (MarkerShown)
            {
                var centre = ScreenMarkers.OnCircle(Screen * 0.5f, markerRadius, MarkerBearing);
                hitDirection.Position = centre - hitDirection.Size * 0.5f;
                hitDirection.Rotation = MarkerBearing;
                var c = hitDirection.Color;
                hitDirection.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, _markerLeft / (markerSeconds * 0.4f)));
            }
        }
    }
}
