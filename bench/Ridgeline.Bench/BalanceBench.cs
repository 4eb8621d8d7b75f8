/*
 * Plays the seeds one after another and turns each run's text output into figures. Run calls Play
 * once per seed; Play captures what the headless runner writes, parses the JSON on its SUMMARY
 * line and returns a Row. Run prints that row at once, so progress shows while later seeds play,
 * and keeps it in a list. After the last seed the list is reduced to the medians and shares of the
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
/// accuracy, with their medians on the RESULT line. With <c>--no-shop</c> the bot never spends, so
/// the same seeds show what buying between the waves is worth.
/// </summary>
internal static class BalanceBench
{
    private const int Seeds = 10;

    private readonly record struct Row(int Seed, int Waves, double Survived, int Kills, int Fired, int Hit, bool Died, string? Killer, Dictionary<string, double> Damage,
        int Earned, int Spent, int Purchases)
    {
        /// <summary>
        /// A run without a shot counts as 0 rather than NaN, so it still takes its place in the
        /// median.
        /// </summary>
        public double Accuracy => Fired > 0 ? (double)Hit / Fired : 0;
    }

    public static int Run(string[] args)
    {
        var noShop = args.Contains("--no-shop");
        var rows = new List<Row>();
        var watch = Stopwatch.StartNew();
        Console.WriteLine(noShop ? "the bot buys nothing (--no-shop)" : "the bot buys between the waves");
        Console.WriteLine("seed  wave  survived_s  kills  shots  hits  accuracy  end      killed_by  earned  spent  bought  damage_taken_by_kind");
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var row = Play(seed, noShop);
            rows.Add(row);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Seed,4}  {row.Waves,4}  {row.Survived,10:F1}  {row.Kills,5}  {row.Fired,5}  {row.Hit,4}  {row.Accuracy,8:P1}  {(row.Died ? "died" : "time up"),-7}  {row.Killer ?? "-",-9}  {row.Earned,6}  {row.Spent,5}  {row.Purchases,6}  {string.Join(" ", row.Damage.Select(kv => $"{kv.Key}={kv.Value:F0}"))}"));
        }
        var spentMedian = Median(rows.Select(r => (double)r.Spent));
        var waves = Median(rows.Select(r => (double)r.Waves));
        var survived = Median(rows.Select(r => r.Survived));
        var accuracy = Median(rows.Select(r => r.Accuracy));
        // Damage is summed per kind over all seeds before any share is taken, so a run that took
        // more damage weighs more than one that took little.
        var byKind = rows.SelectMany(r => r.Damage).GroupBy(kv => kv.Key).ToDictionary(g => g.Key, g => g.Sum(kv => kv.Value));
        var total = byKind.Values.Sum();
        // With no damage recorded, the default pair has a null key, which the RESULT line prints
        // as "-", and the share below stays 0.
        var top = byKind.Count > 0 ? byKind.MaxBy(kv => kv.Value) : default;
        var share = total > 0 ? top.Value / total : 0;
        // Runs that ended on a wave whose table entry first brings in a kind, of those that ended at all.
        var table = Ridgeline.Content.Assets.RosterAssets.Table;
        // && binds before ||, so a boss wave counts even when its kinds are all old. The wave > 1
        // test keeps the lookup from asking for wave 0; wave 1 can therefore count only through
        // HasBoss.
        bool NewKindWave(int wave) => wave > 1 && !table.EntryFor(wave).Kinds.All(k => table.EntryFor(wave - 1).Kinds.Contains(k)) || table.HasBoss(wave);
        var died = rows.Where(r => r.Died).ToList();
        // Runs stopped by the time limit are left out of both counts: 8 deaths, 2 of them on such
        // waves, give 0.25 whatever the other two seeds did.
        var onNew = died.Count > 0 ? died.Count(r => NewKindWave(r.Waves)) / (double)died.Count : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time {watch.Elapsed.TotalSeconds:F0} s, load average {Load()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT waves_median={waves:0.#} survive_s_median={survived:F0} accuracy_median={accuracy:F3} top_kind_damage_share={share:F3} top_kind={top.Key ?? "-"} ends_on_new_kind_wave_share={onNew:F2} cash_spent_median={spentMedian:F0} shop={(noShop ? "off" : "on")}"));
        return 0;
    }

    private static Row Play(int seed, bool noShop)
    {
        var options = new DesktopOptions { Scene = "Level", Seed = seed, Headless = true, Autoplay = true, NoShop = noShop };
        using var output = new StringWriter();
        HeadlessRunner.Run(options, output);
        // The last SUMMARY line is taken, and Last throws if there is none, which ends the whole
        // bench instead of recording an empty row.
        var line = output.ToString().Split('\n').Last(l => l.StartsWith("SUMMARY ", StringComparison.Ordinal));
        var summary = JsonDocument.Parse(line["SUMMARY ".Length..]).RootElement;
        return new Row(
            seed,
            summary.GetProperty("wavesReached").GetInt32(),
            summary.GetProperty("timeSurvived").GetDouble(),
            summary.GetProperty("kills").GetInt32(),
            summary.GetProperty("shotsFired").GetInt32(),
            summary.GetProperty("shotsHit").GetInt32(),
            summary.GetProperty("playerDiedAtFrame").ValueKind != JsonValueKind.Null,
            summary.GetProperty("killedByKind").ValueKind == JsonValueKind.String ? summary.GetProperty("killedByKind").GetString() : null,
            summary.GetProperty("damageByKind").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble()),
            summary.GetProperty("cashEarned").GetInt32(),
            summary.GetProperty("cashSpent").GetInt32(),
            summary.GetProperty("purchases").EnumerateObject().Sum(p => p.Value.GetInt32()));
    }

    /// <summary>
    /// Needs at least one value. The ten seeds make an even count, so the result is the mean of
    /// sorted items 4 and 5, and a median of whole waves can end in .5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// A missing /proc/loadavg raises an IOException subtype, so systems without that file print
    /// "unknown".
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
