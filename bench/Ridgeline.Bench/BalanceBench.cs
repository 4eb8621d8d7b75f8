/*
 * Plays one headless game for each seed from 1 to 10, in turn, and reduces the results to medians.
 * Play runs a game with its output captured in memory and turns the JSON on its summary line into
 * a Row. Run prints each row as its game ends, then the wall time, the machine's load and the
 * RESULT line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ridgeline.Desktop;
using Ridgeline.Desktop.Runners;

namespace Ridgeline.Bench;

/// <summary>
/// How hard the game is: the bot plays ten seeds headless until the player falls, or for 30
/// minutes of game time, and a table shows each seed's wave reached, time survived, kills and
/// accuracy, with their medians on the RESULT line.
/// </summary>
internal static class BalanceBench
{
    private const int Seeds = 10;

    private readonly record struct Row(int Seed, int Waves, double Survived, int Kills, int Fired, int Hit, bool Died)
    {
        /// <summary>
        /// A game without a shot counts as 0, where the division would give NaN and upset the
        /// median.
        /// </summary>
        public double Accuracy => Fired > 0 ? (double)Hit / Fired : 0;
    }

    public static int Run()
    {
        var rows = new List<Row>();
        var watch = Stopwatch.StartNew();
        Console.WriteLine("seed  wave  survived_s  kills  shots  hits  accuracy  end");
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var row = Play(seed);
            rows.Add(row);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Seed,4}  {row.Waves,4}  {row.Survived,10:F1}  {row.Kills,5}  {row.Fired,5}  {row.Hit,4}  {row.Accuracy,8:P1}  {(row.Died ? "died" : "time up")}"));
        }
        // Each median is taken on its own, so the three figures may come from different seeds.
        var waves = Median(rows.Select(r => (double)r.Waves));
        var survived = Median(rows.Select(r => r.Survived));
        var accuracy = Median(rows.Select(r => r.Accuracy));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time {watch.Elapsed.TotalSeconds:F0} s, load average {Load()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT waves_median={waves:0.#} survive_s_median={survived:F0} accuracy_median={accuracy:F3}"));
        return 0;
    }

    private static Row Play(int seed)
    {
        var options = new DesktopOptions { Scene = "Level", Seed = seed, Headless = true, Autoplay = true };
        using var output = new StringWriter();
        HeadlessRunner.Run(options, output);
        // The last matching line is taken; if a run printed none, Last throws and the benchmark
        // stops. A carriage return left by the split does no harm, since JSON allows trailing
        // white space.
        var line = output.ToString().Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        var summary = JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement;
        // A missing property throws. A null playerDiedAtFrame means the player was still alive
        // when the run ended.
        return new Row(
            seed,
            summary.GetProperty("wavesReached").GetInt32(),
            summary.GetProperty("timeSurvived").GetDouble(),
            summary.GetProperty("kills").GetInt32(),
            summary.GetProperty("shotsFired").GetInt32(),
            summary.GetProperty("shotsHit").GetInt32(),
            summary.GetProperty("playerDiedAtFrame").ValueKind != JsonValueKind.Null);
    }

    /// <summary>
    /// Needs at least one value. With ten seeds mid is 5, so the result is the mean of sorted[4]
    /// and sorted[5].
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The first field is the one-minute load average. On a system without this file the read
    /// throws an IOException, and the report says "unknown" instead of failing after all the games.
    /// </summary>
    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
