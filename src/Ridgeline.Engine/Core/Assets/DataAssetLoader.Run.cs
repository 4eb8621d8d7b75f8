/*
 * Carries one load from parsed JSON to filled assets. The loader makes a LoadRun, passes it every
 * file through ReadEntries, then calls Fill for each entry, and calls Check only if no problem has
 * been added. ReadEntries creates the assets empty and registers them by name, so Fill can resolve
 * a reference to an entry that stands later or in another file. Fill passes each field to
 * ValueReader with a ValueContext, which carries the place text, the path and the range. Bad data
 * is added to the shared DataProblems and reading goes on.
 */
using System.Reflection;
using System.Text.Json;

namespace Ridgeline.Engine.Core;

public sealed partial class DataAssetLoader
{
    private const string KindKey = "kind";
    private const string NameKey = "name";
    private const string AssetsKey = "assets";

    /// <summary>One entry of a file, made but not yet filled.</summary>
    private sealed record Entry(string File, int Index, string Name, string Kind, JsonElement Json, DataAsset Asset);

    /// <summary>The state of one load: the entries read so far, the assets by name and the problems found.</summary>
    private sealed class LoadRun(DataAssetLoader loader, DataProblems problems)
    {
        public readonly List<Entry> Entries = [];
        public readonly Dictionary<string, DataAsset> ByName = new(StringComparer.Ordinal);
        public readonly DataProblems Problems = problems;
        /// <summary>
        /// Remembers which file claimed each name, for the duplicate message. Names compare by
        /// ordinal, so "Door" and "door" are two assets.
        /// </summary>
        private readonly Dictionary<string, string> _fileOfName = new(StringComparer.Ordinal);
        private readonly NullabilityInfoContext _nullability = new();

        public void ReadEntries(DataFile file)
        {
            if (!DataReader.TryParse(file.Json, file.Name, Problems, out var root))
                return;
            // The kind test must come first, because TryGetProperty throws on an element that is
            // not an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(AssetsKey, out var assets) || assets.ValueKind != JsonValueKind.Array)
            {
                Problems.Add($"{file.Name}: the file must be an object with an \"{AssetsKey}\" array");
                return;
            }
            // Refused entries are counted too, so the number in a message is the entry's
            // zero-based place in the array.
            var index = 0;
            foreach (var element in assets.EnumerateArray())
                ReadEntry(file.Name, index++, element);
        }

        /// <summary>
        /// The name is read before the kind so that every later message can quote it. A refused
        /// entry enters neither Entries nor ByName: its fields go unchecked.
        /// </summary>
        private void ReadEntry(string file, int index, JsonElement element)
        {
            var where = $"{file}: entry {index}";
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problems.Add($"{where}: must be an object");
                return;
            }
            var name = element.TryGetProperty(NameKey, out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            if (string.IsNullOrWhiteSpace(name))
            {
                Problems.Add($"{where}: needs a \"{NameKey}\" string");
                return;
            }
            where = $"{file}: entry {index} {DataValues.Quote(name)}";
            var kind = element.TryGetProperty(KindKey, out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : null;
            if (kind == null)
            {
                Problems.Add($"{where}: needs a \"{KindKey}\" string");
                return;
            }
            if (!loader._kinds.TryGetValue(kind, out var type))
            {
                Problems.Add($"{where}: unknown kind {DataValues.Quote(kind)} (known: {string.Join(", ", loader._kinds.Keys.Order(StringComparer.Ordinal))})");
                return;
            }
            // Names are unique across all files and kinds of the run, and the first entry keeps
            // the name. An entry with an unknown kind has already returned, so it claims nothing.
            if (_fileOfName.TryGetValue(name, out var firstFile))
            {
                Problems.Add($"{where}: the name is already used by an entry of {firstFile}");
                return;
            }
            // The class needs a parameterless constructor, which may be private. The asset is
            // registered while its fields still hold their constructor values, and that is what
            // lets two assets refer to each other.
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.name = name;
            _fileOfName[name] = file;
            ByName[name] = asset;
            Entries.Add(new Entry(file, index, name, kind, element, asset));
        }

        /// <summary>
        /// Needs ReadEntries to have run for all files, since references are looked up in ByName.
        /// Each designer field must be present: a field initialiser is no fallback for a missing
        /// one.
        /// </summary>
        public void Fill(Entry entry)
        {
            var where = $"{entry.File}: entry {entry.Index} {DataValues.Quote(entry.Name)} ({entry.Kind})";
            var fields = DesignerFields(entry.Asset.GetType());
            foreach (var field in fields)
            {
                if (!entry.Json.TryGetProperty(field.Name, out var value))
                {
                    Problems.Add($"{where}: missing field \"{field.Name}\"");
                    continue;
                }
                var context = new ValueContext(this, where, field.Name, field.GetCustomAttribute<ValueRangeAttribute>());
                if (ValueReader.TryRead(value, field.FieldType, _nullability.Create(field), context, out var converted))
                    field.SetValue(entry.Asset, converted);
            }
            // Catches misspellings from the other side: "sped" written for "speed" gives two
            // problems, a missing field and an unknown one.
            foreach (var property in entry.Json.EnumerateObject())
            {
                // ReadEntry has used these two, and DesignerFields stops below DataAsset, so its
                // name field is not in the list.
                if (property.Name is KindKey or NameKey)
                    continue;
                if (!fields.Exists(f => f.Name == property.Name))
                    Problems.Add($"{where}: unknown field {DataValues.Quote(property.Name)}");
            }
        }

        /// <summary>
        /// Only the assets themselves are asked; a record nested in a field is not, even if its
        /// class implements the interface.
        /// </summary>
        public void Check(Entry entry)
        {
            if (entry.Asset is not IFieldsChecked checkedAsset)
                return;
            var where = $"{entry.File}: entry {entry.Index} {DataValues.Quote(entry.Name)} ({entry.Kind})";
            foreach (var (field, problem) in checkedAsset.FieldProblems())
                Problems.Add(field == null ? $"{where}: {problem}" : $"{where}, field \"{field}\": {problem}");
        }

        public DataAssetLoader Loader => loader;
    }

    /// <summary>Where a value sits, for the problem text, the run it belongs to and the range its field declares.</summary>
    private readonly record struct ValueContext(LoadRun Run, string Where, string Path, ValueRangeAttribute? Range)
    {
        /// <summary>
        /// Elements keep the range of their field, so a range on a list holds for each number in
        /// it. Member swaps the range for the member's own, null included. Together they build
        /// paths such as waves[2].delay.
        /// </summary>
        public ValueContext At(int index) => this with { Path = $"{Path}[{index}]" };

        public ValueContext Member(string name, ValueRangeAttribute? range) => this with { Path = $"{Path}.{name}", Range = range };

        /// <summary>
        /// Whether a number lies in its field's declared range; a number without one must lie within
        /// the loader's <see cref="SaneBound"/>, if it has one (whole numbers are held only to a declared range).
        /// </summary>
        public bool InRange(double value, out string problem, bool wholeNumber = false)
        {
            // A declared range replaces the general bound, even where it is wider.
            if (Range != null)
                return DataValues.InRange(value, Range.Min, Range.Max, Range.AboveMin, out problem);
            if (!wholeNumber && Run.Loader.SaneBound is { } bound)
                return DataValues.InRange(value, -bound, bound, false, out problem);
            problem = "";
            return true;
        }

        /// <summary>
        /// The result is false in every case, so a reader can report and give up in one return
        /// statement.
        /// </summary>
        public bool Fail(string problem)
        {
            Run.Problems.Add($"{Where}, field \"{Path}\": {problem}");
            return false;
        }
    }

    /// <summary>The fields designers set: public or marked, not read-only, declared below <see cref="DataAsset"/>.</summary>
    private static List<FieldInfo> DesignerFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks from the class up to its bases and puts each level in front, so base fields come
        // first. Each level is asked separately because GetFields on a derived class leaves out
        // the private fields of its bases.
        for (var t = type; t != null && t != typeof(DataAsset) && t != typeof(object); t = t.BaseType)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            var own = new List<FieldInfo>();
            foreach (var field in declared)
                if (IsDesignerField(field))
                    own.Add(field);
            fields.InsertRange(0, own);
        }
        return fields;
    }

    /// <summary>
    /// Decides for assets and for nested records alike. A private field counts only when marked
    /// with SerializeField.
    /// </summary>
    private static bool IsDesignerField(FieldInfo field) =>
        !field.IsInitOnly && !field.IsLiteral && !field.IsDefined(typeof(NonSerializedAttribute)) &&
        !typeof(Delegate).IsAssignableFrom(field.FieldType) &&
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)));
}
