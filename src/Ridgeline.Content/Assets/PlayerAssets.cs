using Halcyra;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Assets;

/// <summary>The player's data assets (movement tuning), read once from data/player and shared by every world.</summary>
public static class PlayerAssets
{
    /// <summary>The folder of the player's data files, beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "player");

    /// <summary>Name of the player's movement tuning.</summary>
    public const string PlayerDataName = "PlayerData";

    private static readonly Lazy<DataAssetLibrary> Shared = new(() => Load(Folder));

    /// <summary>The shared library; the first use reads the files and throws if any is bad.</summary>
    public static DataAssetLibrary Library => Shared.Value;

    /// <summary>The player's movement tuning.</summary>
    public static PlayerData Data => Library.Get<PlayerData>(PlayerDataName);

    /// <summary>The file the player cannot do without.</summary>
    public static readonly string[] RequiredFiles = ["PlayerData.json"];

    /// <summary>Reads every data file of a folder as one library; it must hold the player's tuning.</summary>
    public static DataAssetLibrary Load(string folder)
    {
        var problems = new DataProblems();
        var library = ContentLoader.LoadFolder(folder, "player's", RequiredFiles, ContentLoader.For(), problems);
        if (library != null)
            ContentLoader.Require<PlayerData>(library, folder, PlayerDataName, "the player", problems);
        problems.ThrowIfAny();
        return library!;
    }
}
