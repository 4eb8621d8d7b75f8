using Ridgeline.Engine.Core;
using Ridgeline.Game.Economy;

namespace Ridgeline.Content.Assets;

/// <summary>The purse's rules (data/economy.json), read once and shared by every world.</summary>
public static class EconomyAssets
{
    /// <summary>The file, beside the program.</summary>
    public static string File => Path.Combine(AppContext.BaseDirectory, "data", "economy.json");

    /// <summary>The name of the rules in the file.</summary>
    public const string EconomyName = "Economy";

    private static readonly Lazy<EconomyData> Shared = new(() => Load(File));

    /// <summary>The shared rules; the first use reads the file and throws if it is bad.</summary>
    public static EconomyData Data => Shared.Value;

    /// <summary>Reads the rules from a file, held against the kinds of enemy and the weapons the game has; throws listing every problem.</summary>
    public static EconomyData Load(string file)
    {
        var problems = new DataProblems();
        var library = ContentLoader.For().LoadFiles([file], problems);
        EconomyData? data = null;
        if (library != null && library.TryGet<EconomyData>(EconomyName, out var found))
            data = found;
        else if (library != null)
            problems.Add($"{Path.GetFileName(file)}: the economy needs an Economy named \"{EconomyName}\", and the file has none");
        if (data != null)
        {
            var kinds = RosterAssets.Kinds.Select(k => k.name).ToArray();
            foreach (var problem in data.Problems(kinds, WeaponAssets.Names))
                problems.Add($"{Path.GetFileName(file)}: \"{data.name}\": {problem}");
        }
        problems.ThrowIfAny();
        return data!;
    }
}
