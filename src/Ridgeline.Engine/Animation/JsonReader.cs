/*
 * Parses a JSON file and reads typed values from its elements, turning bad input into an
 * InvalidDataException that says where it lies. Parse comes first; the instance methods then check
 * the elements of the document it returns. The lookups by key treat a missing property and a JSON
 * null alike: they use the fallback or empty result where one is allowed and otherwise throw.
 */
using System.Numerics;
using System.Text.Json;

namespace Ridgeline.Engine.Animation;

/// <summary>Reads animation data files, with errors that name the file and the entry at fault.</summary>
internal readonly struct JsonReader(string file)
{
    public string File { get; } = file;

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it also fits in ?? and switch
    /// expressions.
    /// </summary>
    public InvalidDataException Fail(string where, string what) => new($"{File}: {where}: {what}");

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while using its elements.
    /// </summary>
    public static JsonDocument Parse(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
    }

    public JsonElement Object(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(where, $"expected an object, found {Kind(e)}");
        return e;
    }

    /// <summary>
    /// The owner must already be known to be an object, as TryGetProperty throws its own exception
    /// on other kinds; Object makes that check.
    /// </summary>
    public JsonElement.ArrayEnumerator Array(JsonElement owner, string key, string where, bool required = false)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required)
                throw Fail(where, $"\"{key}\" is missing");
            // A default enumerator yields nothing, so callers can loop over an absent optional
            // list without a test.
            return default;
        }
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(where, $"\"{key}\" should be a list, found {Kind(v)}");
        return v.EnumerateArray();
    }

    public string String(JsonElement owner, string key, string where, string? fallback = null)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Fail(where, $"\"{key}\" is missing");
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(where, $"\"{key}\" should be a string, found {Kind(v)}");
        var s = v.GetString()!;
        // Passing a fallback also permits an empty string, which is then returned as it stands and
        // not replaced by the fallback.
        if (s.Length == 0 && fallback == null)
            throw Fail(where, $"\"{key}\" is empty");
        return s;
    }

    public float Float(JsonElement owner, string key, string where, float? fallback = null)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Fail(where, $"\"{key}\" is missing");
        return Number(v, $"{where}, \"{key}\"");
    }

    public float Number(JsonElement v, string where)
    {
        // The range is checked as a double, before the cast: 1e39 is finite as a double but would
        // become infinity as a float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Fail(where, $"expected a finite number, found {Kind(v)}");
        return (float)d;
    }

    public int Int(JsonElement v, string where)
    {
        // Refuses fractions such as 1.5 and values beyond 32 bits such as 3000000000, so nothing
        // is rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw Fail(where, $"expected a whole number, found {Kind(v)}");
        return i;
    }

    public bool Bool(JsonElement owner, string key, string where, bool fallback)
    {
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(where, $"\"{key}\" should be true or false, found {Kind(v)}"),
        };
    }

    /// <summary>A key of [time, x, y, z].</summary>
    public (float Time, Vector3 Value) Key(JsonElement v, string where)
    {
        // The length check comes first so that the indexing below stays within the list.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
            throw Fail(where, "a key is [time, x, y, z]");
        return (Number(v[0], where), new Vector3(Number(v[1], where), Number(v[2], where), Number(v[3], where)));
    }

    /// <summary>
    /// Describes the offending value for error messages. Numbers appear as the file spells them, so
    /// one too large for a float is still recognisable; null reads as "nothing".
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "nothing",
    };
}
