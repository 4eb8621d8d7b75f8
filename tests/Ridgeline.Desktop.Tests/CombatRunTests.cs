/*
 * Plays a fixed input script through the built program without a window, then parses the JSON
 * after the SUMMARY marker to see whether aimed fire killed, hit and scored.
 */
using System.Text.Json;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class CombatRunTests(DesktopRun run)
{
    /// <summary>Walks to the rifle lying ahead and takes it, aims, turns a little right so the centre crosses the wave's way in, and holds the trigger.</summary>
    public static readonly string[] FirstWaveScript =
    [
        "0 down W",
        "40 up W",
        "50 key E",
        "110 mousedown right",
        "111 mouseup right",
        "150 look 40 0",
        "170 mousedown left",
    ];

    [Fact]
    public void A_headless_level_that_aims_and_holds_fire_toward_the_first_wave_kills_and_scores()
    {
        var script = run.WorkPath("first-wave.script");
        File.WriteAllLines(script, FirstWaveScript);
        var (code, output) = run.Run("--headless", "--scene", "Level", "--frames", "600", "--seed", "1", "--input-script", script);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.DoesNotContain("[error]", output);
        // Single fails the test unless exactly one line starts with the marker, so a missing or
        // repeated summary cannot pass.
        var line = output.Split('\n').Single(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        using var summary = JsonDocument.Parse(line["SUMMARY ".Length..]);
        var root = summary.RootElement;
        Assert.True(root.GetProperty("kills").GetInt32() >= 1, line);
        Assert.True(root.GetProperty("score").GetInt32() > 0, line);
        Assert.True(root.GetProperty("shotsHit").GetInt32() >= 3, line);
        // Hits are compared with shots fired as a consistency check: three hits from two shots
        // would mean the counters disagree. The whole summary line is the failure message, so
        // every figure is visible.
        Assert.True(root.GetProperty("shotsFired").GetInt32() >= root.GetProperty("shotsHit").GetInt32(), line);
    }
}
