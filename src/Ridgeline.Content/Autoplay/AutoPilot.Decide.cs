using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    private Vector3 _aimError;
    private int _aimErrorFrames;
    private int _aimCooldown;
    private int _tapCooldown;
    private int _burstFrames;
    private int _restFrames;
    private int _dryFrames;

    // A dry magazine waits this long for the danger to pass before it is reloaded anyway.
    private const int DryPatienceFrames = 90;

    /// <summary>Longest the bot stays within <see cref="StillRadius"/> of one spot while blows land, seconds, before it breaks away.</summary>
    public const float StruckStillLimit = 1.5f;

    /// <summary>How far the bot must get from a spot, metres, for it to count as having moved.</summary>
    public const float StillRadius = 1f;

    private float _lastHealth = float.NaN;
    private Vector3 _stillAnchor;
    private float _struckSince = float.NaN;
    private int _escapeFrames;
    private float _escapeAngle;

    /// <summary>
    /// Watches for blows landing while the bot stays put: once they have kept landing for
    /// <see cref="StruckStillLimit"/> within a metre of one spot, it breaks away for a second or so.
    /// </summary>
    private void WatchBlows(PlayerController controller, Vector3 feet, float time)
    {
        var health = controller.GetComponent<Health>();
        var now = health != null ? health.CurrrentHealth : float.NaN;
        var struck = now < _lastHealth || _strikers > 0;
        _lastHealth = now;
        if (Flat(feet - _stillAnchor).Length() > StillRadius)
        {
            _stillAnchor = feet;
            _struckSince = float.NaN;
        }
        if (!struck)
            return;
        if (float.IsNaN(_struckSince))
            _struckSince = time;
        else if (time - _struckSince >= StruckStillLimit && _escapeFrames == 0)
        {
            _escapeFrames = _random.Range(50, 90);
            _escapeAngle = (_random.Value < 0.5f ? -1f : 1f) * _random.Range(20f, 80f);
            _struckSince = float.NaN;
        }
    }

    private void Decide(World world, PlayerController controller, Transform eye, float dt)
    {
        if (_aimCooldown > 0)
            _aimCooldown--;
        if (_tapCooldown > 0)
            _tapCooldown--;
        var feet = controller.Transform.Position;
        WatchBlows(controller, feet, (float)world.Time.TimeAsDouble);
        var weapon = controller.WeaponInHands;
        var busy = controller.IsBusy;
        var magazine = weapon != null ? weapon.currentAmmo : 0;
        var reserve = weapon != null ? weapon.totalAmmo : 0;
        var danger = _nearestDistance < DangerDistance;

        var aimPoint = Vector3.Zero;
        var visible = false;
        if (_nearest != null)
        {
            // A person's aim wanders off the chest and is brought back: the error is held a while, then drawn again.
            if (--_aimErrorFrames <= 0)
            {
                _aimError = new Vector3(_random.Range(-0.55f, 0.55f), _random.Range(-0.45f, 0.35f), _random.Range(-0.55f, 0.55f));
                _aimErrorFrames = _random.Range(15, 40);
            }
            aimPoint = _nearest.Transform.Position + new Vector3(0f, 1.15f, 0f) + _aimError;
            visible = _nearestDistance < EngageDistance && InSight(world, eye.Position, aimPoint);
        }

        ChooseWeapon(controller, weapon, magazine, reserve, danger, busy);

        _dryFrames = weapon != null && magazine == 0 ? _dryFrames + 1 : 0;
        // Reload when dry and out of reach (or when the danger will not pass), or top up a low
        // magazine while nobody is near.
        if (weapon != null && !busy && reserve > 0 && magazine < weapon.data.MagSize
            && (magazine == 0 && (!danger || _dryFrames > DryPatienceFrames) || magazine < weapon.data.MagSize / 3 && _nearestDistance > 15f))
            Tap(InputBindings.Actions.Reload);

        // A crowd at arm's length is outrun with the weapon lowered: aiming walks too slowly to get away.
        var flee = _crowdCount >= 3 && _nearestDistance < 3f;
        var wantAim = weapon != null && _nearest != null && _nearestDistance < EngageDistance + 5f && !flee;
        if (wantAim != controller.IsAiming && !busy && _aimCooldown == 0)
        {
            Hold(InputBindings.Actions.Aim);
            _aimCooldown = 10;
        }

        if (_nearest != null)
            TurnToward(eye, aimPoint, dt);
        else
            Level(eye, dt);

        if (controller.IsAiming && visible && magazine > 0 && !busy && OnTarget(eye, aimPoint))
            Fire(weapon!.data.fireMode);
        else
            _burstFrames = 0;

        Move(world, controller, eye, feet, weapon, flee, visible);
        UseMoves(world, controller, eye, feet, _lastMove != Vector3.Zero);
    }

    /// <summary>
    /// Takes a stowed weapon in hand when the hands are empty or the one in them has no rounds left
    /// at all, or, with danger near, when the one in hand is dry and a stowed one has a loaded
    /// magazine. Two dry weapons are never swapped for each other: a switch takes longer than a
    /// reload and fires nothing.
    /// </summary>
    private void ChooseWeapon(PlayerController controller, Weapon? weapon, int magazine, int reserve, bool danger, bool busy)
    {
        if (busy)
            return;
        var spent = weapon == null || magazine <= 0 && reserve <= 0;
        if (!spent && !(magazine <= 0 && danger))
            return;
        for (var slot = 1; slot <= 2; slot++)
        {
            var stowed = controller.StowedWeapon(slot);
            if (stowed == null || stowed.currentAmmo <= 0 && !(spent && stowed.totalAmmo > 0))
                continue;
            Tap(slot == 1 ? InputBindings.Actions.Switch1 : InputBindings.Actions.Switch2);
            return;
        }
    }

    /// <summary>Fires in bursts with short rests between them; a single-shot weapon gets a press every few frames.</summary>
    private void Fire(FireMode mode)
    {
        if (_restFrames > 0)
        {
            _restFrames--;
            return;
        }
        if (_burstFrames <= 0)
            _burstFrames = _random.Range(10, 26);
        if (mode == FireMode.Auto || _burstFrames % 8 < 2)
            Hold(InputBindings.Actions.Fire);
        if (--_burstFrames == 0)
            _restFrames = _random.Range(6, 18);
    }

    private void Tap(string action)
    {
        // A key held down on end would count as one press; let go between presses.
        if (_tapCooldown > 0)
            return;
        Hold(action);
        _tapCooldown = 12;
    }
}
