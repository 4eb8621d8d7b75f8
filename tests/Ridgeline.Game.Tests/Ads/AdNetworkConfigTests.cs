/*
 * Checks how the ad settings are read from JSON and what happens when they are wrong. Parse and
 * Load return a config in every case tested here, with faults described in Problem and Problems
 * instead of thrown, so each test inspects the returned object. Damaged text, a missing file and
 * house network values outside their range are covered, as well as the settings that Current
 * provides.
 */
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Ads;

public class AdNetworkConfigTests
{
    /// <summary>
    /// Guards the real settings and not a sample: an edit that leaves an identifier empty or gives
    /// both ad units the same one fails here.
    /// </summary>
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
        // The comment line and the comma after the last member are there on purpose. Strict JSON
        // allows neither, and the parser has to accept both.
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

    /// <summary>
    /// Each row pairs a damaged text with a part of the message it must cause. An identifier of
    /// only a blank counts as empty, and a misspelt field such as "bannerId" is reported even when
    /// all the required ones are present.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("null", "expected an object")]
    [InlineData("""{ "interstitialAdUnitId": 5, "bannerAdUnitId": "b", "requestKeyword": "k" }""", "\"interstitialAdUnitId\": expected a string, found the number 5")]
    [InlineData("""{ "bannerAdUnitId": "b", "requestKeyword": "k" }""", "\"interstitialAdUnitId\" is missing")]
    [InlineData("""{ "interstitialAdUnitId": " ", "bannerAdUnitId": "b", "requestKeyword": "k" }""", "\"interstitialAdUnitId\" is missing or empty")]
    [InlineData("""{ "interstitialAdUnitId": "i", "bannerAdUnitId": "b", "requestKeyword": "k", "bannerId": "x" }""", "unknown field \"bannerId\"")]
    public void A_damaged_file_gives_a_problem_instead_of_an_exception(string json, string problem)
    {
        var config = AdNetworkConfig.Parse(json, "test.json");
        Assert.Contains(problem, config.Problem);
        // The name given to Parse must appear in the message, so that a reader knows which file to
        // mend.
        Assert.Contains("test.json", config.Problem);
    }

    [Fact]
    public void A_missing_file_gives_a_problem_and_empty_identifiers()
    {
        // A fresh GUID makes sure that neither the folder nor the file exists.
        var config = AdNetworkConfig.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "ads.json"));
        Assert.Contains("cannot be read", config.Problem);
        Assert.Equal("", config.InterstitialAdUnitId);
        Assert.Equal("", config.BannerAdUnitId);
    }

    /// <summary>
    /// The limits themselves are allowed: a latency of 60 passes and 60.5 does not, a failure rate
    /// of 1 passes and 1.5 does not. The value 1e39 is above the largest float, about 3.4e38, so it
    /// must be refused and not end up as an infinite countdown.
    /// </summary>
    [Theory]
    [InlineData("latencySeconds", 60.0, true)]
    [InlineData("latencySeconds", 60.5, false)]
    [InlineData("latencySeconds", -0.01, false)]
    [InlineData("fillRate", 0.0, true)]
    [InlineData("fillRate", -3.0, false)]
    [InlineData("fillRate", 1.01, false)]
    [InlineData("loadFailureRate", 1.0, true)]
    [InlineData("loadFailureRate", 1.5, false)]
    [InlineData("showFailureRate", -0.5, false)]
    [InlineData("closeCountdownSeconds", 60.0, true)]
    [InlineData("closeCountdownSeconds", 1e9, false)]
    [InlineData("closeCountdownSeconds", 1e39, false)]
    public void Every_house_network_value_is_checked_against_its_range(string field, double value, bool accepted)
    {
        // The three required fields are valid, so the field under test is the only possible fault.
        // The invariant culture writes a decimal point on every machine; a comma would break the
        // JSON. With $$, single braces are plain text and double ones insert a value.
        var json = $$"""{ "interstitialAdUnitId": "i", "bannerAdUnitId": "b", "requestKeyword": "k", "houseNetwork": { "{{field}}": {{value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}} } }""";
        var config = AdNetworkConfig.Parse(json, "test.json");
        if (accepted)
        {
            Assert.Empty(config.Problems);
            return;
        }
        // Exactly one problem is expected, so a bad value must not set off further messages.
        var problem = Assert.Single(config.Problems);
        Assert.StartsWith("test.json: houseNetwork", problem);
        Assert.Contains($"\"{field}\"", problem);
        // The value at fault is not used: the stand-in runs on its default.
        Assert.Equal(new Ridgeline.Ads.MobileAdsOptions(), config.HouseNetwork);
    }
}
