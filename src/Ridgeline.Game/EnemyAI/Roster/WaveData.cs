using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// The kinds a wave holds, from its number on until the next entry's: each kind with its share, so
/// the k-th copy of the wave is the kind furthest behind its share so far.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Wave")]
public sealed class WaveData : DataAsset
{
    /// <summary>The first wave (from 1) the entry holds for.</summary>
    public int Number = 1;

    /// <summary>The kinds, in the order a tie is broken.</summary>
    public List<EnemyKindData> Kinds = new();

    /// <summary>Each kind's share, one per kind, each 1 or more.</summary>
    public int[] Shares = [];

    /// <summary>The problems of the values the reader's types let through.</summary>
    public IEnumerable<string> Problems()
    {
        if (Number < 1)
            yield return $"Number {Number} is below 1";
        if (Kinds.Count == 0)
            yield return "Kinds is empty";
        if (Shares.Length != Kinds.Count)
            yield return $"Shares has {Shares.Length} values for {Kinds.Count} kinds";
        foreach (var share in Shares)
            if (share < 1 || share > 1000)
                yield return $"Shares holds {share}, outside 1 to 1000";
    }
}

/// <summary>Where and how many: the director's limits, the boss's turn and the spawn places' distance.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Director")]
public sealed class DirectorData : DataAsset
{
    /// <summary>Live enemies on the field at most; copies over it wait off the field (1 to 2000).</summary>
    public int LiveCap = 150;

    /// <summary>Nearest a copy may be made to the player, in metres (5 to 80).</summary>
    public float SpawnDistance = 25f;

    /// <summary>The kind that leads every <see cref="BossEvery"/>-th wave.</summary>
    public EnemyKindData Boss = null!;

    /// <summary>Waves between bosses; the boss leads waves BossEvery, 2 × BossEvery, ... (2 to 100).</summary>
    public int BossEvery = 5;

    /// <summary>The problems of the values the reader's types let through.</summary>
    public IEnumerable<string> Problems()
    {
        if (LiveCap < 1 || LiveCap > 2000)
            yield return $"LiveCap {LiveCap} lies outside 1 to 2000";
        if (!(SpawnDistance >= 5f && SpawnDistance <= 80f))
            yield return $"SpawnDistance {SpawnDistance} lies outside 5 to 80";
        if (BossEvery < 2 || BossEvery > 100)
            yield return $"BossEvery {BossEvery} lies outside 2 to 100";
    }
}

/// <summary>How hard a run is: what enemies' health, blows and pace are multiplied by.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Difficulty")]
public sealed class DifficultyData : DataAsset
{
    /// <summary>Multiplies every enemy's hit points (0.1 to 10).</summary>
    public float Health = 1f;

    /// <summary>Multiplies the damage every enemy deals (0.1 to 10).</summary>
    public float Damage = 1f;

    /// <summary>Multiplies the rate enemies arrive at; the spawner's waits are divided by it (0.25 to 4).</summary>
    public float Pace = 1f;

    /// <summary>The problems of the values the reader's types let through.</summary>
    public IEnumerable<string> Problems()
    {
        if (!(Health >= 0.1f && Health <= 10f))
            yield return $"Health {Health} lies outside 0.1 to 10";
        if (!(Damage >= 0.1f && Damage <= 10f))
            yield return $"Damage {Damage} lies outside 0.1 to 10";
        if (!(Pace >= 0.25f && Pace <= 4f))
            yield return $"Pace {Pace} lies outside 0.25 to 4";
    }
}
