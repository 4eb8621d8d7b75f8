/*
 * Checks how opening a store treats the -wal and -shm files beside it. KilledBeforeCheckpoint
 * builds the three files of an interrupted run in a scratch folder and returns their bytes; a test
 * then puts all of them, or the -wal alone, at its own store path and opens the store there. The
 * results are read from the store's values, the captured warnings and the names of moved files:
 * ".damaged-" for a refused store, ".unmatched-" for a -wal of another store and ".stray-" for a
 * -wal without one.
 */
using Microsoft.Data.Sqlite;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>
/// A store's -wal and -shm: replayed when they follow from the file, refused when they do not, and
/// never deleted, whatever becomes of the file.
/// </summary>
public sealed class StoreSideFileTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AWalLeftByACopyKilledBeforeItsCheckpointIsReplayed()
    {
        var files = KilledBeforeCheckpoint(("Score", 10), ("Score", 20));
        Place(files);

        using var store = _folder.Open(out var log);

        // The 20 was flushed while the checkpoint was held back, so it exists only in the -wal;
        // reading 10 would mean that the -wal was ignored.
        Assert.Equal(20, store.GetInt("Score"));
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_folder.Root, "*unmatched*"));
    }

    [Fact]
    public void AnOldWalBesideARestoredStoreIsMovedAsideAndTheStoreKeepsItsOwnValues()
    {
        // The -wal of a crashed run, and a backup of the store taken on another day put back over it.
        var files = KilledBeforeCheckpoint(("Score", 10), ("Score", 20));
        using (var restored = _folder.Open())
        {
            // None of these keys is "Score", so a wrongly replayed -wal would show up as an extra
            // key or a changed count.
            for (var i = 0; i < 12; i++)
                restored.SetInt($"key-{i}", i);
            Assert.True(restored.Flush());
        }

        // The restored store has to be closed first, or SQLite would still be using the -wal that
        // is overwritten here.
        File.WriteAllBytes(_folder.StorePath + "-wal", files["-wal"]);

        using (var store = _folder.Open(out var log))
        {
            Assert.Equal(12, store.Snapshot().Count);
            Assert.False(store.HasKey("Score"));
            var warning = Assert.Single(log.Texts(LogLevel.Warning));
            Assert.Contains("does not belong", warning);
            var moved = Assert.Single(Directory.GetFiles(_folder.Root, Store.FileName + ".unmatched-*-wal"));
            Assert.Contains(moved, warning);
            Assert.Equal(files["-wal"], File.ReadAllBytes(moved));
            // Only the -wal was moved; the store's own file stayed, so no path is reported for it.
            Assert.Null(store.MovedAsideTo);

            store.SetInt("key-0", 100);
            Assert.True(store.Flush());
        }

        // Flushing and reading again shows that the store can still write after the foreign -wal
        // has gone, and that the new -wal is not mistaken for another stranger.
        var reread = _folder.Reopen();
        Assert.Equal(12, reread.Count);
        Assert.Equal(StoreValue.FromInt(100), reread["key-0"]);
    }

    [Theory]
    [InlineData("unknown format version")]
    [InlineData("garbage over the schema")]
    public void ADamagedStoreGoesAsideWithItsWalAndShmWhole(string damage)
    {
        var files = KilledBeforeCheckpoint(("Score", 10), ("Score", 20));
        var db = files[""];
        switch (damage)
        {
            case "unknown format version":
                db[60..64].AsSpan().Clear();
                // SQLite keeps user_version as four big-endian bytes at offset 60, so byte 63 is
                // the lowest of them.
                db[63] = 99;
                break;
            case "garbage over the schema":
                // The first 100 bytes are the database header, which stays intact. The garbage
                // covers bytes 100 to 399, where the first page's own structure begins.
                new Random(7).NextBytes(db.AsSpan(100, 300));
                break;
        }

        files[""] = db;
        Place(files);

        using var store = _folder.Open(out var log);

        var moved = Assert.Single(_folder.DamagedCopies());
        Assert.Equal(moved, store.MovedAsideTo);
        Assert.Equal(files[""], File.ReadAllBytes(moved));
        // The -wal may hold the only copy of the last flush, so it has to survive unchanged even
        // though the store is refused.
        Assert.Equal(files["-wal"], File.ReadAllBytes(moved + "-wal"));
        // SQLite rebuilds the -shm, an index of the -wal, as it reads; it goes along all the same.
        Assert.True(File.Exists(moved + "-shm"));
        Assert.Contains("damaged", Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void AnUnknownFormatVersionIsRefusedLikeDamage()
    {
        using (var seed = _folder.Open())
        {
            seed.SetInt("Score", 5);
            Assert.True(seed.Flush());
        }

        // The change goes through SQLite, so the file stays a valid database and the version
        // number is the only thing to object to.
        Execute(_folder.StorePath, "PRAGMA user_version = 99");

        using var store = _folder.Open(out var log);

        Assert.Contains("format version is 99", Assert.Single(log.Texts(LogLevel.Warning)));
        // The single copy found in the folder and the path the store reports must be the same.
        Assert.Equal(Assert.Single(_folder.DamagedCopies()), store.MovedAsideTo);
        Assert.False(store.HasKey("Score"));
    }

    [Fact]
    public void AStrayWalWithNoStoreIsKept()
    {
        var files = KilledBeforeCheckpoint(("Score", 10), ("Score", 20));
        // Only the -wal is put in place, with no database file for it to belong to.
        File.WriteAllBytes(_folder.StorePath + "-wal", files["-wal"]);

        using (var store = _folder.Open(out var log))
        {
            Assert.Empty(store.Snapshot());
            var moved = Assert.Single(Directory.GetFiles(_folder.Root, Store.FileName + ".stray-*-wal"));
            Assert.Contains(moved, Assert.Single(log.Texts(LogLevel.Warning)));
            Assert.Equal(files["-wal"], File.ReadAllBytes(moved));
            // There was no store to move, so this stays null although a side file was moved.
            Assert.Null(store.MovedAsideTo);
            store.SetInt("Kills", 1);
            Assert.True(store.Flush());
        }

        Assert.Equal(StoreValue.FromInt(1), _folder.Reopen()["Kills"]);
    }

    [Fact]
    public void ASoundStoreClosesWithoutLeavingAWalBehind()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("Score", 1);
            Assert.True(store.Flush());
        }

        // SQLite deletes the -wal when the last connection closes after a full checkpoint, so a
        // leftover file would mean that a connection stayed open or the checkpoint did not finish.
        Assert.False(File.Exists(_folder.StorePath + "-wal"));
    }

    /// <summary>
    /// The files of a store whose last flush was committed but not yet folded into the file, as a
    /// copy of the game killed between the two leaves them: each pair is written and flushed in turn.
    /// </summary>
    private static Dictionary<string, byte[]> KilledBeforeCheckpoint(params (string Key, int Value)[] flushes)
    {
        // Locals are disposed in reverse order: reader, store, then folder, so the files are
        // closed before the folder is deleted.
        using var scratch = new StoreFolder();
        using var store = scratch.Open();
        // The first pair is flushed before the reader exists, so nothing holds back its
        // checkpoint. At least one more pair is needed to leave something in the -wal.
        var (firstKey, firstValue) = flushes[0];
        store.SetInt(firstKey, firstValue);
        Assert.True(store.Flush());

        // A reader holding its snapshot keeps the checkpoint from finishing, so the later flushes
        // stay in the -wal.
        using var reader = new SqliteConnection($"Data Source={scratch.StorePath};Pooling=False");
        reader.Open();
        // BEGIN alone takes no snapshot in SQLite; the SELECT starts the read, and the open
        // transaction then holds it.
        Execute(reader, "BEGIN; SELECT count(*) FROM kv");
        foreach (var (key, value) in flushes[1..])
        {
            store.SetInt(key, value);
            Assert.True(store.Flush());
        }

        // The copies are taken while both connections are open, because a clean close would fold
        // the -wal into the file and delete it.
        var files = new Dictionary<string, byte[]>();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            files[suffix] = File.ReadAllBytes(scratch.StorePath + suffix);
        Assert.True(files["-wal"].Length > 0, "the -wal should hold the later flushes");
        return files;
    }

    /// <summary>
    /// Has to run before the test opens its store, since it overwrites the files without regard to
    /// open connections.
    /// </summary>
    private void Place(Dictionary<string, byte[]> files)
    {
        foreach (var (suffix, bytes) in files)
            File.WriteAllBytes(_folder.StorePath + suffix, bytes);
    }

    private static void Execute(string path, string sql)
    {
        // An unpooled connection lets go of the file on dispose, so the store opened next finds no
        // other user of it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        Execute(connection, sql);
    }

    /// <summary>
    /// Works on the caller's connection and leaves it open, which keeps the reader's transaction
    /// alive after the call.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
