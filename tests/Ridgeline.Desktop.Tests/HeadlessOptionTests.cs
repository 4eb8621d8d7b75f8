using System.Text.Json;
using Ridgeline.Desktop.Runners;

namespace Ridgeline.Desktop.Tests;

public class HeadlessOptionTests
{
    private static JsonElement Summary(params string[] extra)
    {
        var options = new DesktopOptions { Scene = "Level", Frames = 1800, Seed = 1, Headless = true, Undying = extra.Contains("--undying") };
        using var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(options, output));
        var line = output.ToString().Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        return JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement.Clone();
    }

    [Fact]
    public void Half_a_minute_of_the_level_kills_the_standing_player_unless_it_is_undying()
    {
        var mortal = Summary();
        Assert.Equal("GameOver", mortal.GetProperty("scene").GetString());
        Assert.True(mortal.GetProperty("playerDiedAtFrame").GetInt32() > 0);

        var undying = Summary("--undying");
        Assert.Equal("Level", undying.GetProperty("scene").GetString());
        Assert.True(undying.GetProperty("playerHealth").GetSingle() < undying.GetProperty("playerStartHealth").GetSingle());
        Assert.Equal(JsonValueKind.Null, undying.GetProperty("playerDiedAtFrame").ValueKind);
        Assert.True(undying.GetProperty("enemyStates").GetProperty("StrikeState").GetInt32() > 0);
    }
}
