using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Hud;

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
public sealed class CombatFeed : WorldSystem
{
    private readonly List<ICombatListener> _listeners = [];
    private bool _inBlow;
    private Vector3 _blowPoint;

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

    /// <summary>
    /// A blow or shot is being handed to its receiver, which sees the point but does not pass it to
    /// its health; the health's damage notice picks it up from here. Returns what to restore after.
    /// </summary>
    internal (bool InBlow, Vector3 Point) BeginBlow(Vector3 damagePoint)
    {
        var before = (_inBlow, _blowPoint);
        _inBlow = true;
        _blowPoint = damagePoint;
        return before;
    }

    internal void EndBlow((bool InBlow, Vector3 Point) before) => (_inBlow, _blowPoint) = before;

    internal void NoteDamaged(Health health, float damage)
    {
        // Backwards, so a listener may leave while it is told.
        for (var i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count)
                _listeners[i].OnHealthDamaged(health, damage, _inBlow, _blowPoint);
    }

    internal void NoteDied(Health health)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
            if (i < _listeners.Count)
                _listeners[i].OnHealthDied(health);
    }
}
