using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    /// <summary>A weapon farther than this, metres, is sprinted to when the hands are dry.</summary>
    public const float SprintToWeaponDistance = 6f;

    /// <summary>An enemy winding up a blow nearer than this, metres, is rolled away from.</summary>
    public const float RollFromBlowDistance = 2.2f;

    /// <summary>At least this many enemies within <see cref="ShoveReach"/> in front, and the bot shoves.</summary>
    public const int ShoveCrowd = 2;

    /// <summary>How near, metres, enemies must stand for a shove to meet them.</summary>
    public const float ShoveReach = 1.7f;

    private int _movesCooldown;

    private static readonly int IsAttackingId = Ridgeline.Engine.Animation.Animator.ParameterId("isAttacking");

    /// <summary>
    /// The moves, through their bindings as the other actions: sprint to a weapon when dry or away
    /// from a crowd at arm's length, roll out of a blow about to land, shove when hemmed in. Called
    /// after the movement keys are chosen, so a roll goes where the bot is already heading.
    /// </summary>
    private void UseMoves(World world, PlayerController controller, Transform eye, Vector3 feet, bool moving)
    {
        if (_movesCooldown > 0)
            _movesCooldown--;
        WantSprint(controller, moving && !controller.IsAiming && (Activity == "taking a weapon" && _lyingWeaponDistance > SprintToWeaponDistance
            || Activity is "backing away" or "breaking away" && _crowdCount >= 3));
        if (_movesCooldown > 0 || controller.IsRolling)
            return;
        if (controller.CanRoll && BlowAboutToLand(world, feet))
        {
            Press(InputBindings.Actions.Dodge);
            _movesCooldown = 20;
            return;
        }
        if (controller.CanShove && HemmedIn(world, eye, feet))
        {
            Press(InputBindings.Actions.Shove);
            _movesCooldown = 20;
        }
    }

    // A toggled sprint is pressed once to start and left alone; a held one is held while wanted.
    private void WantSprint(PlayerController controller, bool want)
    {
        if (controller.SprintByHolding)
        {
            if (want)
                Hold(InputBindings.Actions.Sprint);
            return;
        }
        if (want && !controller.IsSprinting && _movesCooldown == 0)
        {
            Press(InputBindings.Actions.Sprint);
            _movesCooldown = 15;
        }
    }

    // A one-frame press of its own, apart from the taps' shared rhythm, so a roll is never held back by a reload's tap.
    private void Press(string action) => Hold(action);

    /// <summary>Whether an enemy within reach is in the last part of a wind-up: its blow lands within the roll's window.</summary>
    private bool BlowAboutToLand(World world, Vector3 feet)
    {
        var now = world.Time.TimeAsDouble;
        var coming = false;
        _found.Clear();
        world.FindObjectsWithTag("Enemy", _found);
        foreach (var enemy in _found)
        {
            if (!enemy.ActiveInHierarchy || enemy.GetComponent<BaseStateMachine>() is not { IsDead: false } machine)
                continue;
            var kind = enemy.GetComponent<EnemyKind>();
            var distance = Flat(enemy.Transform.Position - feet).Length();
            if (distance > RollFromBlowDistance * (kind != null ? MathF.Max(1f, kind.Data.Bulk) : 1f))
                continue;
            if (kind is { Busy: true } && kind.Data.name is not "Spitter" and not "Exploder")
            {
                coming |= kind.ActionAt - now < 0.3;
                continue;
            }
            var animator = machine.Animator;
            if (animator == null || !animator.GetBool(IsAttackingId))
                continue;
            // The blows land a little past the middle of the attack motions.
            var t = animator.GetCurrentStateInfo(0).NormalizedTime;
            coming |= t is > 0.3f and < 0.5f;
        }
        _found.Clear();
        return coming;
    }

    /// <summary>Whether enough enemies crowd the space in front for a shove to clear it.</summary>
    private bool HemmedIn(World world, Transform eye, Vector3 feet)
    {
        if (_crowdCount < ShoveCrowd)
            return false;
        var forward = Flat(eye.Forward);
        if (forward.LengthSquared() < 1e-6f)
            return false;
        forward = Vector3.Normalize(forward);
        var close = 0;
        _found.Clear();
        world.FindObjectsWithTag("Enemy", _found);
        foreach (var enemy in _found)
        {
            if (!enemy.ActiveInHierarchy || enemy.GetComponent<BaseStateMachine>() is not { IsDead: false })
                continue;
            var to = Flat(enemy.Transform.Position - feet);
            var d = to.Length();
            if (d < ShoveReach && (d < 0.3f || Vector3.Dot(to / d, forward) > 0.7f))
                close++;
        }
        _found.Clear();
        return close >= ShoveCrowd;
    }
}
