using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Keeps the level's weapon places: when a wave is cleared, a fresh weapon with a full reserve lies
/// again wherever the one laid there was taken, so a player who keeps fighting always finds
/// ammunition.
/// </summary>
public sealed class WeaponRack : Behaviour
{
    /// <summary>Farther than this from its place, a weapon laid there counts as taken.</summary>
    public const float TakenDistance = 0.5f;

    private LevelWeapons.Spot[] _spots = [];
    private Weapon?[] _lying = [];
    private Vector3[] _laidAt = [];
    private int _waveSize = -1;

    /// <summary>The weapons laid at the places, in the places' order.</summary>
    public IReadOnlyList<Weapon?> Lying => _lying;

    /// <summary>How many times the taken places were laid again.</summary>
    public int Restocks { get; private set; }

    /// <summary>Lays a weapon at every place.</summary>
    public void Lay(LevelWeapons.Spot[] spots)
    {
        _spots = spots;
        _lying = new Weapon?[spots.Length];
        _laidAt = new Vector3[spots.Length];
        for (var i = 0; i < spots.Length; i++)
            LayAt(i);
    }

    /// <summary>Whether the weapon laid at a place has been taken (carried, thrown elsewhere or gone).</summary>
    public bool Taken(int index)
    {
        var w = _lying[index];
        if (w == null)
            return true;
        var t = w.Transform;
        return t.Parent != null || Vector3.DistanceSquared(t.Position, _laidAt[index]) > TakenDistance * TakenDistance;
    }

    /// <summary>Lays the taken places again; gives how many were laid.</summary>
    public int Restock()
    {
        var laid = 0;
        for (var i = 0; i < _spots.Length; i++)
        {
            if (!Taken(i))
                continue;
            LayAt(i);
            laid++;
        }
        Restocks++;
        return laid;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var spawner = EnemySpawner.Instance;
        if (spawner == null)
            return;
        // The spawner grows the wave the moment the last enemy of the current one dies.
        var size = spawner.CurrentWaveEnemyCount;
        if (_waveSize >= 0 && size > _waveSize)
            Restock();
        _waveSize = size;
    }

    private void LayAt(int index)
    {
        var weapon = LevelWeapons.LayAt(World, _spots[index]);
        _lying[index] = weapon;
        _laidAt[index] = weapon.Transform.Position;
    }
}
