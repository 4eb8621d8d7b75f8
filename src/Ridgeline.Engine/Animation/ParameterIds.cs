namespace Ridgeline.Engine.Animation;

/// <summary>One id per parameter name for the whole process, so ids are stable across graphs.</summary>
internal static class ParameterIds
{
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var id))
                return id;
            id = Names.Count + 1;
            Names.Add(name);
            ByName.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (ByName)
            return id >= 1 && id <= Names.Count ? Names[id - 1] : "#" + id;
    }
}
