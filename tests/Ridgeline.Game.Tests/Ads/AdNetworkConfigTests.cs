using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

public class AdNetworkConfigTests
{
    [Fact]
    public void The_shipped_file_names_both_ad_units_and_the_keyword()
    {
        var config = AdNetworkConfig.Current;
        Assert.Null(config.Problem);
        Assert.NotEqual("", config.InterstitialAdUnitId);
        Assert.NotEqual("", config.BannerAdUnitId);
        Assert.NotEqual(config.InterstitialAdUnitId, config.BannerAdUnitId);
        Assert.NotEqual("", config.RequestKeyword);
    }

    [Fact]
    public void The_house_network_section_sets_latency_and_rates()
    {
        var config = AdNetworkConfig.Parse("""
            {
              "interstitialAdUnitId": "i", "bannerAdUnitId": "b", "requestKeyword": "k",
              // designers may leave notes
              "houseNetwork": { "latencySeconds": 0.25, "fillRate": 0.5, "loadFailureRate": 0.1, "showFailureRate": 0.2, "closeCountdownSeconds": 4 },
            }
            """);
        Assert.Null(config.Problem);
        Assert.Equal(("i", "b", "k"), (config.InterstitialAdUnitId, config.BannerAdUnitId, config.RequestKeyword));
        Assert.Equal(TimeSpan.FromSeconds(0.25), config.HouseNetwork.Latency);
        Assert.Equal(0.5, config.HouseNetwork.FillRate);
        Assert.Equal(0.1, config.HouseNetwork.LoadFailureRate);
        Assert.Equal(0.2, config.HouseNetwork.ShowFailureRate);
        Assert.Equal(4f, config.HouseNetwork.CloseCountdownSeconds);
    }

    [Theory]
    [InlineData("{ not json", "is not valid")]
    [InlineData("null", "is empty")]
    [InlineData("""{ "interstitialAdUnitId": 5 }""", "is not valid")]
    [InlineData("""{ "bannerAdUnitId": "b" }""", "has no interstitialAdUnitId, requestKeyword")]
    [InlineData("""{ "interstitialAdUnitId": " ", "bannerAdUnitId": "b", "requestKeyword": "k" }""", "has no interstitialAdUnitId")]
    public void A_damaged_file_gives_a_problem_instead_of_an_exception(string json, string problem)
    {
        var config = AdNetworkConfig.Parse(json, "test.json");
        Assert.Contains(problem, config.Problem);
        Assert.Contains("test.json", config.Problem);
    }

    [Fact]
    public void A_missing_file_gives_a_problem_and_empty_identifiers()
    {
        var config = AdNetworkConfig.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "ads.json"));
        Assert.Contains("could not be read", config.Problem);
        Assert.Equal("", config.InterstitialAdUnitId);
        Assert.Equal("", config.BannerAdUnitId);
    }
}
