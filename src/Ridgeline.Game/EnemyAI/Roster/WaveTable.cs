namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>The wave table read as one: which kind the k-th copy of wave n is.</summary>
public sealed class WaveTable
{
    private readonly WaveData[] _entries;

    /// <summary>The entries, ordered by their first wave; the director's limits and boss.</summary>
    public WaveTable(IEnumerable<WaveData> entries, DirectorData director)
    {
        _entries = entries.OrderBy(e => e.Number).ToArray();
        if (_entries.Length == 0)
            throw new ArgumentException("The wave table needs at least one entry.", nameof(entries));
        Director = director;
    }

    /// <summary>The director's limits.</summary>
    public DirectorData Director { get; }

    /// <summary>The entry wave <paramref name="wave"/> follows: the last whose number it has reached (the first before any).</summary>
    public WaveData EntryFor(int wave)
    {
        var found = _entries[0];
        foreach (var entry in _entries)
            if (entry.Number <= wave)
                found = entry;
        return found;
    }

    /// <summary>Whether the boss leads wave <paramref name="wave"/>.</summary>
    public bool HasBoss(int wave) => wave > 0 && wave % Director.BossEvery == 0;

    /// <summary>
    /// The kind of the copy made <paramref name="index"/>-th (from 0) for wave <paramref name="wave"/>:
    /// the boss first on its waves, then each copy the kind furthest behind its share, ties to the
    /// earlier kind, so any stretch of a wave holds the mix and wave 1's table alone decides it.
    /// </summary>
    public EnemyKindData KindOf(int wave, int index)
    {
        if (HasBoss(wave))
        {
            if (index == 0)
                return Director.Boss;
            index--;
        }
        var entry = EntryFor(wave);
        var kinds = entry.Kinds.Count;
        if (kinds == 1)
            return entry.Kinds[0];
        Span<int> counts = kinds <= 32 ? stackalloc int[kinds] : new int[kinds];
        var pick = 0;
        for (var k = 0; k <= index; k++)
        {
            pick = 0;
            // Furthest behind: the least (count + 1) / share, compared without division.
            for (var i = 1; i < kinds; i++)
                if ((long)(counts[i] + 1) * entry.Shares[pick] < (long)(counts[pick] + 1) * entry.Shares[i])
                    pick = i;
            counts[pick]++;
        }
        return entry.Kinds[pick];
    }
}
