using Ridgeline.Content.Audio;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Data;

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

    /// <summary>Reads every data file of a folder as one library.</summary>
    public static DataAssetLibrary Load(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DataAssetException([$"{folder}: the enemies' data folder is missing"]);
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return Loader().LoadFiles(files);
    }

    /// <summary>The loader with the game's asset kinds, layer names and sounds.</summary>
    public static DataAssetLoader Loader() => new(typeof(BaseStateMachine).Assembly)
    {
        LayerByName = GameLayers.ByName,
        ResolveObject = static (type, name) => type == typeof(AudioClip) ? GameSounds.ByName(name) : null,
    };
}
