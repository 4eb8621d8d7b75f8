namespace Halcyra;

/// <summary>
/// The ammunition text "current/total", made once per pair of counts: a shot changes the text,
/// and building a string on every shot would put garbage into sustained fire.
/// </summary>
internal static class AmmoText
{
    // Plenty for every magazine and reserve a fight goes through; past it the cache starts afresh
    // rather than growing without end.
    private const int MaxCached = 8192;

    private static readonly Dictionary<long, string> Cache = [];

    /// <summary>Makes the texts of every count from <paramref name="current"/> down to 0 beside <paramref name="total"/>.</summary>
    public static void Prepare(int current, int total)
    {
        for (var c = current; c >= 0; c--)
            _ = Of(c, total);
    }

    /// <summary>The text of <paramref name="current"/> cartridges in the magazine and <paramref name="total"/> in reserve, e.g. "12/60".</summary>
    public static string Of(int current, int total)
    {
        var key = ((long)current << 32) | (uint)total;
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var text))
                return text;
            if (Cache.Count >= MaxCached)
                Cache.Clear();
            text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{current}/{total}");
            Cache.Add(key, text);
            return text;
        }
    }
}
