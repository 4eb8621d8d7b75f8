using Ridgeline.Content.Audio;
using Ridgeline.Engine.Audio;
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
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: the enemies' data folder is missing");
            return null;
        }
        var before = problems.Count;
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var required in RequiredFiles)
            files.Add(Path.Combine(folder, required));
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            files.Add(file);
        var library = Loader().LoadFiles(files, problems);
        if (library != null)
        {
            Require<AIData>(library, MeleeData, problems);
            Require<State>(library, MeleeInitialState, problems);
        }
        return problems.Count > before ? null : library;
    }

    private static void Require<T>(DataAssetLibrary library, string name, DataProblems problems) where T : DataAsset
    {
        if (!library.TryGet<T>(name, out _))
            problems.Add($"{Path.GetFileName(Folder)}: the enemy needs a {typeof(T).Name} named \"{name}\", and no data file has one");
    }

    /// <summary>The loader with the game's asset kinds, layer names and sounds.</summary>
    public static DataAssetLoader Loader() => new(typeof(BaseStateMachine).Assembly)
    {
        LayerByName = GameLayers.ByName,
        ResolveObject = static (type, name) => type == typeof(AudioClip) ? GameSounds.ByName(name) : null,
    };
}
