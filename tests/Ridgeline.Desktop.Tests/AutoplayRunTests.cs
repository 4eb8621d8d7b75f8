/*
 * Plays the Level scene inside the test process through HeadlessRunner and judges the game by the
 * text it prints. Run turns the last SUMMARY line into JSON, and Comparable cuts the closing
 * memory figure out of it so that two runs can be compared as raw text. The sampled test sets its
 * own options, since it needs the SAMPLE and SOAK lines as well. Times follow from frames at 60 to
 * the second.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Ridgeline.Desktop.Runners;

namespace Ridgeline.Desktop.Tests;

public class AutoplayRunTests
{
    /// <summary>
    /// Asserts exit code 0 before parsing, so a failed run is reported as such and not as a missing
    /// summary line.
    /// </summary>
    private static (string Output, JsonElement Summary) Run(int seed, int frames, bool undying = false, bool autoplay = true)
    {
        var options = new DesktopOptions { Scene = "Level", Frames = frames, Seed = seed, Headless = true, Autoplay = autoplay, Undying = undying };
        using var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(options, output));
        var text = output.ToString();
        var line = text.Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        // Clone detaches the element from its JsonDocument, so it stays valid after this method
        // has returned.
        return (text, JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement.Clone());
    }

    // What the process holds at the end is the one figure that may differ between two runs of a seed.
    private static string Comparable(JsonElement summary) => Regex.Replace(summary.GetRawText(), "\"managedBytesEnd\":[0-9]+", "");

    [Fact]
    public void Seed_one_plays_into_the_third_wave_with_human_accuracy_the_same_way_twice()
    {
        var (output, first) = Run(seed: 1, frames: 9000);
        Assert.DoesNotContain("[error]", output);
        var kills = first.GetProperty("kills").GetInt32();
        var fired = first.GetProperty("shotsFired").GetInt32();
        var hit = first.GetProperty("shotsHit").GetInt32();
        Assert.True(first.GetProperty("wavesReached").GetInt32() >= 3, first.GetRawText());
        Assert.True(kills > 10, first.GetRawText());
        // The cast keeps the fraction: 30 hits from 60 shots give 0.5, where integer division
        // would give 0.
        var accuracy = (double)hit / fired;
        Assert.InRange(accuracy, 0.2, 0.9);
        Assert.True(first.GetProperty("liveObjectsMax").GetInt32() > 0);
        Assert.True(first.GetProperty("managedBytesEnd").GetInt64() > 0);

        var (_, second) = Run(seed: 1, frames: 9000);
        Assert.Equal(Comparable(first), Comparable(second));
    }

    [Fact]
    public void A_sampled_run_writes_a_sample_per_interval_and_closes_with_objects_against_their_bound()
    {
        var options = new DesktopOptions { Scene = "Level", Frames = 1800, Seed = 1, Headless = true, Autoplay = true, Undying = true, SampleSeconds = 7.5 };
        using var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(options, output));
        var lines = output.ToString().Split('\n');
        var samples = lines.Where(l => l.StartsWith("SAMPLE ", StringComparison.Ordinal)).ToArray();
        // 1800 frames are 30 seconds, so an interval of 7.5 gives exactly four samples, the last
        // on the closing frame. The times are compared as text, which also pins the single
        // decimal.
        Assert.Equal(["7.5", "15.0", "22.5", "30.0"], samples.Select(l => Regex.Match(l, "gameTime=([0-9.]+)").Groups[1].Value));
        Assert.All(samples, l => Assert.Matches("liveObjects=[1-9][0-9]* managedBytes=[1-9][0-9]* workingSetBytes=[1-9][0-9]*", l));
        var soak = Regex.Match(lines.Single(l => l.StartsWith("SOAK ", StringComparison.Ordinal)), "liveObjectsMax=([0-9]+) liveObjectsBound=([0-9]+)");
        // The bound is printed by the run itself, so this compares two figures of one line and
        // holds no limit of its own.
        Assert.True(int.Parse(soak.Groups[1].Value) <= int.Parse(soak.Groups[2].Value), soak.Value);
    }

    [Fact]
    public void Another_seed_plays_another_game()
    {
        var (_, one) = Run(seed: 1, frames: 2400);
        var (_, two) = Run(seed: 2, frames: 2400);
        Assert.NotEqual(Comparable(one), Comparable(two));
        Assert.True(two.GetProperty("shotsFired").GetInt32() > 0, two.GetRawText());
    }

    [Fact]
    public void Time_survived_stops_at_the_death_and_an_undying_run_lasts_to_the_end()
    {
        var (_, undying) = Run(seed: 3, frames: 1200, undying: true);
        // 1200 frames / 60 = 20 seconds, the whole run.
        Assert.Equal(20.0, undying.GetProperty("timeSurvived").GetDouble(), 3);
        Assert.True(undying.GetProperty("playerLowestHealth").GetSingle() >= 1f);
        Assert.Equal(JsonValueKind.Null, undying.GetProperty("playerDiedAtFrame").ValueKind);

        // Nobody at the controls: the first wave kills the standing player well before the end.
        var (_, mortal) = Run(seed: 1, frames: 1800, autoplay: false);
        var died = mortal.GetProperty("playerDiedAtFrame").GetInt32();
        // Ties two separately reported figures together: a death at frame 900 must give 15.00
        // seconds, not the 30 the run lasts.
        Assert.Equal(died / 60.0, mortal.GetProperty("timeSurvived").GetDouble(), 2);
        Assert.True(mortal.GetProperty("wavesReached").GetInt32() >= 1);
    }
}
