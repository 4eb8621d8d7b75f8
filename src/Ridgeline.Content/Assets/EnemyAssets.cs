using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Assets;

/// <summary>
/// The enemies' data assets (tuning, state graph, melee blows), read once from data/ai and shared
/// by every world, every template and every copy.
/// </summary>
public static class EnemyAssets
{
    /// <summary>The folder of the enemies' data files, beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "ai");

    /// <summary>Name of the melee enemy's tuning record.</summary>
    public const string MeleeData = "MeleeAIData";

    /// <summary>Name of the melee enemy's first state.</summary>
    public const string MeleeInitialState = "PatrolState";

    private static readonly Lazy<DataAssetLibrary> Shared = new(() => Load(Folder));

    /// <summary>The shared library; the first use reads the files and throws if any is bad.</summary>
    public static DataAssetLibrary Library => Shared.Value;

    /// <summary>The files the enemies cannot do without; one that is missing is a problem like a damaged one.</summary>
    public static readonly string[] RequiredFiles = ["MeleeAIData.json", "MeleeAttacks.json", "MeleeGraph.json"];

    /// <summary>Reads every data file of a folder as one library; throws listing every problem.</summary>
    public static DataAssetLibrary Load(string folder)
    {
        var problems = new DataProblems();
        var library = Load(folder, problems);
        problems.ThrowIfAny();
        return library!;
    }

    /// <summary>
    /// Reads the required files and every other data file of a folder as one library, adding every
    /// problem to <paramref name="problems"/>; null when there were any. The assets the enemy
    /// template names must be there, of their kinds.
    /// </summary>
    public static DataAssetLibrary? Load(string folder, DataProblems problems)
    {
        var before = problems.Count;
        var library = ContentLoader.LoadFolder(folder, "enemies'", RequiredFiles, Loader(), problems);
        if (library != null)
        {
            ContentLoader.Require<AIData>(library, folder, MeleeData, "the enemy", problems);
            ContentLoader.Require<State>(library, folder, MeleeInitialState, "the enemy", problems);
        }
        return problems.Count > before ? null : library;
    }

    /// <summary>The game's loader (the enemies' files name no case templates).</summary>
    public static DataAssetLoader Loader() => ContentLoader.For();
}
