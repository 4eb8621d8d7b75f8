/*
 * Runs many short-lived child processes against real store files, kills each one, and checks what
 * the next open finds. Run splits the kills over lanes, each with its own folder, store and random
 * sequence, then adds up the lane results into a report and an exit code. Within a lane the kills
 * go one after another on the same store: KillOne returns the lines the child printed, Where and
 * Ops read them as a log of operations, and Apply turns that log into the values the store may now
 * hold. RunLane opens the store, compares, and carries what it saw into the next kill. A child
 * must therefore be dead before the check, and the check's store closed before the next child
 * starts.
 */
using System.Diagnostics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.StoreCrashChild;

/// <summary>
/// Kills copies of <see cref="GameFlushes"/> with SIGKILL at random moments, many of them inside a
/// save or a settings flush, and after each kill opens the store as the next start of the game
/// would: it must open without a warning, hold no mix of two saves or two settings flushes, and
/// keep every flush that returned.
/// </summary>
public static class KillHarness
{
    /// <summary>
    /// These labels are both the keys of LaneResult.Where and the words of the report. A new one
    /// must also join the array in Run, or its kills are missing from the breakdown.
    /// </summary>
    private const string Starting = "while starting";
    private const string InSave = "in a save";
    private const string InSettings = "in a settings flush";
    private const string InNewGame = "in a new game";
    private const string Between = "between flushes";

    /// <summary>Runs <paramref name="kills"/> kills over <paramref name="lanes"/> stores at once; 0 when every store held up.</summary>
    public static int Run(int kills, int lanes, int seed, TextWriter output)
    {
        var root = Path.Combine(Path.GetTempPath(), "ridgeline-kill-harness", Guid.NewGuid().ToString("N"));
        var results = new LaneResult[lanes];
        try
        {
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                // The remainder goes to the first lanes, one each: 10 kills over 4 lanes give 3,
                // 3, 2 and 2.
                var share = kills / lanes + (lane < kills % lanes ? 1 : 0);
                // Each lane writes only its own slot of the array, so no lock is needed. Number
                // ranges start 100,000 apart and seeds one apart, so lanes do not replay each
                // other's draws.
                results[lane] = RunLane(Path.Combine(root, $"lane-{lane}"), share, seed + lane, lane * 100_000);
            });
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A killed child may still be letting go; the temp cleaner gets it later.
            }
        }

        var total = new LaneResult();
        foreach (var r in results)
            total.Add(r);
        output.WriteLine($"kills {total.Kills} (lanes {lanes}, seed {seed})");
        output.WriteLine("  " + string.Join(", ", new[] { Starting, InSave, InSettings, InNewGame, Between }.Select(w => $"{w} {total.Where.GetValueOrDefault(w)}")));
        output.WriteLine($"  operations cut off whose flush had landed {total.CutOffLanded}; a save there after the kill {total.SavesSeen}, settings {total.SettingsSeen}");
        output.WriteLine($"  kills that left a -wal with frames for the next open {total.WalLeft}");
        output.WriteLine($"unreadable stores {total.Unreadable}");
        output.WriteLine($"mixed saved games {total.MixedSaves}");
        output.WriteLine($"mixed settings {total.MixedSettings}");
        output.WriteLine($"lost flushes {total.Lost}");
        foreach (var problem in total.Problems.Take(20))
            output.WriteLine("  " + problem);
        // Only these four counts decide the exit code; the others show how well the kills were
        // spread over the interesting moments.
        return total.Unreadable + total.MixedSaves + total.MixedSettings + total.Lost == 0 ? 0 : 1;
    }

    private static LaneResult RunLane(string folder, int kills, int seed, int firstNumber)
    {
        Directory.CreateDirectory(folder);
        var storePath = Path.Combine(folder, Store.FileName);
        var random = new Random(seed);
        var result = new LaneResult();
        // The model of what the store must hold: the number of the last save and of the last
        // settings flush, null for none. It outlives each child because the next one carries on
        // with the same file.
        int? save = null, settings = null;
        for (var kill = 0; kill < kills; kill++)
        {
            // The number given to a child rises by 200 a kill: in lane 2 the third kill passes
            // 200,600.
            var lines = KillOne(storePath, random, random.Next(), firstNumber + (kill + 1) * 200);
            var (where, inFlight) = Where(lines);
            result.Kills++;
            result.Where[where] = result.Where.GetValueOrDefault(where) + 1;

            // Every flush that returned is in the model; the one cut off may have landed or not.
            var allowedSave = new HashSet<int?> { save };
            var allowedSettings = new HashSet<int?> { settings };
            (int? Save, int? Settings)? cutOff = null;
            (int? Save, int? Settings) before = (save, settings);
            foreach (var (op, done) in Ops(lines))
            {
                var after = Apply(op, save, settings);
                if (done)
                {
                    (save, settings) = after;
                    // A flush that returned replaces the whole set: from here on, finding the
                    // older value counts as a loss.
                    allowedSave = [save];
                    allowedSettings = [settings];
                }
                else
                {
                    before = (save, settings);
                    cutOff = after;
                    allowedSave.Add(after.Save);
                    allowedSettings.Add(after.Settings);
                }
            }

            var context = $"kill {kill} of lane seed {seed}, {where}{(inFlight is null ? "" : $" ({inFlight})")}";
            // A -wal with frames in it: the kill came between a commit and its checkpoint, and the
            // next open has to tell it belongs to this store.
            if (new FileInfo(storePath + "-wal") is { Exists: true, Length: > 0 })
                result.WalLeft++;
            // A new sink for each kill, so the warnings counted below belong to this open alone.
            var capture = new CaptureSink();
            var log = new Log();
            log.AddSink(capture);
            using (var store = Store.Open(storePath, log))
            {
                var warnings = capture.Texts(LogLevel.Warning);
                // Looks for files set aside by name as well, so damage is noticed even if the open
                // neither warned nor set MovedAsideTo. The folder is this lane's own, so a match
                // cannot come from another lane.
                var aside = Directory.GetFiles(folder).Where(f => Path.GetFileName(f) is var n && (n.Contains(".damaged-") || n.Contains(".unmatched-") || n.Contains(".stray-"))).ToArray();
                if (warnings.Count > 0 || store.MovedAsideTo != null || aside.Length > 0)
                {
                    result.Unreadable++;
                    result.Problems.Add($"{context}: {string.Join(" | ", warnings)} {string.Join(", ", aside)}");
                }

                var (seenSave, mixedSave) = GameFlushes.ReadSave(store);
                var (seenSettings, mixedSettings) = GameFlushes.ReadSettings(store);
                // A mixed save has no single number to compare, so it is counted as mixed and not
                // also as lost.
                if (mixedSave != null)
                {
                    result.MixedSaves++;
                    result.Problems.Add($"{context}: mixed save: {mixedSave}");
                }
                else if (!allowedSave.Contains(seenSave))
                {
                    result.Lost++;
                    result.Problems.Add($"{context}: save {seenSave?.ToString() ?? "none"}, expected one of [{string.Join(", ", allowedSave.Select(s => s?.ToString() ?? "none"))}]");
                }

                if (mixedSettings != null)
                {
                    result.MixedSettings++;
                    result.Problems.Add($"{context}: mixed settings: {mixedSettings}");
                }
                else if (!allowedSettings.Contains(seenSettings))
                {
                    result.Lost++;
                    result.Problems.Add($"{context}: settings {seenSettings?.ToString() ?? "none"}, expected one of [{string.Join(", ", allowedSettings.Select(s => s?.ToString() ?? "none"))}]");
                }

                // A cut-off operation whose flush made it to the file before the kill.
                if (cutOff is { } cut && cut != before && mixedSave == null && mixedSettings == null && (seenSave, seenSettings) == cut)
                    result.CutOffLanded++;
                if (seenSave != null)
                    result.SavesSeen++;
                if (seenSettings != null)
                    result.SettingsSeen++;
                // The store settles whether the cut-off operation landed, and that becomes the
                // start for the next kill. It also means a lost flush is counted once instead of
                // again at each later kill. After a mixed read the old model value stays.
                save = mixedSave == null ? seenSave : save;
                settings = mixedSettings == null ? seenSettings : settings;
            }
        }

        return result;
    }

    /// <summary>Starts a child, lets it run for a random number of flushes (or none), kills it and gives every line it wrote.</summary>
    private static List<string> KillOne(string storePath, Random random, int childSeed, int firstNumber)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child is this same assembly run through the dotnet host; the arguments must match
        // the --game pattern in Program: store path, seed, first number.
        start.ArgumentList.Add(typeof(KillHarness).Assembly.Location);
        start.ArgumentList.Add("--game");
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(childSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(firstNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The child did not start.");
        // Standard error is redirected, so it must be drained: a child that filled the pipe would
        // block and never reach its next flush. The text itself is dropped.
        _ = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // One kill in eight lands while the child starts and opens the store.
        var flushes = random.Next(8) == 0 ? -1 : random.Next(0, 6);
        var okSeen = 0;
        while (flushes >= 0 && process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (line == "ok")
                okSeen++;
            if ((line == "ready" && flushes == 0) || (line == "ok" && okSeen == flushes))
                break;
        }

        // Somewhere inside the next operation: its writes, its flush, or just after.
        Thread.SpinWait(random.Next(0, 400_000));
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone: it will show as a child that stopped on its own.
        }

        process.WaitForExit();
        // The child may have printed more between the last line read and its death. Without these
        // lines an operation that returned would look cut off or be missing from the model. The
        // same reader is used as above, so text it had already buffered is kept.
        lines.AddRange(process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }

    /// <summary>
    /// The last line tells where the kill fell, since an operation is announced before its "ok".
    /// The test for "ready" comes first and also covers an empty list, which lines[^1] could not
    /// take.
    /// </summary>
    private static (string Where, string? InFlight) Where(List<string> lines)
    {
        if (!lines.Contains("ready"))
            return (Starting, null);
        var last = lines[^1];
        if (last == "ok" || last == "ready")
            return (Between, null);
        return (last.StartsWith("save", StringComparison.Ordinal) ? InSave : last.StartsWith("settings", StringComparison.Ordinal) ? InSettings : InNewGame, last);
    }

    /// <summary>
    /// An operation is done only if the very next line is "ok": "ready", "save 201", "ok",
    /// "settings 202" gives save 201 as done and settings 202 as not done.
    /// </summary>
    private static IEnumerable<(string Op, bool Done)> Ops(List<string> lines)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i] is "ready" or "ok")
                continue;
            yield return (lines[i], i + 1 < lines.Count && lines[i + 1] == "ok");
        }
    }

    /// <summary>
    /// Gives the state after one operation without touching the model, so RunLane can use it for
    /// finished and cut-off operations alike. Any word other than save or settings is taken as a
    /// new game, as in Where: it clears the save and keeps the settings.
    /// </summary>
    private static (int? Save, int? Settings) Apply(string op, int? save, int? settings)
    {
        var parts = op.Split(' ');
        return parts[0] switch
        {
            "save" => (int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), settings),
            "settings" => (save, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            _ => (null, settings),
        };
    }

    /// <summary>
    /// When the harness was started through its own executable, the process path is not a dotnet
    /// host and could not take the assembly as its first argument, so "dotnet" is then looked up on
    /// the path.
    /// </summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? current : "dotnet";
    }

    /// <summary>
    /// Filled by one lane alone and added up only after all lanes have ended, which is why plain
    /// fields are enough.
    /// </summary>
    private sealed class LaneResult
    {
        public int Kills;
        public int Unreadable;
        public int MixedSaves;
        public int MixedSettings;
        /// <summary>
        /// Can rise by two for one kill, as the save and the settings are judged separately.
        /// </summary>
        public int Lost;
        public int SavesSeen;
        public int SettingsSeen;
        public int CutOffLanded;
        public int WalLeft;
        /// <summary>
        /// Holds only labels that occurred, so readers need a default of 0 for the rest.
        /// </summary>
        public Dictionary<string, int> Where { get; } = [];
        public List<string> Problems { get; } = [];

        public void Add(LaneResult other)
        {
            Kills += other.Kills;
            Unreadable += other.Unreadable;
            MixedSaves += other.MixedSaves;
            MixedSettings += other.MixedSettings;
            Lost += other.Lost;
            SavesSeen += other.SavesSeen;
            SettingsSeen += other.SettingsSeen;
            CutOffLanded += other.CutOffLanded;
            WalLeft += other.WalLeft;
            foreach (var (w, n) in other.Where)
                Where[w] = Where.GetValueOrDefault(w) + n;
            Problems.AddRange(other.Problems);
        }
    }
}
