using System.Numerics;
using System.Text.Json;

namespace Ridgeline.Engine.Core;

/// <summary>
/// The one way data files are read: the file's text, its JSON, and its values, with every problem
/// written to a <see cref="DataProblems"/> under the file's name and the entry at fault.
/// </summary>
/// <remarks>
/// A value that cannot be read adds its problem and throws <see cref="EntrySkipped"/>, which the
/// reader of a file catches around each entry: the rest of that entry is
/// skipped, since what follows would only repeat the fault, and the other entries are still read.
/// </remarks>
public readonly struct DataReader(string file, DataProblems problems)
{
    /// <summary>The options every data file is parsed with.</summary>
    public static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Thrown once a problem has been added, to leave the entry it was found in.</summary>
    public sealed class EntrySkipped : Exception
    {
        internal EntrySkipped()
            : base("The entry was skipped; its problem is in the list.")
        {
        }
    }

    /// <summary>The name the file's problems are reported under.</summary>
    public string File { get; } = file;

    /// <summary>Where the problems go.</summary>
    public DataProblems Problems { get; } = problems;

    /// <summary>
    /// Reads the text of a file; a missing file, a folder in its place or one that cannot be read is
    /// a problem like any other, under <paramref name="name"/>.
    /// </summary>
    public static bool TryReadText(string path, string name, DataProblems problems, out string text)
    {
        if (FileKind.TryReadText(path, out text, out var reason))
            return true;
        problems.Add($"{name}: cannot be read ({reason})");
        return false;
    }

    /// <summary>Parses JSON text; text that is not JSON is a problem naming the line.</summary>
    public static bool TryParse(string text, string name, DataProblems problems, out JsonElement root)
    {
        root = default;
        try
        {
            // Cloned so the elements outlive the document; data files are small.
            using var document = JsonDocument.Parse(text, ParseOptions);
            root = document.RootElement.Clone();
            return true;
        }
        catch (JsonException e)
        {
            problems.Add($"{name}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {DataValues.Echo(e.Message)}");
            return false;
        }
    }

    /// <summary>Reads and parses a file reported under its path.</summary>
    public static bool TryOpen(string path, DataProblems problems, out JsonElement root)
    {
        root = default;
        return TryReadText(path, path, problems, out var text) && TryParse(text, path, problems, out root);
    }

    /// <summary>Adds a problem and gives the exception that leaves the entry.</summary>
    public EntrySkipped Fail(string where, string what)
    {
        Problems.Add(File, where, null, what);
        return new EntrySkipped();
    }

    /// <summary>The element as an object.</summary>
    public JsonElement Object(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(where, DataValues.Expected("an object", e));
        return e;
    }

    /// <summary>The list under <paramref name="key"/>; empty when absent, unless it is required.</summary>
    public JsonElement.ArrayEnumerator Array(JsonElement owner, string key, string where, bool required = false)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required)
                throw Fail(where, $"\"{key}\" is missing");
            return default;
        }
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(where, $"\"{key}\": {DataValues.Expected("a list", v)}");
        return v.EnumerateArray();
    }

    /// <summary>The string under <paramref name="key"/>; missing or empty is a problem unless there is a fallback.</summary>
    public string String(JsonElement owner, string key, string where, string? fallback = null)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Fail(where, $"\"{key}\" is missing");
        if (!DataValues.TryString(v, out var s, out var problem))
            throw Fail(where, $"\"{key}\": {problem}");
        if (s.Length == 0 && fallback == null)
            throw Fail(where, $"\"{key}\" is empty");
        return s;
    }

    /// <summary>The finite number under <paramref name="key"/>, or the fallback when absent.</summary>
    public float Float(JsonElement owner, string key, string where, float? fallback = null)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Fail(where, $"\"{key}\" is missing");
        return Number(v, $"{where}, \"{key}\"");
    }

    /// <summary>
    /// The number under <paramref name="key"/> at double precision, which must lie from
    /// <paramref name="min"/> to <paramref name="max"/>; the fallback when absent.
    /// </summary>
    public double Double(JsonElement owner, string key, string where, double min, double max, double fallback)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (!DataValues.TryDouble(v, out var d, out var problem) || !DataValues.InRange(d, min, max, false, out problem))
            throw Fail(where, $"\"{key}\": {problem}");
        return d;
    }

    /// <summary>A finite number that fits a float.</summary>
    public float Number(JsonElement v, string where)
    {
        if (!DataValues.TryFloat(v, out var f, out var problem))
            throw Fail(where, problem);
        return f;
    }

    /// <summary>A whole number that fits an int.</summary>
    public int Int(JsonElement v, string where)
    {
        if (!DataValues.TryInt(v, out var i, out var problem))
            throw Fail(where, problem);
        return i;
    }

    /// <summary>The true or false under <paramref name="key"/>, or the fallback when absent.</summary>
    public bool Bool(JsonElement owner, string key, string where, bool fallback)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (!DataValues.TryBool(v, out var b, out var problem))
            throw Fail(where, $"\"{key}\": {problem}");
        return b;
    }

    /// <summary>A key of [time, x, y, z].</summary>
    public (float Time, Vector3 Value) Key(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
            throw Fail(where, "a key is [time, x, y, z]");
        return (Number(v[0], where), new Vector3(Number(v[1], where), Number(v[2], where), Number(v[3], where)));
    }

    /// <summary>Fails for every property of <paramref name="owner"/> not named in <paramref name="known"/>.</summary>
    public void NoOtherKeys(JsonElement owner, string where, params string[] known)
    {
        foreach (var property in owner.EnumerateObject())
            if (System.Array.IndexOf(known, property.Name) < 0)
                Problems.Add(File, where, null, $"unknown field {DataValues.Quote(property.Name)}");
    }

    /// <summary>What a value is, for a problem's text.</summary>
    public static string Kind(JsonElement v) => DataValues.Describe(v);
}
