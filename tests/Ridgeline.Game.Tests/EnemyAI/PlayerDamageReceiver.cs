using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>
/// A stand-in for the player controller in small fixtures: takes the blows that reach it and hands them
/// to its <see cref="Health"/> with the controller's guard (nothing once the health is below 0), and
/// counts them.
/// </summary>
public sealed class PlayerDamageReceiver : Behaviour, IDamageable
{
    private Health _health = null!;
    private int _blows;

    /// <summary>Blows passed on to the health so far.</summary>
    public int BlowsTaken => _blows;

    protected override void Awake() => _health = GetComponent<Health>()!;

    /// <inheritdoc />
    public void ApplyDamage(float damage, Vector3 damagePoint)
    {
        if (_health.CurrrentHealth < 0f)
            return;
        _blows++;
        _health.ApplyDamage(damage);
    }
}
