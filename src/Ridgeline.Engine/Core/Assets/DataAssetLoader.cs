using System.Reflection;

namespace Ridgeline.Engine.Core;

/// <summary>One data file: the name it is reported under and its JSON text.</summary>
public readonly record struct DataFile(string Name, string Json);

/// <summary>
/// Loads data assets from JSON files. A file holds <c>{"assets": [ … ]}</c>; each entry names its
/// <c>kind</c> (the catalogue entry of a class marked <see cref="CreateAssetMenuAttribute"/>), its
/// <c>name</c>, and every designer field of the class. References to other assets are by name, across
/// all the files of one load, so the files can be split as designers like.
/// </summary>
/// <remarks>
/// A load either gives every asset or none: an unknown kind or asset name, a missing or unknown
/// field, a value of the wrong type, a duplicate name or an empty slot where the field's type does
/// not allow one all fail here, in one <see cref="DataAssetException"/> that names the file and the
/// entry of each problem. Nothing about the files can go wrong later, at run time. Whether a
/// reference may be empty follows the field's declared nullability.
/// </remarks>
public sealed partial class DataAssetLoader
{
    private readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);

    /// <summary>Makes a loader for the asset classes of the given assemblies.</summary>
    public DataAssetLoader(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                var menu = type.GetCustomAttribute<CreateAssetMenuAttribute>(inherit: false);
                if (menu == null || type.IsAbstract || !typeof(DataAsset).IsAssignableFrom(type))
                    continue;
                if (_kinds.TryGetValue(menu.MenuName, out var other) && other != type)
                    throw new InvalidOperationException($"{type.FullName} and {other.FullName} share the catalogue entry \"{menu.MenuName}\".");
                _kinds[menu.MenuName] = type;
            }
    }

    /// <summary>The asset kinds this loader knows: catalogue entry to class.</summary>
    public IReadOnlyDictionary<string, Type> Kinds => _kinds;

    /// <summary>
    /// Turns a layer name into its number (−1 when unknown). With it, an int field may be written as
    /// an array of layer names and is read as the mask of those layers.
    /// </summary>
    public Func<string, int>? LayerByName { get; init; }

    /// <summary>
    /// Finds a non-asset object (an audio clip, a picture) by type and name, or gives null when there
    /// is none. Without it, such fields can only be empty.
    /// </summary>
    public Func<Type, string, object?>? ResolveObject { get; init; }

    /// <summary>
    /// The largest size, either way, of a number read into a field that declares no
    /// <see cref="ValueRangeAttribute"/> of its own (null: any finite number). A game's own files set
    /// it, so that a value no tuning needs (1e30 metres a second) is refused with the file's other problems.
    /// </summary>
    public double? SaneBound { get; init; }

    /// <summary>Reads and loads the files at the given paths; a file that cannot be read is a problem like any other.</summary>
    public DataAssetLibrary LoadFiles(IEnumerable<string> paths)
    {
        var problems = new DataProblems();
        var library = LoadFiles(paths, problems);
        problems.ThrowIfAny();
        return library!;
    }

    /// <summary>
    /// Reads and loads the files at the given paths, adding every problem to
    /// <paramref name="problems"/>; null when there were any.
    /// </summary>
    public DataAssetLibrary? LoadFiles(IEnumerable<string> paths, DataProblems problems)
    {
        var files = new List<DataFile>();
        var before = problems.Count;
        foreach (var path in paths)
            if (DataReader.TryReadText(path, Path.GetFileName(path), problems, out var text))
                files.Add(new DataFile(Path.GetFileName(path), text));
        // Without a whole set of files every reference into a lost one would be a second problem.
        return problems.Count > before ? null : Load(files, problems);
    }

    /// <summary>Loads every asset of the files together.</summary>
    public DataAssetLibrary Load(IEnumerable<DataFile> files)
    {
        var problems = new DataProblems();
        var library = Load(files, problems);
        problems.ThrowIfAny();
        return library!;
    }

    /// <summary>Loads every asset of the files together, adding every problem to <paramref name="problems"/>; null when there were any.</summary>
    public DataAssetLibrary? Load(IEnumerable<DataFile> files, DataProblems problems)
    {
        var before = problems.Count;
        var load = new LoadRun(this, problems);
        foreach (var file in files)
            load.ReadEntries(file);
        foreach (var entry in load.Entries)
            load.Fill(entry);
        // Rules across fields read whole values only: after a bad one they would report its echo.
        if (problems.Count == before)
            foreach (var entry in load.Entries)
                load.Check(entry);
        return problems.Count > before ? null : new DataAssetLibrary(load.ByName);
    }
}
