using System.Globalization;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

// Usage: Ridgeline.StoreCrashChild --harness <kills> [<lanes> [<seed>]]
// kills copies of the game's store writes (--game) and checks the store after each kill; exit 0
// when every store opened sound, whole and with every returned flush.
//
// Usage: Ridgeline.StoreCrashChild --game <store path> <seed> <first number>
// the game's saves, settings flushes and new games, forever (see GameFlushes).
//
// Usage: Ridgeline.StoreCrashChild --hold-lock <store path>
// takes the store's run lock, says "locked" and waits to be killed.
//
// Usage: Ridgeline.StoreCrashChild <store path> <set> <set>...
// A set is "key=i:<int>;key=f:<float bits, hex>;...". The sets are written and flushed in turn,
// forever, one whole set per flush; after each flush the round number goes to stdout so the
// parent knows the child is past opening and can pick a moment to kill it.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Ridgeline.StoreCrashChild <store path> <set> [<set>...]");
    return 64;
}

if (args is ["--harness", var killsText, .. var rest])
{
    var lanes = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 4;
    var seed = rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : Environment.TickCount;
    return Ridgeline.StoreCrashChild.KillHarness.Run(int.Parse(killsText, CultureInfo.InvariantCulture), lanes, seed, Console.Out);
}

if (args is ["--game", var gameStore, var gameSeed, var firstNumber])
    return Ridgeline.StoreCrashChild.GameFlushes.Run(gameStore, int.Parse(gameSeed, CultureInfo.InvariantCulture), int.Parse(firstNumber, CultureInfo.InvariantCulture));

if (args is ["--hold-lock", var lockedStore])
{
    if (StoreLock.TryTake(lockedStore, out var held, out var why) != StoreLock.Outcome.Taken)
    {
        Console.Error.WriteLine(why);
        return 3;
    }

    using (held)
    {
        Console.Out.WriteLine("locked");
        Thread.Sleep(Timeout.Infinite);
    }

    return 0;
}

var sets = args[1..].Select(Parse).ToArray();
var log = new Log();
log.AddSink(new TextWriterSink(Console.Error));
using var store = Store.Open(args[0], log);

for (var round = 0L; ; round++)
{
    foreach (var (key, write) in sets[round % sets.Length])
        write(store, key);
    if (!store.Flush())
        return 2;
    Console.Out.WriteLine(round);
}

static List<(string Key, Action<Store, string> Write)> Parse(string set)
{
    var entries = new List<(string, Action<Store, string>)>();
    foreach (var entry in set.Split(';', StringSplitOptions.RemoveEmptyEntries))
    {
        var equals = entry.IndexOf('=');
        var key = entry[..equals];
        var value = entry[(equals + 3)..];
        Action<Store, string> write = entry[equals + 1] switch
        {
            'i' => (s, k) => s.SetInt(k, int.Parse(value, CultureInfo.InvariantCulture)),
            'f' => (s, k) => s.SetFloat(k, BitConverter.Int32BitsToSingle(int.Parse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture))),
            _ => throw new FormatException($"unknown value type in '{entry}'"),
        };
        entries.Add((key, write));
    }

    return entries;
}
