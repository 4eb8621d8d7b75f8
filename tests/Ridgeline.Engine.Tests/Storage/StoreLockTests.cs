/*
 * Checks how a store copes when another connection holds its file, both at flush and at open. Seed
 * writes the starting values, then a second SQLite connection takes a lock while the store under
 * test works with a short busy timeout. Changes made meanwhile have to stay in memory, and a later
 * flush has to merge them into whatever the file holds by then. Reopening the folder at the end
 * shows what really reached the disk.
 */
using Microsoft.Data.Sqlite;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>Another running copy of the game holding the store, played by a second connection.</summary>
public sealed class StoreLockTests : IDisposable
{
    /// <summary>
    /// Passed as the busy timeout, so that each blocked attempt gives up quickly instead of slowing
    /// the tests down.
    /// </summary>
    private static readonly TimeSpan ShortWait = TimeSpan.FromMilliseconds(100);

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FlushBlockedByAnotherWriterFailsKeepsItsChangesAndSucceedsLater()
    {
        Seed(("Kills", 1), ("Waves", 1));

        using (var store = _folder.Open(out var log, ShortWait))
        {
            store.SetInt("Kills", 2);
            store.DeleteKey("Waves");

            using (var other = StoreTests.LockForWriting(_folder.StorePath))
            {
                // Written inside the other connection's open transaction, so it only becomes part
                // of the file with the COMMIT below.
                Execute(other, "INSERT INTO kv(key, type, value) VALUES('Other', 1, 42)");

                Assert.False(store.Flush());
                Assert.Contains(_folder.StorePath, Assert.Single(log.Texts(LogLevel.Error)));
                Assert.Equal("the save file is in use by another copy of the game", store.LastFlushProblem);
                // A failed flush must neither roll back the values in memory nor forget the
                // deletion.
                Assert.Equal(2, store.GetInt("Kills"));
                Assert.False(store.HasKey("Waves"));

                // A second failure in a row shows that the pending changes outlive more than one
                // attempt.
                Assert.False(store.Flush());
                Execute(other, "COMMIT");
            }

            Assert.True(store.Flush());
            Assert.Null(store.LastFlushProblem);
        }

        // The flush writes just the changed keys: Kills goes from 1 to 2, Waves is gone, and the
        // other writer's 42 survives. Replacing the whole table would have lost it.
        Assert.Equal(
            new Dictionary<string, StoreValue> { ["Kills"] = StoreValue.FromInt(2), ["Other"] = StoreValue.FromInt(42) },
            _folder.Reopen());
    }

    [Fact]
    public void StoreLockedAtOpenRunsOnDefaultsLeavesTheFileAloneAndMergesOnceReadable()
    {
        Seed(("Kills", 5), ("Waves", 7), ("Deaths", 1));
        var bytesBefore = File.ReadAllBytes(_folder.StorePath);

        using (var store = OpenWhileExclusivelyHeld(out var log, out var holder))
        {
            Assert.Contains(_folder.StorePath, Assert.Single(log.Texts(LogLevel.Warning)));
            Assert.Empty(_folder.DamagedCopies());
            // Being locked isn't damage: the store starts empty and the file stays where it is, so
            // the 5 and 7 in it are not visible yet.
            Assert.Empty(store.Snapshot());

            store.SetInt("Kills", 6);
            store.DeleteKey("Deaths");
            Assert.False(store.Flush());
            Assert.Single(log.Texts(LogLevel.Error));
            Assert.Equal(bytesBefore, File.ReadAllBytes(_folder.StorePath));

            // The exclusive lock lasts as long as this connection, so it has to be closed before
            // the next flush can read the file.
            holder.Dispose();

            // The flush first takes in the file, then lets local changes win: Kills becomes 6
            // rather than 5, Waves arrives with its 7, and the deletion of Deaths holds although
            // the store had never seen that key.
            Assert.True(store.Flush());
            Assert.Equal(6, store.GetInt("Kills"));
            Assert.Equal(7, store.GetInt("Waves"));
            Assert.False(store.HasKey("Deaths"));
            Assert.Single(log.Texts(LogLevel.Warning));
            Assert.Single(log.Texts(LogLevel.Error));
        }

        Assert.Equal(
            new Dictionary<string, StoreValue> { ["Kills"] = StoreValue.FromInt(6), ["Waves"] = StoreValue.FromInt(7) },
            _folder.Reopen());
    }

    [Fact]
    public void StoreLockedAtOpenWithNothingChangedFlushesWithoutTouchingTheFile()
    {
        Seed(("Kills", 5));

        using var store = OpenWhileExclusivelyHeld(out var log, out var holder);
        using (holder)
        {
            // With no pending changes there is nothing to write, so the flush succeeds even while
            // the file is held.
            Assert.True(store.Flush());
            Assert.Empty(log.Texts(LogLevel.Error));
        }
    }

    /// <summary>
    /// The caller owns both the returned store and the holder, and frees the file by disposing the
    /// holder.
    /// </summary>
    private Store OpenWhileExclusivelyHeld(out CaptureSink log, out SqliteConnection holder)
    {
        // Exclusive locking mode keeps even readers out, as a copy of the game that took the
        // file for itself would; an ordinary writer in WAL mode still lets others read.
        holder = new SqliteConnection($"Data Source={_folder.StorePath};Pooling=False");
        holder.Open();
        // In exclusive locking mode SQLite keeps its lock after the COMMIT, until the connection
        // closes, so no transaction needs to stay open.
        Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT");
        return _folder.Open(out log, ShortWait);
    }

    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = _folder.Open();
        foreach (var (key, value) in values)
            store.SetInt(key, value);
        // Checked here so that a failed setup shows at once rather than as a puzzling result in
        // the test, and the store is closed before anyone takes the lock.
        Assert.True(store.Flush());
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
