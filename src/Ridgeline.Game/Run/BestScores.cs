using Ridgeline.Engine.Storage;

namespace Ridgeline.Game.Run;

/// <summary>
/// The best score and best wave of every run so far, each under a key of its own. They are not part
/// of the saved game, so a new game, which deletes the saved game's keys, leaves them.
/// </summary>
public static class BestScores
{
    /// <summary>Store key of the best score.</summary>
    public const string BestScoreKey = "BestScore";

    /// <summary>Store key of the highest wave reached.</summary>
    public const string BestWaveKey = "BestWave";

    /// <summary>The best score kept, 0 when none is.</summary>
    public static int BestScore(Store store) => store.GetInt(BestScoreKey, 0);

    /// <summary>The best wave kept, 0 when none is.</summary>
    public static int BestWave(Store store) => store.GetInt(BestWaveKey, 0);

    /// <summary>Whether any run has been kept.</summary>
    public static bool Any(Store store) => store.HasKey(BestScoreKey) || store.HasKey(BestWaveKey);

    /// <summary>
    /// Keeps a finished run's figures where they beat the kept ones (strictly: a tie is no new best)
    /// and makes them durable; tells which were beaten.
    /// </summary>
    public static (bool Score, bool Wave) Record(Store store, int score, int wave)
    {
        var newScore = score > BestScore(store);
        var newWave = wave > BestWave(store);
        if (newScore)
            store.SetInt(BestScoreKey, score);
        if (newWave)
            store.SetInt(BestWaveKey, wave);
        // A first run that beat nothing still leaves its zero, so the menu can show a best at all.
        if (!store.HasKey(BestScoreKey))
            store.SetInt(BestScoreKey, Math.Max(score, 0));
        if (!store.HasKey(BestWaveKey))
            store.SetInt(BestWaveKey, Math.Max(wave, 0));
        store.Flush();
        return (newScore, newWave);
    }
}
