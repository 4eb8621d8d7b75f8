/*
 * Tests that the economy data file is checked as it is loaded. Bad files are made by editing one
 * piece of the shipped text and saving it in a folder of the test's own, so the shipped file is
 * only read. Loading must then throw a DataAssetException whose problems point to the mistake.
 */
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Economy;

public sealed class EconomyFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ridgeline-economy-" + Guid.NewGuid().ToString("N"));

    public EconomyFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "economy.json"));

    [Fact]
    public void The_shipped_file_reads_without_a_problem() => Assert.Equal(EconomyAssets.EconomyName, EconomyAssets.Load(EconomyAssets.File).name);

    /// <summary>
    /// The name looked for is not always the edited field: ArmourPoints of 150 is reported with
    /// ArmourMax, the limit it breaks.
    /// </summary>
    [Theory]
    [InlineData("\"ArmourShare\": 0.6", "\"ArmourShare\": 1.5", "ArmourShare")]
    [InlineData("\"AmmoPrice\": 60", "\"AmmoPrice\": -1", "AmmoPrice")]
    [InlineData("\"ReloadPerTier\": 0.2", "\"ReloadPerTier\": 0.31", "ReloadPerTier")]
    [InlineData("\"UpgradePrices\": [200, 400, 800]", "\"UpgradePrices\": [200, 400]", "UpgradePrices")]
    [InlineData("\"Kind\": \"Brute\"", "\"Kind\": \"Bruiser\"", "Bruiser")]
    [InlineData("{ \"Weapon\": \"Pistol\", \"Price\": 100, \"Reserve\": 48 },", "", "\"Pistol\" has no price")]
    [InlineData("\"ArmourPoints\": 50", "\"ArmourPoints\": 150", "ArmourMax")]
    public void A_bad_value_stops_the_start_naming_the_file_and_the_field(string shipped, string bad, string named)
    {
        // Replace leaves the text unchanged when it finds no match, so this catches a row that no
        // longer fits the shipped file.
        Assert.Contains(shipped, Shipped);
        var path = Path.Combine(_folder, "economy.json");
        File.WriteAllText(path, Shipped.Replace(shipped, bad));

        var e = Assert.Throws<DataAssetException>(() => EconomyAssets.Load(path));

        // One and the same problem must name both the file and the field.
        Assert.Contains(e.Problems, p => p.Contains("economy.json") && p.Contains(named));
    }

    [Fact]
    public void A_missing_file_is_a_problem_naming_it()
    {
        // The constructor made the folder and nothing was written to it, so only the file is
        // missing.
        var e = Assert.Throws<DataAssetException>(() => EconomyAssets.Load(Path.Combine(_folder, "economy.json")));
        Assert.Contains("economy.json", string.Join("\n", e.Problems));
    }
}
