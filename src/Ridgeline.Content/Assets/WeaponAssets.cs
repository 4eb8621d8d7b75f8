using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Assets;

/// <summary>
/// The weapons' data assets, read from data/weapons once per world: each names a case template,
/// and templates belong to a world. Sounds and pictures are shared by every world.
/// </summary>
public static class WeaponAssets
{
    /// <summary>The folder of the weapons' data files, beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "weapons");

    /// <summary>The automatic rifle.</summary>
    public const string Rifle = "Rifle";

    /// <summary>The slower, harder-hitting primary.</summary>
    public const string BattleRifle = "BattleRifle";

    /// <summary>The pistol, one shot per press.</summary>
    public const string Pistol = "Pistol";

    /// <summary>The automatic secondary.</summary>
    public const string MachinePistol = "MachinePistol";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Ridgeline.Engine.Core.World, DataAssetLibrary> ByWorld = new();

    /// <summary>The world's library; the first use reads the files and throws if any is bad.</summary>
    public static DataAssetLibrary For(Ridgeline.Engine.Core.World world)
    {
        if (ByWorld.TryGetValue(world, out var library))
            return library;
        library = Load(world, Folder);
        ByWorld.AddOrUpdate(world, library);
        return library;
    }

    /// <summary>The four weapons the level lays out, each in its file of its name.</summary>
    public static readonly string[] Names = [Rifle, BattleRifle, Pistol, MachinePistol];

    /// <summary>Reads every data file of a folder as one library for a world; each of the four weapons must be there, in its own file.</summary>
    public static DataAssetLibrary Load(Ridgeline.Engine.Core.World world, string folder)
    {
        var problems = new DataProblems();
        var library = ContentLoader.LoadFolder(folder, "weapons'", Names.Select(n => n + ".json"), Loader(world), problems);
        if (library != null)
            foreach (var name in Names)
                ContentLoader.Require<Halcyra.WeaponData>(library, folder, name, "the level", problems);
        problems.ThrowIfAny();
        return library!;
    }

    /// <summary>The game's loader, finding the world's case templates.</summary>
    public static DataAssetLoader Loader(Ridgeline.Engine.Core.World world) => ContentLoader.For(world);
}
