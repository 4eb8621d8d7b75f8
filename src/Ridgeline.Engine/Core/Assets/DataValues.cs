using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ridgeline.Engine.Core;

/// <summary>
/// The one reading of a data file's values, with the one set of messages for what is wrong with
/// them: the asset loader, the graph and clip reader and the ad configuration all turn JSON values
/// into numbers, whole numbers, flags and strings here, so a wrong value reads the same in every file.
/// </summary>
/// <remarks>
/// A value echoed back in a message is cut to <see cref="EchoLimit"/> characters and its control
/// characters escaped: a damaged file must not flood the terminal or send it escape sequences.
/// </remarks>
public static class DataValues
{
    /// <summary>The most characters of a value a message repeats.</summary>
    public const int EchoLimit = 200;

    /// <summary>What a value is, for a problem's text: "the string \"x\"", "the number 5", "a list"...</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string {Quote(v.GetString()!)}",
        JsonValueKind.Number => $"the number {Echo(v.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "nothing",
    };

    /// <summary>A text from a file in quotes, cut and escaped, fit to be shown in a message.</summary>
    public static string Quote(string text) => $"\"{Echo(text)}\"";

    /// <summary>A text from a file cut to <see cref="EchoLimit"/> characters, with its control characters escaped.</summary>
    public static string Echo(string text) => Escape(text, EchoLimit);

    /// <summary>A text with its control characters escaped, cut to <paramref name="limit"/> characters when it is longer.</summary>
    public static string Escape(string text, int limit = int.MaxValue)
    {
        var cut = text.Length > limit;
        var shown = cut ? text.AsSpan(0, limit) : text.AsSpan();
        var clean = true;
        foreach (var c in shown)
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        if (clean)
            return cut ? string.Concat(shown, $"… ({text.Length} characters)") : text;
        var sb = new StringBuilder(shown.Length + 16);
        foreach (var c in shown)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (cut)
            sb.Append($"… ({text.Length} characters)");
        return sb.ToString();
    }

    /// <summary>"expected WHAT, found WHAT-IT-IS".</summary>
    public static string Expected(string what, JsonElement found) => $"expected {what}, found {Describe(found)}";

    /// <summary>A range in words: "from 1 to 1000", or "above 0, up to 100".</summary>
    public static string DescribeRange(double min, double max, bool aboveMin = false) =>
        aboveMin ? $"above {Number(min)}, up to {Number(max)}" : $"from {Number(min)} to {Number(max)}";

    /// <summary>A finite number at double precision.</summary>
    public static bool TryDouble(JsonElement v, out double value, out string problem)
    {
        value = 0;
        problem = "";
        if (v.ValueKind != JsonValueKind.Number)
        {
            problem = Expected("a number", v);
            return false;
        }
        if (!v.TryGetDouble(out value) || !double.IsFinite(value))
        {
            problem = $"{Echo(v.GetRawText())} is out of range";
            return false;
        }
        return true;
    }

    /// <summary>A finite number that fits a float.</summary>
    public static bool TryFloat(JsonElement v, out float value, out string problem)
    {
        value = 0f;
        if (!TryDouble(v, out var d, out problem))
            return false;
        value = (float)d;
        if (float.IsFinite(value))
            return true;
        problem = $"{Echo(v.GetRawText())} is out of range";
        return false;
    }

    /// <summary>A whole number that fits an int.</summary>
    public static bool TryInt(JsonElement v, out int value, out string problem)
    {
        value = 0;
        problem = "";
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value))
            return true;
        problem = Expected("a whole number", v);
        return false;
    }

    /// <summary>True or false.</summary>
    public static bool TryBool(JsonElement v, out bool value, out string problem)
    {
        value = v.ValueKind == JsonValueKind.True;
        problem = "";
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return true;
        problem = Expected("true or false", v);
        return false;
    }

    /// <summary>A string.</summary>
    public static bool TryString(JsonElement v, out string value, out string problem)
    {
        value = "";
        problem = "";
        if (v.ValueKind == JsonValueKind.String)
        {
            value = v.GetString()!;
            return true;
        }
        problem = Expected("a string", v);
        return false;
    }

    /// <summary>Whether a number lies in a range; else the problem, naming the range like a wrong type.</summary>
    public static bool InRange(double value, double min, double max, bool aboveMin, out string problem)
    {
        problem = "";
        if ((aboveMin ? value > min : value >= min) && value <= max)
            return true;
        problem = $"expected a number {DescribeRange(min, max, aboveMin)}, found the number {Number(value)}";
        return false;
    }

    private static string Number(double d) => d.ToString("G7", CultureInfo.InvariantCulture);
}
