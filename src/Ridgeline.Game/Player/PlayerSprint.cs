using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;

namespace Halcyra;

/// <summary>Sprint tuning: how much faster, how long the bar lasts and how the view widens.</summary>
public sealed class SprintSettings
{
    /// <summary>Travel speed while sprinting, as a multiple of the walk.</summary>
    public float SpeedFactor = 1.6f;

    /// <summary>Seconds of sprinting a full bar holds.</summary>
    public float DrainSeconds = 5f;

    /// <summary>Seconds an empty bar takes to fill again.</summary>
    public float RefillSeconds = 4f;

    /// <summary>Share of the bar an emptied bar must reach again before the next sprint may start.</summary>
    public float RestartStamina = 0.25f;

    /// <summary>Field of view while sprinting, as a multiple of the player's chosen field.</summary>
    public float FieldOfViewFactor = 1.08f;

    /// <summary>Seconds the view takes to widen or come back.</summary>
    public float FieldOfViewBlend = 0.25f;
}

public partial class PlayerController
{
    /// <summary>Sprint tuning.</summary>
    [Header("Sprint Data")]
    public SprintSettings sprint = new();

    /// <summary>The stamina bar, 0 to 1; it drains while sprinting and refills otherwise.</summary>
    internal float stamina = 1f;

    /// <summary>The lowest the bar has been in this run.</summary>
    public float StaminaMin { get; internal set; } = 1f;

    internal bool isSprinting;

    /// <summary>Whether sprint is played by holding its button (else each press turns it on or off).</summary>
    public bool sprintHold;

    private bool _sprintToggledOn;

    /// <summary>Seconds a sprint turned on while still standing waits for the player to get going.</summary>
    internal const float SprintArmSeconds = 0.5f;

    // Seconds since the toggle went on, and whether it has run since: a press of sprint at the
    // moment of setting off (before the walk has built up) must not be taken back at once.
    private float _sprintArmedFor;
    private bool _sprintToggleRan;

    // An emptied bar asks for a breath before the next sprint, so tapping the button on an empty bar
    // cannot keep the player at speed on slivers of stamina.
    private bool _winded;

    /// <summary>Whether the sprint asked for may run now, and the bar's drain or refill for this frame.</summary>
    internal void SprintStep(float dt)
    {
        var moving = speed > data.AllowPlayerMovement;
        bool wanted;
        if (sprintHold)
        {
            wanted = SprintHeld();
        }
        else
        {
            if (SprintPressed())
            {
                _sprintToggledOn = !_sprintToggledOn;
                _sprintArmedFor = 0f;
                _sprintToggleRan = false;
            }
            wanted = _sprintToggledOn;
            _sprintArmedFor += dt;
        }
        var blocked = isAimming || IsReloading() || FireHeld() || !isGrounded && !isSprinting;
        isSprinting = wanted && moving && !blocked && !_winded && stamina > 0f;
        // A toggled sprint ends with the run it was asked for: standing still, aiming, reloading or
        // firing. Turned on while standing, it waits half a second for the player to set off.
        _sprintToggleRan |= isSprinting;
        if (!sprintHold && _sprintToggledOn && (blocked || !moving && (_sprintToggleRan || _sprintArmedFor > SprintArmSeconds)))
            _sprintToggledOn = false;
        var s = sprint;
        if (isSprinting)
        {
            stamina -= dt / MathF.Max(s.DrainSeconds, 1e-3f);
            if (stamina <= 0f)
            {
                stamina = 0f;
                _winded = true;
                _sprintToggledOn = false;
            }
        }
        else
        {
            stamina = MathF.Min(1f, stamina + dt / MathF.Max(s.RefillSeconds, 1e-3f));
            if (_winded && stamina >= s.RestartStamina)
                _winded = false;
        }
        StaminaMin = MathF.Min(StaminaMin, stamina);
        var director = CameraDirector.Of(World);
        var target = isSprinting ? s.FieldOfViewFactor : 1f;
        var step = dt / MathF.Max(s.FieldOfViewBlend, 1e-3f) * MathF.Abs(s.FieldOfViewFactor - 1f);
        var boost = director.FieldOfViewBoost;
        director.FieldOfViewBoost = boost < target ? MathF.Min(target, boost + step) : MathF.Max(target, boost - step);
    }

    /// <summary>The walk's speed times the sprint's factor while sprinting.</summary>
    private float SprintFactor => isSprinting ? sprint.SpeedFactor : 1f;
}
