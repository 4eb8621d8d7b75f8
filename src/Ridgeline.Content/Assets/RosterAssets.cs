using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Assets;

/// <summary>
/// The roster: every kind of enemy (data/ai), the wave table, the director's limits and the
/// difficulties (data/waves.json), read as one library so the table names kinds across files.
/// </summary>
public static class RosterAssets
{
    /// <summary>The wave table's file, beside the program.</summary>
    public static string WavesFile => Path.Combine(AppContext.BaseDirectory, "data", "waves.json");

    /// <summary>The name of the director's limits in the wave table.</summary>
    public const string DirectorName = "Director";

    /// <summary>The difficulties, easiest first, by the names the settings store and the options take.</summary>
    public static readonly string[] Difficulties = ["Easy", "Normal", "Hard"];

    private static readonly Lazy<DataAssetLibrary> Shared = new(() => Load(EnemyAssets.Folder, WavesFile));

    /// <summary>The shared library; the first use reads the files and throws if any is bad.</summary>
    public static DataAssetLibrary Library => Shared.Value;

    /// <summary>The wave table of the shared library.</summary>
    public static WaveTable Table => new(Library.All.OfType<WaveData>(), Library.Get<DirectorData>(DirectorName));

    /// <summary>Every kind, in name order.</summary>
    public static IReadOnlyList<EnemyKindData> Kinds => Library.All.OfType<EnemyKindData>().OrderBy(k => k.name, StringComparer.Ordinal).ToArray();

    /// <summary>The difficulty of that name, or Normal's.</summary>
    public static DifficultyData Difficulty(string? name) =>
        Library.TryGet<DifficultyData>(name ?? "Normal", out var d) ? d : Library.Get<DifficultyData>("Normal");

    /// <summary>Reads the kinds' folder and the wave table; throws listing every problem.</summary>
    public static DataAssetLibrary Load(string folder, string wavesFile)
    {
        var problems = new DataProblems();
        var library = Load(folder, wavesFile, problems);
        problems.ThrowIfAny();
        return library!;
    }

    /// <summary>Reads the kinds and the table, adding each problem (a bad value, a missing file or asset) to <paramref name="problems"/>; null when there were any.</summary>
    public static DataAssetLibrary? Load(string folder, string wavesFile, DataProblems problems)
    {
        var before = problems.Count;
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: the enemies' data folder is missing");
            return null;
        }
        var files = new SortedSet<string>(Directory.GetFiles(folder, "*.json"), StringComparer.Ordinal) { wavesFile };
        var library = EnemyAssets.Loader().LoadFiles(files, problems);
        if (library == null)
            return null;
        var waves = Path.GetFileName(wavesFile);
        if (!library.TryGet<DirectorData>(DirectorName, out _))
            problems.Add($"{waves}: the wave table needs a Director named \"{DirectorName}\"");
        if (!library.All.OfType<WaveData>().Any(w => w.Number == 1))
            problems.Add($"{waves}: the wave table needs an entry for wave 1");
        foreach (var name in Difficulties)
            if (!library.TryGet<DifficultyData>(name, out _))
                problems.Add($"{waves}: the difficulties need one named \"{name}\"");
        return problems.Count > before ? null : library;
    }
}
