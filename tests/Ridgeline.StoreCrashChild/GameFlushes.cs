using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.StoreCrashChild;

/// <summary>
/// The game's own writes to its store, over and over: a save (the seven saved-game keys, then a
/// flush), a settings flush (quality and both sensitivities) and now and then a new game (the seven
/// deleted, then a flush). Every value of one save comes from one number, and every value of one
/// settings flush from another, so a store that holds parts of two of them shows it.
/// </summary>
public static class GameFlushes
{
    /// <summary>The saved-game keys in the order the game writes and deletes them.</summary>
    public static readonly string[] SavedGameKeys = ["HasSavedGame", "SavedScene", "PlayerX", "PlayerY", "PlayerZ", "Score", "PlayerHealth"];

    /// <summary>
    /// Runs until killed. Writes "ready" once the store is open, then for each operation a line
    /// naming it ("save K", "settings V", "newgame") before it starts and "ok" once its flush returned.
    /// Numbers start at <paramref name="first"/> so no two runs write the same save.
    /// </summary>
    public static int Run(string storePath, int seed, int first)
    {
        var log = new Log();
        log.AddSink(new TextWriterSink(Console.Error));
        using var store = Store.Open(storePath, log);
        Console.Out.WriteLine("ready");
        var random = new Random(seed);
        for (var n = first; ; n++)
        {
            var op = random.Next(10);
            if (op < 6)
            {
                Console.Out.WriteLine($"save {n}");
                Save(store, n);
            }
            else if (op < 9)
            {
                var v = n % 100;
                Console.Out.WriteLine($"settings {v}");
                store.SetInt("QualityLevel", v % 6);
                store.SetFloat("TouchSensitivity", v + 1);
                store.SetFloat("AimSensitivity", 100 - v);
            }
            else
            {
                Console.Out.WriteLine("newgame");
                foreach (var key in SavedGameKeys)
                    store.DeleteKey(key);
            }

            if (!store.Flush())
                return 2;
            Console.Out.WriteLine("ok");
        }
    }

    private static void Save(Store store, int k)
    {
        store.SetInt("HasSavedGame", 1);
        store.SetInt("SavedScene", 1);
        store.SetFloat("PlayerX", k);
        store.SetFloat("PlayerY", k + 0.5f);
        store.SetFloat("PlayerZ", -k);
        store.SetInt("Score", k);
        store.SetFloat("PlayerHealth", k % 97 + 1);
    }

    /// <summary>The save the store holds: its number, null for none, or a description of a mix.</summary>
    public static (int? Save, string? Mixed) ReadSave(Store store)
    {
        var present = Array.FindAll(SavedGameKeys, store.HasKey);
        if (present.Length == 0)
            return (null, null);
        var k = store.GetInt("Score", int.MinValue);
        var whole = present.Length == SavedGameKeys.Length
            && store.GetInt("HasSavedGame", 0) == 1 && store.GetInt("SavedScene", 0) == 1
            && store.GetFloat("PlayerX", float.NaN) == k && store.GetFloat("PlayerY", float.NaN) == k + 0.5f
            && store.GetFloat("PlayerZ", float.NaN) == -k && store.GetFloat("PlayerHealth", float.NaN) == k % 97 + 1;
        return whole ? (k, null) : (null, $"keys [{string.Join(", ", present)}] with Score {k}, PlayerX {store.GetFloat("PlayerX", float.NaN)}, PlayerHealth {store.GetFloat("PlayerHealth", float.NaN)}");
    }

    /// <summary>The settings the store holds: their number, null for none, or a description of a mix.</summary>
    public static (int? Settings, string? Mixed) ReadSettings(Store store)
    {
        string[] keys = ["QualityLevel", "TouchSensitivity", "AimSensitivity"];
        var present = Array.FindAll(keys, store.HasKey);
        if (present.Length == 0)
            return (null, null);
        var v = (int)store.GetFloat("TouchSensitivity", float.NaN) - 1;
        var whole = present.Length == keys.Length && v is >= 0 and < 100
            && store.GetFloat("AimSensitivity", float.NaN) == 100 - v && store.GetInt("QualityLevel", -1) == v % 6;
        return whole ? (v, null) : (null, $"QualityLevel {store.GetInt("QualityLevel", -1)}, TouchSensitivity {store.GetFloat("TouchSensitivity", float.NaN)}, AimSensitivity {store.GetFloat("AimSensitivity", float.NaN)}");
    }
}
