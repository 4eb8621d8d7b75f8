using System.Text.Json;
using Ridgeline.Ads;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The ad network's configuration, from the data file "data/ads.json": the ad unit identifiers, the
/// keyword added to interstitial requests, and how the house network behaves. Read through the data
/// files' one reader: a missing or damaged file, or a value outside its range, gives
/// <see cref="Problems"/> (which stop the game's start-up) and the defaults for what is at fault.
/// </summary>
public sealed record AdNetworkConfig
{
    private static readonly Lazy<AdNetworkConfig> Shared = new(() => Load(DefaultPath));

    /// <summary>The interstitial ad unit identifier.</summary>
    public string InterstitialAdUnitId { get; init; } = "";

    /// <summary>The banner ad unit identifier.</summary>
    public string BannerAdUnitId { get; init; } = "";

    /// <summary>The keyword added to each interstitial request.</summary>
    public string RequestKeyword { get; init; } = "";

    /// <summary>How the house network answers.</summary>
    public MobileAdsOptions HouseNetwork { get; init; } = new();

    /// <summary>Why the file could not be used as it stands, or null when it could.</summary>
    public string? Problem { get; init; }

    /// <summary>Every problem of the file, one line each naming the file and the field; empty when there are none.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>Where the game's copy of the file lives.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "ads.json");

    /// <summary>The game's configuration, read once from <see cref="DefaultPath"/>.</summary>
    public static AdNetworkConfig Current => Shared.Value;

    /// <summary>Reads a configuration file; never throws for a missing or damaged file.</summary>
    public static AdNetworkConfig Load(string path)
    {
        var problems = new DataProblems();
        if (!DataReader.TryReadText(path, path, problems, out var json))
            return Failed(new AdNetworkConfig(), problems);
        return Parse(json, path);
    }

    /// <summary>
    /// Reads a configuration from its JSON text; <paramref name="source"/> names it in the
    /// problems. Every value is checked against its range and every problem listed, each naming
    /// its field; a configuration with problems keeps the defaults for the values at fault.
    /// </summary>
    public static AdNetworkConfig Parse(string json, string source = "ads.json")
    {
        var problems = new DataProblems();
        if (!DataReader.TryParse(json, source, problems, out var root))
            return Failed(new AdNetworkConfig(), problems);
        var r = new DataReader(source, problems);
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Fail("file", $"expected an object, found {DataReader.Kind(root)}");
            return Failed(new AdNetworkConfig(), problems);
        }
        r.NoOtherKeys(root, "file", InterstitialKey, BannerKey, KeywordKey, NetworkKey);
        var config = new AdNetworkConfig
        {
            InterstitialAdUnitId = Identifier(r, root, InterstitialKey),
            BannerAdUnitId = Identifier(r, root, BannerKey),
            RequestKeyword = Identifier(r, root, KeywordKey),
            HouseNetwork = Network(r, root),
        };
        return problems.Count == 0 ? config : Failed(config, problems);
    }

    private const string InterstitialKey = "interstitialAdUnitId";
    private const string BannerKey = "bannerAdUnitId";
    private const string KeywordKey = "requestKeyword";
    private const string NetworkKey = "houseNetwork";

    private static string Identifier(DataReader r, JsonElement root, string key)
    {
        try
        {
            var value = r.String(root, key, "file", fallback: "").Trim();
            if (value.Length == 0)
                r.Fail("file", $"\"{key}\" is missing or empty");
            return value;
        }
        catch (DataReader.EntrySkipped)
        {
            return "";
        }
    }

    private static MobileAdsOptions Network(DataReader r, JsonElement root)
    {
        var defaults = new MobileAdsOptions();
        if (!root.TryGetProperty(NetworkKey, out var network) || network.ValueKind == JsonValueKind.Null)
            return defaults;
        const string where = NetworkKey;
        try
        {
            r.Object(network, where);
        }
        catch (DataReader.EntrySkipped)
        {
            return defaults;
        }
        r.NoOtherKeys(network, where, "latencySeconds", "fillRate", "loadFailureRate", "showFailureRate", "closeCountdownSeconds");
        return defaults with
        {
            Latency = TimeSpan.FromSeconds(Value(r, network, "latencySeconds", 0, 60, defaults.Latency.TotalSeconds)),
            FillRate = Value(r, network, "fillRate", 0, 1, defaults.FillRate),
            LoadFailureRate = Value(r, network, "loadFailureRate", 0, 1, defaults.LoadFailureRate),
            ShowFailureRate = Value(r, network, "showFailureRate", 0, 1, defaults.ShowFailureRate),
            CloseCountdownSeconds = (float)Value(r, network, "closeCountdownSeconds", 0, 60, defaults.CloseCountdownSeconds),
        };
    }

    /// <summary>A value within its range; the default, with the problem listed, when it is not.</summary>
    private static double Value(DataReader r, JsonElement network, string key, double min, double max, double fallback)
    {
        try
        {
            return r.Double(network, key, NetworkKey, min, max, fallback);
        }
        catch (DataReader.EntrySkipped)
        {
            return fallback;
        }
    }

    private static AdNetworkConfig Failed(AdNetworkConfig config, DataProblems problems) => config with
    {
        Problem = $"Ad configuration problems: {string.Join(" | ", problems.All)}",
        Problems = problems.All.ToArray(),
    };
}
