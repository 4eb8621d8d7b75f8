using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>Hears what happens to every <see cref="Health"/> of the world, without a subscription per object.</summary>
public interface ICombatListener
{
    /// <summary>
    /// A health lost <paramref name="damage"/> hit points. <paramref name="hasPoint"/> tells whether the
    /// damage came as a blow or shot with a damage point (where its source stands).
    /// </summary>
    void OnHealthDamaged(Health health, float damage, bool hasPoint, Vector3 damagePoint);

    /// <summary>A health ran out; an enemy's kill has already been reported to the spawner.</summary>
    void OnHealthDied(Health health);
}

/// <summary>
/// The world's one channel for damage and deaths. Templates are copied without their event
/// subscriptions, so feedback that must hear every enemy listens here, once, for the whole world.
/// Lives with the world, across scene changes; listeners come and go with their scenes.
/// </summary>
public sealed partial class CombatFeed : WorldSystem
{
    private readonly List<ICombatListener> _listeners = [];

    /// <summary>The world's feed, made on first use.</summary>
    public static CombatFeed Of(World world) => world.GetSystem<CombatFeed>() ?? world.AddSystem(new CombatFeed());

    /// <summary>The world's feed when anything has asked for one, else null: a world without listeners pays nothing.</summary>
    public static CombatFeed? Find(World world) => world.GetSystem<CombatFeed>();

    /// <summary>Starts hearing the world's damage and deaths.</summary>
    public void Add(ICombatListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    /// <summary>Stops hearing them.</summary>
    public void Remove(ICombatListener listener) => _listeners.Remove(listener);

    internal void NoteDamaged(Health health, float damage)
    {
        // Backwards, so a listener may leave while it is told.
        for (var i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count)
                _listeners[i].OnHealthDamaged(health, damage, _carryingPoint, _carriedPoint);
    }

    internal void NoteDied(Health health)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count)
                _listeners[i].OnHealthDied(health);
    }
}
