/*
 * Checks what the store promises: reads see a change at once, the database file sees it only after
 * a flush, and closing drops changes that no flush was asked to write. The file tests open stores
 * through the shared _folder, change keys, flush, and compare either a newly opened store or the
 * dictionary from Reopen with the expected values. The path tests touch no file and hand
 * DefaultPath a fake environment instead. LockForWriting supplies a competing connection, so that
 * a needless write shows up as a failure.
 */
using Microsoft.Data.Sqlite;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each data row and disposes it
    /// afterwards, so rows of one theory never see each other's keys.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ChangesReachTheFileOnlyOnFlushAndReadsSeeThemAtOnce()
    {
        using (var seed = _folder.Open())
        {
            // Two keys that differ only in case: the later delete of "score" must leave "Score"
            // alone.
            seed.SetInt("Score", 10);
            seed.SetInt("score", 20);
            seed.SetFloat("Volume", 0.5f);
            Assert.True(seed.Flush());
        }

        using (var store = _folder.Open())
        {
            store.SetInt("Score", 11);
            store.DeleteKey("score");
            store.SetFloat("Fov", 90f);

            Assert.Equal(11, store.GetInt("Score"));
            Assert.False(store.HasKey("score"));
            Assert.Equal(90f, store.GetFloat("Fov"));

            // Reopen runs while the store is still open with three pending changes. The file must
            // still hold the seeded 10, 20 and 0.5, which proves that the asserts above were
            // answered from memory.
            var before = _folder.Reopen();
            Assert.Equal(
                new Dictionary<string, StoreValue>
                {
                    ["Score"] = StoreValue.FromInt(10),
                    ["score"] = StoreValue.FromInt(20),
                    ["Volume"] = StoreValue.FromFloat(0.5f),
                },
                before);

            Assert.True(store.Flush());

            // One flush has carried an update, a delete and an insert. "Volume" was not touched
            // since the seed and must come through unchanged.
            var after = _folder.Reopen();
            Assert.Equal(
                new Dictionary<string, StoreValue>
                {
                    ["Score"] = StoreValue.FromInt(11),
                    ["Volume"] = StoreValue.FromFloat(0.5f),
                    ["Fov"] = StoreValue.FromFloat(90f),
                },
                after);
        }
    }

    /// <summary>
    /// Operations on the key "Best" as "int 5", "float 2.5" or "delete", separated by commas; the
    /// reads use 7 and 7.5 as defaults so a default can be told from a stored zero.
    /// </summary>
    [Theory]
    [InlineData("", false, 7, 7.5f)]
    [InlineData("int 5", true, 5, 7.5f)]
    [InlineData("int 0", true, 0, 7.5f)]
    [InlineData("float 2.5", true, 7, 2.5f)]
    [InlineData("int 5, float 2.5", true, 7, 2.5f)]
    [InlineData("float 2.5, int 5", true, 5, 7.5f)]
    [InlineData("int 5, delete", false, 7, 7.5f)]
    [InlineData("delete", false, 7, 7.5f)]
    [InlineData("float 1, delete, int 3", true, 3, 7.5f)]
    public void ReadsReturnTheStoredTypeOrTheDefault(string operations, bool hasKey, int expectedInt, float expectedFloat)
    {
        // Runs once on the live store and once on a reopened one, so the pending and the stored
        // form must give the same answers. For "int 5, float 2.5" the second write replaces the
        // type as well: the key exists, GetInt falls back to 7 and GetFloat gives 2.5.
        void Check(Store s, string when)
        {
            // Assert.True with a message is used instead of Assert.Equal, so that a failure tells
            // which of the two phases it came from.
            Assert.True(hasKey == s.HasKey("Best"), $"HasKey {when}");
            Assert.True(expectedInt == s.GetInt("Best", 7), $"GetInt {when}");
            Assert.True(expectedFloat.Equals(s.GetFloat("Best", 7.5f)), $"GetFloat {when}");
            Assert.False(s.HasKey("best"), $"keys are case-sensitive ({when})");
        }

        using (var store = _folder.Open())
        {
            // Trimming removes the blank after each comma, so the split below puts the verb in
            // parts[0] and its number in parts[1]. "delete" has no number.
            foreach (var op in operations.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = op.Split(' ');
                switch (parts[0])
                {
                    case "int":
                        store.SetInt("Best", int.Parse(parts[1]));
                        break;
                    case "float":
                        store.SetFloat("Best", float.Parse(parts[1]));
                        break;
                    case "delete":
                        store.DeleteKey("Best");
                        break;
                }
            }

            Check(store, "before the flush");
            Assert.True(store.Flush());
        }

        // The first store is disposed by now, so these answers can only come from what the flush
        // wrote.
        using (var reopened = _folder.Open())
            Check(reopened, "after reopening");
    }

    /// <summary>
    /// Bits are compared because a comparison of values would hide losses: -0 equals 0, and
    /// float.Equals treats one NaN like another whatever its payload.
    /// </summary>
    [Theory]
    [InlineData(0x7FC00000)] // quiet NaN
    [InlineData(0x7FA00001)] // NaN with a payload
    [InlineData(unchecked((int)0xFFC00001))] // negative NaN
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(0x3DCCCCCD)] // 0.1f
    public void FloatsSurviveAReopenBitForBit(int bits)
    {
        using (var store = _folder.Open())
        {
            store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
            // The extreme integers would catch storage that passes through a float, where
            // int.MaxValue would be rounded up to 2147483648.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            Assert.True(store.Flush());
        }

        using var reopened = _folder.Open();
        // The default 123 matches none of the rows, so a key that was lost cannot pass by
        // accident.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 123f)));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
    }

    /// <summary>
    /// A flush with nothing to write must not start a transaction. Another connection holding the
    /// write lock shows it: any attempt to write would wait, fail and log an error.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("same values")]
    [InlineData("delete absent")]
    [InlineData("already flushed")]
    public void FlushWithNothingPendingDoesNotWrite(string change)
    {
        using (var store = _folder.Open(out var log, TimeSpan.FromMilliseconds(50)))
        {
            store.SetInt("Kills", 3);
            // NaN is chosen because NaN == NaN is false: a store that looked for changes with that
            // operator would take the same value for a new one and try to write.
            store.SetFloat("Gamma", float.NaN);
            Assert.True(store.Flush());

            // The lock is taken only after the first flush, which does have to write. Being
            // declared inside the block, it is released before the store closes.
            using var other = LockForWriting(_folder.StorePath);
            // "nothing" and "already flushed" match no case: both just flush a second time.
            switch (change)
            {
                case "same values":
                    store.SetInt("Kills", 3);
                    store.SetFloat("Gamma", float.NaN);
                    break;
                case "delete absent":
                    store.DeleteKey("NeverWritten");
                    break;
            }

            Assert.True(store.Flush());
            Assert.Empty(log.Texts(LogLevel.Error));
        }
    }

    /// <summary>
    /// Both stores load a=1 and b=1 before either one writes. If the second flush wrote its whole
    /// copy, it would put "a" back to 1; the expected result is a=2 and b=3.
    /// </summary>
    [Fact]
    public void EveryCopyWritesOnlyTheKeysItChanged()
    {
        using (var seed = _folder.Open())
        {
            seed.SetInt("a", 1);
            seed.SetInt("b", 1);
            Assert.True(seed.Flush());
        }

        using (var first = _folder.Open())
        using (var second = _folder.Open())
        {
            first.SetInt("a", 2);
            second.SetInt("b", 3);
            Assert.True(first.Flush());
            Assert.True(second.Flush());
        }

        Assert.Equal(
            new Dictionary<string, StoreValue> { ["a"] = StoreValue.FromInt(2), ["b"] = StoreValue.FromInt(3) },
            _folder.Reopen());
    }

    [Fact]
    public void DisposeDropsUnflushedChanges()
    {
        // Disposed by hand and not by a using block, because the asserts below need the store
        // already closed.
        var store = _folder.Open();
        store.SetInt("kept", 1);
        Assert.True(store.Flush());
        store.SetInt("dropped", 2);
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.Flush());
        Assert.Equal(new Dictionary<string, StoreValue> { ["kept"] = StoreValue.FromInt(1) }, _folder.Reopen());
    }

    /// <summary>
    /// The predicate names the keys to hold back. Of the three pending changes, the delete and the
    /// new "Volume" are written, while "Score" stays pending: the store reads 2 and the file still
    /// has 1.
    /// </summary>
    [Fact]
    public void FlushExceptWritesTheOtherKeysAndKeepsTheHeldOnesPendingTillClose()
    {
        var store = _folder.Open();
        store.SetInt("Score", 1);
        store.SetInt("Setting", 1);
        Assert.True(store.Flush());
        store.SetInt("Score", 2);
        store.DeleteKey("Setting");
        store.SetFloat("Volume", 0.25f);

        Assert.True(store.FlushExcept(key => key == "Score"));
        Assert.Equal(1, store.PendingChanges);
        Assert.Equal(2, store.GetInt("Score"));
        var written = _folder.Reopen();
        Assert.Equal(new Dictionary<string, StoreValue> { ["Score"] = StoreValue.FromInt(1), ["Volume"] = StoreValue.FromFloat(0.25f) }, written);

        // Nothing held is flushed behind the caller's back when the store closes.
        store.Dispose();
        Assert.Equal(written, _folder.Reopen());
    }

    [Fact]
    public void OpenCreatesMissingFolders()
    {
        // Neither "a" nor "b" exists yet, so the open has to create two levels.
        var path = Path.Combine(_folder.Root, "a", "b", Store.FileName);
        var capture = new CaptureSink();
        var log = new Log();
        log.AddSink(capture);

        using (var store = Store.Open(path, log))
        {
            store.SetInt("x", 1);
            Assert.True(store.Flush());
        }

        using (var reopened = Store.Open(path, log))
            Assert.Equal(1, reopened.GetInt("x"));
        // The sink heard both opens: a missing folder or file is an ordinary first start and must
        // not even log a warning.
        Assert.Empty(capture.Texts(LogLevel.Warning));
        Assert.Empty(capture.Texts(LogLevel.Error));
    }

    [Fact]
    public void InMemoryStoreKeepsValuesAndFlushesWithoutAFile()
    {
        using var store = Store.InMemory(new Log());
        store.SetFloat("Sensitivity", 1.25f);
        Assert.True(store.Flush());
        Assert.Equal(1.25f, store.GetFloat("Sensitivity"));
        // Reading a float key as an integer gives the default 0; 1.25 is not converted to 1.
        Assert.Equal(0, store.GetInt("Sensitivity"));
    }

    /// <summary>
    /// The data dir holds store.db directly, while the XDG folder gets a "ridgeline" subfolder and
    /// the home folder gets ".local/share/ridgeline".
    /// </summary>
    [Theory]
    [InlineData("/data", "/xdg", "/home/p", "/data/store.db")]
    [InlineData("", "/xdg", "/home/p", "/xdg/ridgeline/store.db")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/ridgeline/store.db")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/ridgeline/store.db")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/ridgeline/store.db")]
    public void DefaultPathPrefersTheDataDirThenXdgThenHome(string? dataDir, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["RIDGELINE_DATA_DIR"] = dataDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The lookup is passed in as a delegate, so the test leaves the process's own environment
        // variables alone, which other tests share.
        var path = Store.DefaultPath(name => environment.GetValueOrDefault(name));

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path);
    }

    /// <summary>
    /// The platform is an argument, so the Windows rules are tested on any system. The last row
    /// sets LOCALAPPDATA but passes false, and the path must then come from HOME.
    /// </summary>
    [Theory]
    [InlineData(true, "/data", "/local", "/data/store.db")]
    [InlineData(true, null, "/local", "/local/Ridgeline/store.db")]
    [InlineData(true, null, "", "/home/p/.local/share/ridgeline/store.db")]
    [InlineData(false, null, "/local", "/home/p/.local/share/ridgeline/store.db")]
    public void OnWindowsTheStoreLivesInTheLocalApplicationDataUnlessTheDataDirIsSet(bool windows, string? dataDir, string localAppData, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["RIDGELINE_DATA_DIR"] = dataDir,
            ["LOCALAPPDATA"] = localAppData,
            ["HOME"] = "/home/p",
        };

        var path = Store.DefaultPath(name => environment.GetValueOrDefault(name), windows);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path);
    }

    /// <summary>A second connection that holds the store's write lock until disposed.</summary>
    internal static SqliteConnection LockForWriting(string path)
    {
        // Without pooling, disposing the connection closes the database handle itself instead of
        // keeping it for reuse, and the lock goes with it.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var begin = connection.CreateCommand();
        // IMMEDIATE takes the write lock right away; a plain BEGIN would take none until its first
        // write. The transaction belongs to the connection, so it outlives the command disposed
        // here.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return connection;
    }
}
