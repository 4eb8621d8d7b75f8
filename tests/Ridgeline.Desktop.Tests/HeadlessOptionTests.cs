/*
 * Runs the game without a window, mostly inside the test process through HeadlessRunner, and
 * judges it by the text it prints. A run ends with exit code 0 and a line that starts with
 * "SUMMARY " and carries JSON, from which the tests read scene, health, time and camera. The seed
 * is fixed, so outcomes such as the player's death can be asserted. The step rate test goes
 * through Program.Main instead, because it checks how the command line is refused.
 */
using System.Text.Json;
using Ridgeline.Desktop.Runners;

namespace Ridgeline.Desktop.Tests;

public class HeadlessOptionTests
{
    /// <summary>
    /// Plays 1800 frames of the level and returns the parsed summary. Of the extra arguments only
    /// "--undying" has an effect; another string would be ignored here. Clone gives an element that
    /// does not depend on the JsonDocument it was read from.
    /// </summary>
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

        // Same seed and length as the mortal run, so the flag is the one difference. The player
        // must still lose health and be struck at: undying prevents the death, not the damage.
        var undying = Summary("--undying");
        Assert.Equal("Level", undying.GetProperty("scene").GetString());
        Assert.True(undying.GetProperty("playerHealth").GetSingle() < undying.GetProperty("playerStartHealth").GetSingle());
        Assert.Equal(JsonValueKind.Null, undying.GetProperty("playerDiedAtFrame").ValueKind);
        Assert.True(undying.GetProperty("enemyStates").GetProperty("StrikeState").GetInt32() > 0);
    }

    [Fact]
    public void A_seeded_menu_run_hears_the_ad_network_in_game_time_and_repeats_line_for_line()
    {
        static string[] Run()
        {
            var options = new DesktopOptions { Scene = "MainMenu", Frames = 300, Seed = 1, Headless = true };
            using var output = new StringWriter();
            Assert.Equal(0, HeadlessRunner.Run(options, output));
            // What the process holds at the end is no part of the game's run.
            return System.Text.RegularExpressions.Regex.Replace(output.ToString(), "\"managedBytesEnd\":[0-9]+", "").Split('\n');
        }

        var first = Run();
        Assert.Contains("[info] Ads Initialised !!", first);
        Assert.Contains(first, l => l.StartsWith("[info] Interstitial ad loaded", StringComparison.Ordinal)
            || l.Contains("Interstitial ad failed to load", StringComparison.Ordinal));
        // Compares the whole output of two runs, line by line and in order, so one message that
        // arrived by real time instead of game time could break it.
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// 19 and 241 lie one step outside the two ends of the range, and "sixty" is not a number; each
    /// must end with the usage exit code.
    /// </summary>
    [Theory]
    [InlineData("19")]
    [InlineData("241")]
    [InlineData("sixty")]
    public void A_step_rate_outside_20_to_240_is_refused(string rate) =>
        Assert.Equal(Program.UsageExitCode, Program.Main(["--headless", "--scene", "Level", "--frames", "1", "--step-rate", rate]));

    [Fact]
    public void At_any_step_rate_frames_stay_frames_a_frame_lasts_1_over_the_rate_and_the_same_look_turns_the_camera_as_far()
    {
        // The process id in the name keeps two test processes on one machine from sharing the
        // script file.
        var script = Path.Combine(Path.GetTempPath(), $"ridgeline-step-{Environment.ProcessId}.script");
        File.WriteAllLines(script, ["10 look 100 0", "11 look 50 -25"]);
        try
        {
            JsonElement Run(int rate)
            {
                var options = new DesktopOptions { Scene = "Level", Frames = 240, Seed = 1, Headless = true, Undying = true, StepRate = rate, InputScript = script };
                using var output = new StringWriter();
                Assert.Equal(0, HeadlessRunner.Run(options, output));
                var line = output.ToString().Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
                return JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement.Clone();
            }
            var slow = Run(30);
            var fast = Run(144);
            // Game time is frames over rate: 240 / 30 = 8 s here, and 240 / 144 = about 1.667 s
            // for the fast run.
            Assert.Equal(8.0, slow.GetProperty("gameTime").GetDouble(), 3);
            Assert.Equal(240.0 / 144.0, fast.GetProperty("gameTime").GetDouble(), 3);
            // 150 px right and 25 px up at 0.2° a pixel from the level's opening heading, at either rate.
            Assert.Equal(slow.GetProperty("cameraPan").GetDouble(), fast.GetProperty("cameraPan").GetDouble(), 2);
            Assert.Equal(slow.GetProperty("cameraTilt").GetDouble(), fast.GetProperty("cameraTilt").GetDouble(), 2);
            // The two looks add up to 100 + 50 = 150 px, times 0.2 = 30° of pan. For the tilt, 25
            // px up is 5°, taken from the opening 6°, which leaves 1°.
            Assert.Equal(30.0, fast.GetProperty("cameraPan").GetDouble(), 1);
            Assert.Equal(6.0 - 5.0, fast.GetProperty("cameraTilt").GetDouble(), 1);
            Assert.Equal(0, fast.GetProperty("lensInsideFrames").GetInt32());
        }
        finally
        {
            File.Delete(script);
        }
    }
}
