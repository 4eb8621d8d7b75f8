using System.Text.Json;
using System.Text.Json.Serialization;
using Ridgeline.Ads;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The ad network's configuration, from the data file "data/ads.json": the ad unit identifiers, the
/// keyword added to interstitial requests, and how the house network behaves. A missing or damaged
/// file gives empty identifiers (every load then fails with a clear error) and a <see cref="Problem"/>.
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

    /// <summary>Where the game's copy of the file lives.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "ads.json");

    /// <summary>The game's configuration, read once from <see cref="DefaultPath"/>.</summary>
    public static AdNetworkConfig Current => Shared.Value;

    /// <summary>Reads a configuration file; never throws for a missing or damaged file.</summary>
    public static AdNetworkConfig Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new AdNetworkConfig { Problem = $"Ad configuration \"{path}\" could not be read ({e.Message}); ads will not load." };
        }
        return Parse(json, path);
    }

    /// <summary>Reads a configuration from its JSON text; <paramref name="source"/> names it in a problem.</summary>
    public static AdNetworkConfig Parse(string json, string source = "ads.json")
    {
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            return new AdNetworkConfig { Problem = $"Ad configuration \"{source}\" is not valid ({e.Message}); ads will not load." };
        }
        if (model == null)
            return new AdNetworkConfig { Problem = $"Ad configuration \"{source}\" is empty; ads will not load." };

        var missing = new List<string>();
        if (string.IsNullOrWhiteSpace(model.InterstitialAdUnitId))
            missing.Add("interstitialAdUnitId");
        if (string.IsNullOrWhiteSpace(model.BannerAdUnitId))
            missing.Add("bannerAdUnitId");
        if (string.IsNullOrWhiteSpace(model.RequestKeyword))
            missing.Add("requestKeyword");
        return new AdNetworkConfig
        {
            InterstitialAdUnitId = model.InterstitialAdUnitId?.Trim() ?? "",
            BannerAdUnitId = model.BannerAdUnitId?.Trim() ?? "",
            RequestKeyword = model.RequestKeyword?.Trim() ?? "",
            HouseNetwork = model.HouseNetwork?.ToOptions() ?? new MobileAdsOptions(),
            Problem = missing.Count == 0 ? null : $"Ad configuration \"{source}\" has no {string.Join(", ", missing)}.",
        };
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private sealed class FileModel
    {
        public string? InterstitialAdUnitId { get; set; }
        public string? BannerAdUnitId { get; set; }
        public string? RequestKeyword { get; set; }
        public NetworkModel? HouseNetwork { get; set; }
    }

    private sealed class NetworkModel
    {
        public double? LatencySeconds { get; set; }
        public double? FillRate { get; set; }
        public double? LoadFailureRate { get; set; }
        public double? ShowFailureRate { get; set; }
        public float? CloseCountdownSeconds { get; set; }

        public MobileAdsOptions ToOptions()
        {
            var defaults = new MobileAdsOptions();
            var latency = LatencySeconds is { } s && double.IsFinite(s) ? TimeSpan.FromSeconds(Math.Clamp(s, 0, 60)) : defaults.Latency;
            return defaults with
            {
                Latency = latency,
                FillRate = FillRate ?? defaults.FillRate,
                LoadFailureRate = LoadFailureRate ?? defaults.LoadFailureRate,
                ShowFailureRate = ShowFailureRate ?? defaults.ShowFailureRate,
                CloseCountdownSeconds = CloseCountdownSeconds ?? defaults.CloseCountdownSeconds,
            };
        }
    }
}
