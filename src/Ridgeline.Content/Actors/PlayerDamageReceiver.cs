using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Actors;

/// <summary>
/// Takes the blows that reach the player and hands them to the player's <see cref="Health"/>, with the
/// player's own guard: nothing more once the health is below 0. Counts the blows, for the run summary.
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
