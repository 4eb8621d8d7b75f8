using System.Text.Json;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class CarryRunTests(DesktopRun run)
{
    /// <summary>
    /// Walks to the rifle ahead and takes it, to the pistol on the left and takes it, switches to
    /// the pistol and back, walks to the battle rifle on the right and takes it (the rifle is thrown
    /// and lands), backs away from the wave, turns toward it and fires in short bursts, taking the
    /// climb of the recoil back down after each, hitting and staggering the enemies.
    /// </summary>
    public static IEnumerable<string> CarryScript()
    {
        string[] opening =
        [
            "0 down W", "40 up W", "50 key E",
            "130 down A", "170 up A", "180 key E",
            "260 key Alpha2", "360 key Alpha1",
            "460 down D", "530 up D", "545 key E",
            "560 down S", "680 up S",
            "690 mousedown right", "691 mouseup right",
            "700 look -60 0",
        ];
        foreach (var line in opening)
            yield return line;
        for (var burst = 0; burst < 13; burst++)
        {
            var at = 720 + burst * 30;
            yield return $"{at} mousedown left";
            yield return $"{at + 8} mouseup left";
            yield return $"{at + 12} look 0 12";
        }
    }

    [Fact]
    public void A_headless_level_played_by_script_takes_switches_and_replaces_weapons_then_hits_and_the_summary_says_what_is_carried_and_dropped()
    {
        var script = run.WorkPath("carry.script");
        File.WriteAllLines(script, CarryScript());
        var (code, output) = run.Run("--headless", "--scene", "Level", "--frames", "1150", "--seed", "1", "--undying", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.DoesNotContain("[error]", output);
        var line = output.Split('\n').Single(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        using var summary = JsonDocument.Parse(line["SUMMARY ".Length..]);
        var root = summary.RootElement;
        Assert.Equal(["Battle Rifle", "Pistol"], root.GetProperty("carried").EnumerateArray().Select(e => e.GetString()));
        var dropped = root.GetProperty("dropped").EnumerateArray().Single();
        Assert.Equal("Assault Rifle", dropped.GetProperty("name").GetString());
        Assert.True(dropped.GetProperty("resting").GetBoolean(), line);
        Assert.InRange(dropped.GetProperty("aboveGround").GetDouble(), -0.05, 0.3);
        // The bursts are fired at fixed marks; a staggered enemy is shoved out of them, so the script
        // lands its hits and staggers rather than a kill.
        Assert.True(root.GetProperty("shotsHit").GetInt32() >= 1, line);
        Assert.True(root.GetProperty("staggers").GetInt32() >= 1, line);
    }
}
