/*
 * Checks what opening a store does when its path holds a damaged file, one unreadable row or
 * something that cannot be opened at all. Each test prepares the path in a temporary folder, with
 * raw SQL or plain file writes, then opens the store with its log captured and compares the
 * warnings, the files in the folder and the surviving values. An unusable file is moved aside and
 * replaced by an empty store, a bad row is lost alone, and an unopenable path stays where it is.
 * Stores are closed before a reopen, so the second open shows what reached the disk.
 */
using Microsoft.Data.Sqlite;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

public sealed class StoreDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every InlineData row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("garbage bytes with side files")]
    [InlineData("short text file")]
    [InlineData("database of another program")]
    [InlineData("same table, no store marker")]
    [InlineData("store with a wrong column")]
    [InlineData("store truncated to half")]
    [InlineData("store truncated inside its header")]
    public void DamagedFileIsMovedAsideWithOneWarningAndAFreshStoreTakesItsPlace(string damage)
    {
        // The bytes are captured before the store opens, because afterwards the path holds the
        // fresh store instead.
        var original = WriteDamagedFile(damage);

        using (var store = _folder.Open(out var log))
        {
            var warning = Assert.Single(log.Texts(LogLevel.Warning));
            var moved = Assert.Single(_folder.DamagedCopies());
            Assert.Contains(_folder.StorePath, warning);
            Assert.Contains(moved, warning);
            Assert.Empty(log.Texts(LogLevel.Error));

            // Side files must follow under the moved file's name, so the -wal is looked for at
            // moved + "-wal", and no byte may change on the way.
            foreach (var (suffix, bytes) in original)
                Assert.Equal(bytes, File.ReadAllBytes(moved + suffix));

            Assert.Empty(store.Snapshot());
            // A missing key yields the caller's fallback, so -1 shows that nothing of the old file
            // leaked in, even where it held a "Kills" row.
            Assert.Equal(-1, store.GetInt("Kills", -1));
            store.SetInt("Kills", 4);
            Assert.True(store.Flush());
        }

        // The first store is closed by now, so the 4 can only come from the file, and the empty
        // warning list shows that the replacement is itself a sound store.
        using (var reopened = _folder.Open(out var log))
        {
            Assert.Equal(4, reopened.GetInt("Kills"));
            Assert.Empty(log.Texts(LogLevel.Warning));
        }
    }

    /// <summary>
    /// SQLite lets a column hold values of another type than it declares, so plain UPDATEs can
    /// plant text, binary data or a real number. 1099511627776 is 2 to the power 40, an integer too
    /// large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData("UPDATE kv SET type = 7 WHERE key = 'key-1'", "key-1", "type 7 is unknown")]
    [InlineData("UPDATE kv SET value = 'twelve' WHERE key = 'key-1'", "key-1", "text")]
    [InlineData("UPDATE kv SET value = x'0102' WHERE key = 'key-1'", "key-1", "binary data")]
    [InlineData("UPDATE kv SET value = 1099511627776 WHERE key = 'key-1'", "key-1", "1099511627776 does not fit")]
    [InlineData("UPDATE kv SET value = 2.5 WHERE key = 'key-1'", "key-1", "real number")]
    [InlineData("UPDATE kv SET type = 'int' WHERE key = 'key-1'", "key-1", "type is text")]
    [InlineData("UPDATE kv SET key = x'6b6579' WHERE key = 'key-1'", null, "key is binary data")]
    [InlineData("UPDATE kv SET key = 'bad' || char(10) || 'key', type = 9 WHERE key = 'key-1'", "bad\\u000Akey", "type 9 is unknown")]
    public void OneUnreadableRowIsDroppedAloneAndTheRestIsKept(string sql, string? namedKey, string why)
    {
        WriteStore(_folder.StorePath, keys: 12);
        Execute(_folder.StorePath, sql);

        using (var store = _folder.Open(out var log))
        {
            var warning = Assert.Single(log.Texts(LogLevel.Warning));
            // The reason has to match the planted fault, so a row dropped for some other cause
            // fails the test.
            Assert.Contains(why, warning);
            if (namedKey != null)
                Assert.Contains($"'{namedKey}'", warning);
            // Neither a moved copy nor a MovedAsideTo path may appear: one bad row must not cost
            // the player the whole file.
            Assert.Empty(_folder.DamagedCopies());
            Assert.Null(store.MovedAsideTo);
            // Twelve keys were written, key-0 to key-11, and one row was spoiled, which leaves 11.
            Assert.Equal(11, store.Snapshot().Count);
            Assert.Equal(-1, store.GetInt("key-1", -1));
            Assert.Equal(11, store.GetInt("key-11"));

            // The player starting over clears the bad row too, so it is not reported again.
            store.DeleteKey("key-1");
            store.DeleteKey("bad\nkey");
            Assert.True(store.Flush());
        }

        using var reopened = _folder.Open(out var again);
        // A key stored as binary data matches neither text key deleted above, so that row stays
        // and is reported once more. In the other cases the bad row is gone and the reopen is
        // silent.
        Assert.Equal(namedKey == null ? 1 : 0, again.Texts(LogLevel.Warning).Count);
    }

    [Fact]
    public void PathThatCannotBeOpenedIsNotDamageAndIsLeftAlone()
    {
        // A directory in the file's place makes the open fail without there being any damaged
        // database to move.
        Directory.CreateDirectory(_folder.StorePath);
        File.WriteAllText(Path.Combine(_folder.StorePath, "keep.txt"), "mine");

        using var store = _folder.Open(out var log);

        Assert.Contains(_folder.StorePath, Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.Empty(_folder.DamagedCopies());
        store.SetInt("Kills", 1);
        Assert.Equal(1, store.GetInt("Kills"));
        // Values still work in memory for the session, but the flush has to report that nothing
        // was saved, with one error in the log.
        Assert.False(store.Flush());
        Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_folder.StorePath, "keep.txt")));
    }

    [Fact]
    public void MovingAsideNeverReplacesAnEarlierDamagedCopy()
    {
        var path = _folder.StorePath;
        // The time is passed in, so the name of the copy is known beforehand: 01:02:03 on 23
        // December 2026 gives 20261223-010203.
        var now = new DateTime(2026, 12, 23, 1, 2, 3, DateTimeKind.Utc);
        var earlier = path + ".damaged-20261223-010203";
        File.WriteAllText(earlier, "first");
        File.WriteAllText(path, "second");
        File.WriteAllText(path + "-wal", "second wal");

        Assert.True(Store.TryMoveAside(path, now, out var movedTo, out _));

        // The plain name is taken by the earlier copy, so the next one gets "-2", and its -wal
        // must carry the same number to stay paired with it.
        Assert.Equal(earlier + "-2", movedTo);
        Assert.Equal("first", File.ReadAllText(earlier));
        Assert.Equal("second", File.ReadAllText(movedTo));
        Assert.Equal("second wal", File.ReadAllText(movedTo + "-wal"));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + "-wal"));
    }

    /// <summary>Writes the damaged store; returns the bytes of every file written, by suffix of the store's name.</summary>
    private Dictionary<string, byte[]> WriteDamagedFile(string damage)
    {
        var path = _folder.StorePath;
        switch (damage)
        {
            case "garbage bytes with side files":
                {
                    // The fixed seed gives the same bytes on every run, so a failure can be
                    // repeated.
                    var random = new Random(1234);
                    var files = new Dictionary<string, byte[]>();
                    foreach (var (suffix, length) in new[] { ("", 8192), ("-wal", 4152), ("-shm", 32768) })
                    {
                        var bytes = new byte[length];
                        random.NextBytes(bytes);
                        File.WriteAllBytes(path + suffix, bytes);
                        files[suffix] = bytes;
                    }

                    return files;
                }

            case "short text file":
                File.WriteAllText(path, "volume=0.8\n");
                break;

            case "database of another program":
                Execute(path, "CREATE TABLE players(name TEXT, level INTEGER); INSERT INTO players VALUES('ana', 3)");
                break;

            case "same table, no store marker":
                // Table and columns carry the names a store uses, so only the missing marker can
                // give this file away.
                Execute(path, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;"
                    + "INSERT INTO kv VALUES('Kills', 1, 9)");
                break;

            case "store with a wrong column":
                WriteStore(path, keys: 3);
                Execute(path, "ALTER TABLE kv RENAME COLUMN value TO amount");
                break;

            case "store truncated to half":
                // Enough rows to make the file long, so that cutting it in half leaves the header
                // whole and loses later content.
                WriteStore(path, keys: 2000);
                Truncate(path, new FileInfo(path).Length / 2);
                break;

            case "store truncated inside its header":
                WriteStore(path, keys: 3);
                // An SQLite header is 100 bytes long, so 60 bytes end in the middle of it.
                Truncate(path, 60);
                break;

            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        // Only the main file is returned below, so a leftover -wal would be moved without its
        // bytes being compared.
        Assert.False(File.Exists(path + "-wal"), "the damaged file should stand alone");
        return new Dictionary<string, byte[]> { [""] = File.ReadAllBytes(path) };
    }

    private static void WriteStore(string path, int keys)
    {
        using var store = Store.Open(path, new Log());
        for (var i = 0; i < keys; i++)
            store.SetInt($"key-{i}", i);
        Assert.True(store.Flush());
    }

    private static void Execute(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep it open while the test truncates it or the store moves it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Truncate(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.SetLength(length);
    }
}
