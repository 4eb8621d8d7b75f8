using Ridgeline.Content.Audio;
using Ridgeline.Content.Weapons;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Assets;

/// <summary>
/// The one way the game's data files are read: the loader with the game's asset kinds, layer
/// names, sounds, pictures and (for a world) case templates, holding every number to its field's
/// range or to <see cref="SaneBound"/>; and the reading of one folder of files, the ones the game
/// cannot do without named.
/// </summary>
public static class ContentLoader
{
    /// <summary>The largest size either way of a number whose field declares no range of its own.</summary>
    public const double SaneBound = 1e6;

    /// <summary>The loader; with a world, a field naming a case template finds that world's template.</summary>
    public static DataAssetLoader For(World? world = null) => new(typeof(Halcyra.WeaponData).Assembly)
    {
        LayerByName = GameLayers.ByName,
        SaneBound = SaneBound,
        ResolveObject = (type, name) =>
        {
            if (type == typeof(AudioClip))
                return GameSounds.ByName(name);
            if (type == typeof(SceneObject))
                return world != null ? ShotTemplates.Case(world, name) : null;
            if (type == typeof(Sprite))
                return IconNamed(name);
            return null;
        },
    };

    /// <summary>
    /// Reads the required files and every other data file of a folder as one library, adding every
    /// problem to <paramref name="problems"/> (a required file missing, renamed or replaced by a
    /// folder is one like any other); null when there were any.
    /// </summary>
    public static DataAssetLibrary? LoadFolder(string folder, string what, IEnumerable<string> requiredFiles, DataAssetLoader loader, DataProblems problems)
    {
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: the {what} data folder is missing");
            return null;
        }
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var required in requiredFiles)
            files.Add(Path.Combine(folder, required));
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            files.Add(file);
        return loader.LoadFiles(files, problems);
    }

    /// <summary>Adds a problem when the library has no asset of that kind and name.</summary>
    public static void Require<T>(DataAssetLibrary library, string folder, string name, string needer, DataProblems problems) where T : DataAsset
    {
        if (!library.TryGet<T>(name, out _))
            problems.Add($"{Path.GetFileName(folder)}: {needer} needs a {typeof(T).Name} named {DataValues.Quote(name)}, and no data file has one");
    }

    /// <summary>A weapon picture by its name in the data files: the model's name and "Icon", e.g. "RifleIcon".</summary>
    private static Sprite? IconNamed(string name)
    {
        if (!name.EndsWith("Icon", StringComparison.Ordinal))
            return null;
        var model = WeaponModel.Named(name[..^4]);
        return model != null ? WeaponMeshes.IconOf(model) : null;
    }
}
