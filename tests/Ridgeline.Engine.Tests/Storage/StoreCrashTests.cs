using System.Diagnostics;
using System.Reflection;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>
/// Kills a process that flushes the store non-stop and checks that the file always holds one
/// whole flush. The child is tests/Ridgeline.StoreCrashChild.
/// </summary>
public sealed class StoreCrashTests
{
    /// <summary>Kills in all, run in <see cref="Lanes"/> lanes at once, each on a store of its own.</summary>
    private const int Kills = 200;

    private const int Lanes = 4;

    [Fact]
    public void KilledWhileFlushingTheStoreHoldsExactlyOneWholeSet()
    {
        var child = ChildAssembly();
        var seed = Random.Shared.Next();
        var lanes = new HashSet<string>[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new StoreFolder();
            lanes[lane] = KillRepeatedly(folder, child, Kills / Lanes, seed + lane);
        });

        // Kills that never land after a flush would make the test pass without testing anything.
        var seen = lanes.SelectMany(l => l).ToHashSet();
        Assert.Contains("A", seen);
        Assert.Contains("B", seen);
    }

    [Fact]
    public async Task KilledDuringTheGamesSavesAndSettingsFlushesTheStoreOpensWholeWithEveryReturnedFlush()
    {
        // The harness of scripts/kill-harness.sh, a few kills of its 500.
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildAssembly());
        foreach (var a in new[] { "--harness", "24", "2", Random.Shared.Next(100_000).ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var harness = Process.Start(start)!;
        var errors = harness.StandardError.ReadToEndAsync();
        var output = await harness.StandardOutput.ReadToEndAsync();
        await harness.WaitForExitAsync();
        Assert.True(harness.ExitCode == 0, output + await errors);
        Assert.Contains("mixed saved games 0", output);
    }

    private static HashSet<string> KillRepeatedly(StoreFolder folder, string child, int kills, int seed)
    {
        // Every key differs between the sets in value and in type, so any mix of the two shows.
        var setA = MakeSet(0);
        var setB = MakeSet(1);
        var random = new Random(seed);
        var seen = new HashSet<string>();
        var anyFlushSeen = false;

        for (var kill = 0; kill < kills; kill++)
        {
            // No lines: killed while the runtime starts or the store opens. Otherwise the child
            // has finished that many flushes and is somewhere inside the next ones.
            var flushesFirst = random.Next(0, 8);
            using (var process = StartChild(folder, child, setA, setB))
            {
                for (var i = 0; i < flushesFirst; i++)
                {
                    if (process.StandardOutput.ReadLine() is null)
                    {
                        process.WaitForExit();
                        Assert.Fail($"The child exited with {process.ExitCode} before it was killed: {process.StandardError.ReadToEnd()}");
                    }

                    anyFlushSeen = true;
                }

                Thread.SpinWait(random.Next(0, 100_000));
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            using var store = folder.Open(out var log);
            var state = store.Snapshot();
            var context = $"kill {kill} after {flushesFirst} flushes (seed {seed})";
            Assert.True(log.Texts(LogLevel.Warning).Count == 0, $"{context}: {string.Join(" | ", log.Texts(LogLevel.Warning))}");
            Assert.True(folder.DamagedCopies().Length == 0, context);

            if (SameState(state, setA))
                seen.Add("A");
            else if (SameState(state, setB))
                seen.Add("B");
            else if (!anyFlushSeen && state.Count == 0)
                seen.Add("initial"); // only while every child so far was killed before its first flush
            else
                Assert.Fail($"{context}: the store holds a state that no flush wrote: {Describe(state)}");
        }

        return seen;
    }

    private static Dictionary<string, StoreValue> MakeSet(int which)
    {
        var set = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        for (var i = 0; i < 10; i++)
        {
            set[$"slot{i}"] = (i + which) % 2 == 0
                ? StoreValue.FromInt(which == 0 ? 1000 + i : -7 * i - 3)
                : StoreValue.FromFloat(which == 0 ? i + 0.25f : -1.5f * i - 0.125f);
        }

        return set;
    }

    private static bool SameState(IReadOnlyDictionary<string, StoreValue> state, Dictionary<string, StoreValue> set) =>
        state.Count == set.Count && set.All(kv => state.TryGetValue(kv.Key, out var value) && value == kv.Value);

    private static string Describe(IReadOnlyDictionary<string, StoreValue> state) =>
        string.Join(", ", state.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));

    /// <summary>A set in the child's argument form: <c>key=i:int;key=f:hex bits</c>.</summary>
    private static string Encode(Dictionary<string, StoreValue> set) => string.Join(';', set.Select(kv =>
        kv.Value.Kind == StoreValueKind.Int ? $"{kv.Key}=i:{kv.Value.Bits}" : $"{kv.Key}=f:{kv.Value.Bits:X8}"));

    private static Process StartChild(StoreFolder folder, string child, Dictionary<string, StoreValue> setA, Dictionary<string, StoreValue> setB)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder.StorePath);
        start.ArgumentList.Add(Encode(setA));
        start.ArgumentList.Add(Encode(setB));
        return Process.Start(start) ?? throw new InvalidOperationException("The crash child did not start.");
    }

    internal static string ChildAssembly()
    {
        var path = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreCrashChild").Value!;
        Assert.True(File.Exists(path), $"The crash child is not built at {path}; build Ridgeline.sln or the test project first.");
        return path;
    }

    /// <summary>The dotnet host running these tests, so the child gets the same runtime.</summary>
    internal static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return current;
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromCli) && File.Exists(fromCli) ? fromCli : "dotnet";
    }
}
