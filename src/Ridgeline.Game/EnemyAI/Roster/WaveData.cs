using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// The kinds a wave holds, from its number on until the next entry's: each kind with its share, so
/// the k-th copy of the wave is the kind furthest behind its share so far.
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Wave")]
public sealed class WaveData : DataAsset, IFieldsChecked
{
    /// <summary>The first wave (from 1) the entry holds for.</summary>
    [ValueRange(1, 10000)]
    public int Number = 1;

    /// <summary>The kinds, in the order a tie is broken.</summary>
    public List<EnemyKindData> Kinds = new();

    /// <summary>Each kind's share, one per kind, each 1 to 1000.</summary>
    [ValueRange(1, 1000)]
    public int[] Shares = [];

    /// <inheritdoc />
    public IEnumerable<(string? Field, string Problem)> FieldProblems()
    {
        if (Kinds.Count == 0)
            yield return (nameof(Kinds), "expected at least one kind, found an empty list");
        if (Shares.Length != Kinds.Count)
            yield return (nameof(Shares), $"expected one share for each of the {Kinds.Count} kinds, found {Shares.Length}");
    }
}

/// <summary>Where and how many: the director's limits, the boss's turn and the spawn places' distance.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Director")]
public sealed class DirectorData : DataAsset
{
    /// <summary>Live enemies on the field at most; copies over it wait off the field.</summary>
    [ValueRange(1, 2000)]
    public int LiveCap = 150;

    /// <summary>Nearest a copy may be made to the player, in metres.</summary>
    [ValueRange(5, 80)]
    public float SpawnDistance = 25f;

    /// <summary>The kind that leads every <see cref="BossEvery"/>-th wave.</summary>
    public EnemyKindData Boss = null!;

    /// <summary>Waves between bosses; the boss leads waves BossEvery, 2 × BossEvery, ...</summary>
    [ValueRange(2, 100)]
    public int BossEvery = 5;
}

/// <summary>How hard a run is: what enemies' health, blows and pace are multiplied by.</summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Difficulty")]
public sealed class DifficultyData : DataAsset
{
    /// <summary>Multiplies every enemy's hit points.</summary>
    [ValueRange(0.1, 10)]
    public float Health = 1f;

    /// <summary>Multiplies the damage every enemy deals.</summary>
    [ValueRange(0.1, 10)]
    public float Damage = 1f;

    /// <summary>Multiplies the rate enemies arrive at; the spawner's waits are divided by it.</summary>
    [ValueRange(0.25, 4)]
    public float Pace = 1f;
}
