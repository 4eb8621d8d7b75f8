using System.Globalization;

namespace Halcyra;

/// <summary>
/// The ammunition text "current/total", written into a caller's characters: a shot changes the
/// text, and a string for every shot (or every count a reload brings) would put garbage into
/// sustained fire.
/// </summary>
internal static class AmmoText
{
    /// <summary>Longest text: two counts of up to eleven characters each (a sign and ten digits) and the slash.</summary>
    public const int MaxLength = 23;

    /// <summary>Writes the text of <paramref name="current"/> and <paramref name="total"/> (e.g. "12/60"); returns its length.</summary>
    public static int Format(int current, int total, Span<char> into)
    {
        current.TryFormat(into, out var n, default, CultureInfo.InvariantCulture);
        into[n++] = '/';
        total.TryFormat(into[n..], out var m, default, CultureInfo.InvariantCulture);
        return n + m;
    }
}
