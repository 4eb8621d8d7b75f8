using Ridgeline.Content.Audio;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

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

    /// <summary>Reads every data file of a folder as one library for a world.</summary>
    public static DataAssetLibrary Load(Ridgeline.Engine.Core.World world, string folder)
    {
        if (!Directory.Exists(folder))
            throw new DataAssetException([$"{folder}: the weapons' data folder is missing"]);
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return Loader(world).LoadFiles(files);
    }

    /// <summary>The loader with the game's asset kinds, and the world's case templates, sounds and weapon pictures by name.</summary>
    public static DataAssetLoader Loader(Ridgeline.Engine.Core.World world) => new(typeof(Halcyra.WeaponData).Assembly)
    {
        LayerByName = GameLayers.ByName,
        ResolveObject = (type, name) =>
        {
            if (type == typeof(AudioClip))
                return GameSounds.ByName(name);
            if (type == typeof(SceneObject))
                return ShotTemplates.Case(world, name);
            if (type == typeof(Sprite))
                return IconNamed(name);
            return null;
        },
    };

    /// <summary>A weapon picture by its name in the data files: the model's name and "Icon", e.g. "RifleIcon".</summary>
    private static Sprite? IconNamed(string name)
    {
        if (!name.EndsWith("Icon", StringComparison.Ordinal))
            return null;
        var model = WeaponModel.Named(name[..^4]);
        return model != null ? WeaponMeshes.IconOf(model) : null;
    }
}
