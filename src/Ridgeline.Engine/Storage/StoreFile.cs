using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ridgeline.Engine.Storage;

/// <summary>How an attempt to open the store file ended.</summary>
internal enum StoreFileStatus
{
    /// <summary>The file is open and its rows were read.</summary>
    Ready,

    /// <summary>Another connection held a lock for longer than the busy timeout. Not damage.</summary>
    Busy,

    /// <summary>The file could not be reached at all (permissions, a folder in its place, the disk). Not damage.</summary>
    Unavailable,

    /// <summary>The file is not a store this code wrote, or it is corrupt.</summary>
    Damaged,

    /// <summary>
    /// The file was read, but its header says no program of this format may write it: it would
    /// refuse every save. Its rows are given, to be carried into a fresh store.
    /// </summary>
    Unwritable,

    /// <summary>Something other than a file (a named pipe, a device) is at the path. Not damage, and not to be opened.</summary>
    NotAFile,
}

/// <summary>
/// The SQLite side of <see cref="Store"/>: one connection, kept open, with its statements prepared
/// once and reused for every flush.
/// </summary>
/// <remarks>
/// Statements go straight to SQLitePCL rather than through <see cref="SqliteCommand"/>: the
/// command layer retries busy statements on its own in whole seconds, which would stretch a
/// 100 ms busy timeout to a second or more. SQLite's own busy handler honours the timeout to the
/// millisecond, and a flush then costs a few native calls per key with no command objects.
/// </remarks>
internal sealed class StoreFile : IDisposable
{
    /// <summary>Marks a file as ours in the SQLite header ("RDLN"), set in the same transaction as the table.</summary>
    internal const int ApplicationId = 0x52444C4E;

    /// <summary>Layout of the kv table; bump it and migrate when the table changes.</summary>
    internal const int FormatVersion = 1;

    private const string TableName = "kv";

    /// <summary>
    /// Keys of the store's own rows in the kv table, which the game never sees: the chain that ties
    /// a -wal to the file it was written over. No game key starts with a control character.
    /// </summary>
    internal const string ChainBaseKey = "\u0001store.base";

    internal const string ChainTokenKey = "\u0001store.token";

    private const string ReservedPrefix = "\u0001store.";

    private readonly SqliteConnection _connection;
    private readonly sqlite3 _db;
    private bool _walClean;
    private Statement? _readChain;
    private Statement? _begin;
    private Statement? _commit;
    private Statement? _rollback;
    private Statement? _upsert;
    private Statement? _delete;

    private StoreFile(SqliteConnection connection)
    {
        _connection = connection;
        _db = connection.Handle ?? throw new InvalidOperationException("The connection has no native handle.");
    }

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/> and reads every row into
    /// <paramref name="rows"/>. Never throws for anything the file or the disk can do; the status
    /// says what happened and <paramref name="detail"/> says why, for the log. On anything but
    /// <see cref="StoreFileStatus.Ready"/> the connection is closed again and
    /// <paramref name="rows"/> may hold a partial read the caller must discard.
    /// </summary>
    public static StoreFileStatus TryOpen(
        string path,
        TimeSpan busyTimeout,
        Dictionary<string, StoreValue> rows,
        out StoreFile? file,
        out string detail,
        StoreOpenNotes notes)
    {
        file = null;
        detail = "";
        SqliteConnection? connection = null;
        StoreFile? candidate = null;
        try
        {
            if (StorePath.NotARegularFile(path) is { } what)
            {
                detail = what;
                return StoreFileStatus.NotAFile;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            if (!ReadHeader(path, out var writeVersion))
            {
                detail = "it is not an SQLite database";
                return StoreFileStatus.Damaged;
            }

            // With no store to belong to, SQLite would delete a -wal as it creates the store, and
            // a -wal can hold the newest save of a store that was moved or lost.
            if (!HoldsData(path) && HoldsData(path + "-wal"))
                MoveSideFilesAside(path, "stray", notes, "there is no store beside it");

            // A -wal is replayed over the file as SQLite opens it; what the file holds on its
            // own is read first, so a -wal that does not follow from it can be refused.
            var alone = HoldsData(path + "-wal") ? ReadAlone(path) : null;

            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose, and a damaged
                // file has to be fully closed before it is moved aside.
                Pooling = false,
            }.ToString());
            connection.Open();

            candidate = new StoreFile(connection);
            // Until the file is known to be sound, closing must leave its -wal and -shm exactly
            // as they were: a checkpoint on close would fold a foreign -wal into the file and
            // then delete it, and a damaged store goes aside with its side files whole.
            candidate.SetCheckpointOnClose(false);
            raw.sqlite3_busy_timeout(candidate._db, (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue));

            var problem = candidate.ReadRows(rows, notes, out var chain);
            string? refusal = null;
            if (alone is { Problem: null } && problem is not null)
                refusal = $"the store cannot be read with it ({problem}) but can without it";
            else if (alone is { Problem: null } && !alone.Chain.Follows(chain))
                refusal = "it was written over another state of the store";
            if (refusal is not null)
            {
                candidate.Dispose();
                candidate = null;
                connection = null;
                rows.Clear();
                notes.ClearRows();
                MoveSideFilesAside(path, "unmatched", notes, refusal);
                return TryOpen(path, busyTimeout, rows, out file, out detail, notes);
            }

            if (problem is not null)
            {
                detail = problem;
                candidate.Dispose();
                return StoreFileStatus.Damaged;
            }

            if (writeVersion > 2)
            {
                detail = $"its header marks it read-only to this program (write version {writeVersion})";
                candidate.Dispose();
                return StoreFileStatus.Unwritable;
            }

            candidate.Configure();
            candidate.SetCheckpointOnClose(true);
            candidate.Checkpoint();
            file = candidate;
            return StoreFileStatus.Ready;
        }
        catch (StoreSqlException e)
        {
            Close(candidate, connection);
            detail = e.Message;
            notes.ResultCode = e.ResultCode;
            return Classify(e.ResultCode);
        }
        catch (SqliteException e)
        {
            Close(candidate, connection);
            detail = e.Message;
            notes.ResultCode = e.SqliteErrorCode;
            return Classify(e.SqliteErrorCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close(candidate, connection);
            detail = e.Message;
            notes.ResultCode = IsDiskFull(e) ? raw.SQLITE_FULL : raw.SQLITE_CANTOPEN;
            return StoreFileStatus.Unavailable;
        }
        finally
        {
            // SQLite reports a full disk met while it maps its -shm as a plain I/O error.
            if ((notes.ResultCode & 0xFF) == raw.SQLITE_IOERR && NoSpaceLeft(path))
                notes.ResultCode = raw.SQLITE_FULL;
        }
    }

    /// <summary>
    /// Reads the rows of a store that cannot be opened for writing (a read-only folder, a full
    /// disk), without creating anything next to it. True when the rows are those of a sound store.
    /// </summary>
    /// <remarks>
    /// The file is opened as immutable: SQLite then needs no -shm file, which a folder that takes
    /// no new files cannot hold. That is only sound because nothing can be writing to it either.
    /// </remarks>
    public static bool TryReadOnly(string path, Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out string detail)
    {
        detail = ReadImmutable(path, rows, notes, out _) ?? "";
        return detail.Length == 0;
    }

    /// <summary>
    /// Reads the file as it stands on disk, its -wal unread (SQLite ignores side files of an
    /// immutable file), without creating or changing anything. Null when it is a sound store.
    /// </summary>
    private static string? ReadImmutable(string path, Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out StoreChain chain)
    {
        chain = default;
        SqliteConnection? connection = null;
        StoreFile? candidate = null;
        try
        {
            if (!File.Exists(path))
                return "there is no file";
            if (!ReadHeader(path, out _))
                return "it is not an SQLite database";
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            candidate = new StoreFile(connection);
            return candidate.ReadRowsOnly(rows, notes, out chain);
        }
        catch (Exception e) when (e is StoreSqlException or SqliteException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            Close(candidate, connection);
        }
    }

    /// <summary>What the file alone holds: null problem and its chain when it is a sound store.</summary>
    private static AloneRead ReadAlone(string path)
    {
        var problem = ReadImmutable(path, new Dictionary<string, StoreValue>(StringComparer.Ordinal), new StoreOpenNotes(), out var chain);
        return new AloneRead(problem, chain);
    }

    private sealed record AloneRead(string? Problem, StoreChain Chain);

    /// <summary>Whether a file is at <paramref name="path"/> and holds any bytes.</summary>
    private static bool HoldsData(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0;
    }

    /// <summary>
    /// Renames the store's -wal and -shm to <c>&lt;path&gt;.&lt;kind&gt;-&lt;UTC time&gt;-wal</c> (and
    /// <c>-shm</c>), never over an earlier one, and notes it. Throws when they cannot be moved: the
    /// store must then not be opened, or SQLite would replay or delete them.
    /// </summary>
    private static void MoveSideFilesAside(string path, string kind, StoreOpenNotes notes, string why)
    {
        var stem = $"{path}.{kind}-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 2; File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{stem}-{n}";
        File.Move(path + "-wal", target + "-wal");
        if (File.Exists(path + "-shm"))
            File.Move(path + "-shm", target + "-shm");
        notes.Warn($"Store file '{path}' had a -wal that does not belong to it ({why}); moved it to '{target}-wal' and kept the store's own contents.");
    }

    /// <summary>How long the next statements wait for another connection's lock.</summary>
    public void SetBusyTimeout(TimeSpan timeout) => raw.sqlite3_busy_timeout(_db, (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue));

    /// <summary>
    /// Writes the current value of every key in <paramref name="keys"/> (or deletes the row when
    /// <paramref name="values"/> no longer holds it) in one transaction. On failure nothing is
    /// written and the transaction is rolled back.
    /// </summary>
    public bool TryWrite(Dictionary<string, StoreValue> values, IReadOnlyCollection<string> keys, out string error, out int resultCode)
    {
        resultCode = raw.SQLITE_OK;
        try
        {
            _begin!.Run();
            var current = ReadChain();
            var next = new StoreChain(_walClean ? current.Token : current.Base, StoreChain.NewToken(current.Token));
            foreach (var key in keys)
            {
                if (values.TryGetValue(key, out var value))
                {
                    _upsert!.BindText(1, key);
                    _upsert.BindInt64(2, (int)value.Kind);
                    _upsert.BindInt64(3, value.Bits);
                    _upsert.Run();
                }
                else
                {
                    _delete!.BindText(1, key);
                    _delete.Run();
                }
            }

            WriteChainRow(ChainBaseKey, next.Base);
            WriteChainRow(ChainTokenKey, next.Token);
            _commit!.Run();
            _walClean = false;
            error = "";
            Checkpoint();
            return true;
        }
        catch (StoreSqlException e)
        {
            error = e.Message;
            resultCode = e.ResultCode;
            // SQLite rolls some failures back by itself (a full disk, for one); only roll back
            // what is still open, so the connection is clean for the next flush.
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                try
                {
                    _rollback!.Run();
                }
                catch (StoreSqlException)
                {
                    // Nothing more to do: the next BEGIN will report the state of the connection.
                }
            }

            return false;
        }
    }

    private StoreChain ReadChain()
    {
        return new StoreChain(Read(ChainBaseKey), Read(ChainTokenKey));

        int Read(string key)
        {
            _readChain!.BindText(1, key);
            try
            {
                return _readChain.Step() && _readChain.ColumnType(0) == raw.SQLITE_INTEGER ? (int)_readChain.ColumnInt64(0) : 0;
            }
            finally
            {
                raw.sqlite3_reset(_readChain.Handle);
            }
        }
    }

    private void WriteChainRow(string key, int value)
    {
        _upsert!.BindText(1, key);
        _upsert.BindInt64(2, (int)StoreValueKind.Int);
        _upsert.BindInt64(3, value);
        _upsert.Run();
    }

    /// <summary>
    /// Folds the -wal into the file and empties it. A -wal then only ever holds what follows the
    /// file's own state, which is what lets the next open tell a -wal of this file from another.
    /// A checkpoint that cannot finish (another reader) leaves the -wal to grow; the next commit
    /// then keeps the same base.
    /// </summary>
    private void Checkpoint()
    {
        var rc = raw.sqlite3_wal_checkpoint_v2(_db, "main", raw.SQLITE_CHECKPOINT_TRUNCATE, out var logFrames, out _);
        _walClean = rc == raw.SQLITE_OK && logFrames == 0;
    }

    private void SetCheckpointOnClose(bool on) =>
        raw.sqlite3_db_config(_db, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    public void Dispose()
    {
        // Statements first: a connection with live statements stays open underneath.
        _readChain?.Dispose();
        _readChain = null;
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _begin = _commit = _rollback = _upsert = _delete = null;
        _connection.Dispose();
    }

    /// <summary>
    /// True for a missing or empty file (a store yet to be made) and for one that starts with the
    /// SQLite magic, whose header's write version (byte 18) is given. Checked before SQLite sees
    /// the file: SQLite would take a -wal or -shm next to a foreign file as its own and remove
    /// them on close, and they belong in the damaged copy.
    /// </summary>
    private static bool ReadHeader(string path, out int writeVersion)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> start = stackalloc byte[19];
        writeVersion = 0;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0)
                return true;
            if (stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) != start.Length || !start[..16].SequenceEqual(magic))
                return false;
            writeVersion = start[18];
            return true;
        }
        catch (FileNotFoundException)
        {
            return true;
        }
    }

    private static void Close(StoreFile? candidate, SqliteConnection? connection)
    {
        if (candidate is not null)
            candidate.Dispose();
        else
            connection?.Dispose();
    }

    /// <summary>Whether the disk refused for want of space (ENOSPC, or ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows).</summary>
    private static bool IsDiskFull(Exception e) => e is IOException && (e.HResult & 0xFFFF) is 28 or 0x70 or 0x27;

    /// <summary>Whether the file system holding <paramref name="path"/> has less room than a store's side files take.</summary>
    private static bool NoSpaceLeft(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A failed write's result code in words for the player.</summary>
    public static string Describe(int resultCode) => (resultCode & 0xFF) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "the save file is in use by another copy of the game",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH => "the save folder cannot be written",
        _ => "the save file could not be written",
    };

    /// <summary>
    /// Locks and unreachable files are conditions that pass; everything else SQLite can say about
    /// a file it cannot read (not a database, malformed, wrong format) means the bytes are bad.
    /// </summary>
    private static StoreFileStatus Classify(int resultCode) => (resultCode & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreFileStatus.Busy,
        raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_READONLY or raw.SQLITE_FULL
            or raw.SQLITE_NOMEM or raw.SQLITE_AUTH or raw.SQLITE_IOERR => StoreFileStatus.Unavailable,
        _ => StoreFileStatus.Damaged,
    };

    /// <summary>Returns null when the file is a store (or empty, and now made one), else what is wrong with it.</summary>
    private string? ReadRows(Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out StoreChain chain)
    {
        bool empty;
        chain = default;
        // One read transaction, so the checks and the rows describe the same state of the file
        // even while another copy of the game is writing to it.
        Exec("BEGIN");
        try
        {
            var problem = Inspect(out empty);
            if (problem is null && !empty)
                problem = QuickCheck() ?? LoadRows(rows, notes, out chain);
            if (problem is not null)
                return problem;
        }
        finally
        {
            // Nothing was written, so ending the read by rolling back is the same as committing,
            // and it cannot fail in a way that would hide the error already on its way out.
            if (raw.sqlite3_get_autocommit(_db) == 0)
                raw.sqlite3_exec(_db, "ROLLBACK");
        }

        if (empty)
            Initialize();
        return null;
    }

    /// <summary>The checks and rows of <see cref="ReadRows"/> for a file that must not be changed; an empty file is not a store here.</summary>
    private string? ReadRowsOnly(Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out StoreChain chain)
    {
        chain = default;
        var problem = Inspect(out var empty);
        if (problem is null && empty)
            return "it holds no store";
        return problem ?? QuickCheck() ?? LoadRows(rows, notes, out chain);
    }

    /// <summary>
    /// Reads every row the game can use. A row it cannot (a key that is not text, a value of
    /// another kind or out of range, an unknown type) is left out alone and noted: one bad value
    /// must not cost the player the saved game, the records and the settings beside it.
    /// </summary>
    private string? LoadRows(Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out StoreChain chain)
    {
        int chainBase = 0, chainToken = 0;
        using var select = new Statement(_db, $"SELECT key, type, value FROM {TableName}");
        while (select.Step())
        {
            if (select.ColumnType(0) != raw.SQLITE_TEXT)
            {
                notes.Unreadable(null, $"its key is {Kind(select.ColumnType(0))}, not text");
                continue;
            }

            var key = select.ColumnText(0);
            var why = select.ColumnType(1) != raw.SQLITE_INTEGER ? $"its type is {Kind(select.ColumnType(1))}"
                : select.ColumnType(2) != raw.SQLITE_INTEGER ? $"its value is {Kind(select.ColumnType(2))}, not a number"
                : select.ColumnInt64(1) is not ((int)StoreValueKind.Int or (int)StoreValueKind.Float) ? $"its type {select.ColumnInt64(1)} is unknown"
                : select.ColumnInt64(2) is < int.MinValue or > int.MaxValue ? $"its value {select.ColumnInt64(2)} does not fit in 32 bits"
                : null;
            if (key.StartsWith(ReservedPrefix, StringComparison.Ordinal))
            {
                // The store's own rows; one that cannot be read counts as absent, like a store
                // written before they existed.
                if (why is null && key == ChainBaseKey)
                    chainBase = (int)select.ColumnInt64(2);
                else if (why is null && key == ChainTokenKey)
                    chainToken = (int)select.ColumnInt64(2);
                continue;
            }

            if (why is not null)
            {
                notes.Unreadable(key, why);
                continue;
            }

            rows[key] = new StoreValue((StoreValueKind)select.ColumnInt64(1), (int)select.ColumnInt64(2));
        }

        chain = new StoreChain(chainBase, chainToken);
        return null;

        static string Kind(int type) => type switch
        {
            raw.SQLITE_INTEGER => "a whole number",
            raw.SQLITE_FLOAT => "a real number",
            raw.SQLITE_TEXT => "text",
            raw.SQLITE_BLOB => "binary data",
            _ => "empty",
        };
    }

    private string? Inspect(out bool empty)
    {
        empty = false;
        var tables = new List<string>();
        using (var list = new Statement(_db,
            "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name"))
        {
            while (list.Step())
                tables.Add(list.ColumnText(0));
        }

        long applicationId;
        using (var pragma = new Statement(_db, "PRAGMA application_id"))
        {
            pragma.Step();
            applicationId = pragma.ColumnInt64(0);
        }

        if (tables.Count == 0 && applicationId == 0)
        {
            // A new file, or one whose creation never committed: both start fresh.
            empty = true;
            return null;
        }

        if (applicationId != ApplicationId)
            return $"it is an SQLite database of another program (application id 0x{applicationId:X8})";

        using (var pragma = new Statement(_db, "PRAGMA user_version"))
        {
            pragma.Step();
            var version = pragma.ColumnInt64(0);
            // A later build's layout may mean something else by the same rows; reading it as
            // this one's would hand the game values it never wrote.
            if (version != FormatVersion)
                return $"its format version is {version}, which this build does not know (it knows {FormatVersion})";
        }
        if (tables is not [TableName])
            return $"it holds the tables [{string.Join(", ", tables)}] instead of [{TableName}]";

        var columns = new List<string>();
        using (var info = new Statement(_db, $"PRAGMA table_info({TableName})"))
        {
            while (info.Step())
                columns.Add($"{info.ColumnText(1)} {info.ColumnText(2).ToUpperInvariant()} pk{info.ColumnInt64(5)}");
        }

        if (columns is not ["key TEXT pk1", "type INTEGER pk0", "value INTEGER pk0"])
            return $"its table has the columns [{string.Join(", ", columns)}]";
        return null;
    }

    private string? QuickCheck()
    {
        var findings = new List<string>();
        using var check = new Statement(_db, "PRAGMA quick_check(5)");
        while (check.Step())
            findings.Add(check.ColumnText(0));
        return findings is ["ok"] ? null : $"quick_check reported: {string.Join("; ", findings)}";
    }

    private void Initialize()
    {
        Exec("PRAGMA journal_mode = WAL");
        Exec("BEGIN IMMEDIATE");
        try
        {
            // IF NOT EXISTS: another copy of the game may have created the table since we looked.
            Exec($"CREATE TABLE IF NOT EXISTS {TableName}(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Exec($"PRAGMA application_id = {ApplicationId}");
            Exec($"PRAGMA user_version = {FormatVersion}");
            Exec("COMMIT");
        }
        finally
        {
            if (raw.sqlite3_get_autocommit(_db) == 0)
                Exec("ROLLBACK");
        }
    }

    private void Configure()
    {
        // WAL is a property of the file and normally already set; asking again costs nothing and
        // repairs a store whose journal mode was changed from outside.
        Exec("PRAGMA journal_mode = WAL");
        Exec("PRAGMA synchronous = FULL");
        _readChain = new Statement(_db, $"SELECT value FROM {TableName} WHERE key = ?1 AND type = {(int)StoreValueKind.Int}");
        _begin = new Statement(_db, "BEGIN IMMEDIATE");
        _commit = new Statement(_db, "COMMIT");
        _rollback = new Statement(_db, "ROLLBACK");
        _upsert = new Statement(_db,
            $"INSERT INTO {TableName}(key, type, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _delete = new Statement(_db, $"DELETE FROM {TableName} WHERE key = ?1");
    }

    private void Exec(string sql)
    {
        using var statement = new Statement(_db, sql);
        statement.Run();
    }

    /// <summary>A prepared statement that turns every SQLite error into a <see cref="StoreSqlException"/>.</summary>
    private sealed class Statement : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _stmt;

        public Statement(sqlite3 db, string sql)
        {
            _db = db;
            var rc = raw.sqlite3_prepare_v2(db, sql, out _stmt);
            if (rc != raw.SQLITE_OK)
            {
                _stmt?.Dispose();
                throw StoreSqlException.From(db, rc);
            }
        }

        /// <summary>Advances one row; false when the statement is done.</summary>
        public bool Step()
        {
            var rc = raw.sqlite3_step(_stmt);
            if (rc == raw.SQLITE_ROW)
                return true;
            if (rc == raw.SQLITE_DONE)
                return false;
            var error = StoreSqlException.From(_db, rc);
            raw.sqlite3_reset(_stmt);
            throw error;
        }

        /// <summary>Runs to the end and leaves the statement reset, with its bindings, for the next use.</summary>
        public void Run()
        {
            try
            {
                while (Step())
                {
                }
            }
            finally
            {
                raw.sqlite3_reset(_stmt);
            }
        }

        public void BindText(int index, string value) => Check(raw.sqlite3_bind_text(_stmt, index, value));

        public void BindInt64(int index, long value) => Check(raw.sqlite3_bind_int64(_stmt, index, value));

        public int ColumnType(int index) => raw.sqlite3_column_type(_stmt, index);

        public long ColumnInt64(int index) => raw.sqlite3_column_int64(_stmt, index);

        public string ColumnText(int index) => raw.sqlite3_column_text(_stmt, index).utf8_to_string() ?? "";

        public sqlite3_stmt Handle => _stmt;

        public void Dispose() => _stmt.Dispose();

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK)
                throw StoreSqlException.From(_db, rc);
        }
    }
}

/// <summary>An SQLite result code with SQLite's message, raised only inside <see cref="StoreFile"/>.</summary>
internal sealed class StoreSqlException(int resultCode, string message) : Exception(message)
{
    public int ResultCode { get; } = resultCode;

    public static StoreSqlException From(sqlite3 db, int rc)
    {
        var text = raw.sqlite3_errmsg(db).utf8_to_string();
        if (string.IsNullOrEmpty(text) || text == "not an error")
            text = raw.sqlite3_errstr(rc).utf8_to_string() ?? $"SQLite error {rc}";
        return new StoreSqlException(rc, $"{text} (SQLite code {rc})");
    }
}

/// <summary>
/// The store's own record of which state of the file a commit was written over: the token of
/// the state the -wal starts from, and the token the commit leaves. A -wal belongs to a file when
/// the state it ends in starts from, or already is, the file's own state.
/// </summary>
internal readonly record struct StoreChain(int Base, int Token)
{
    /// <summary>Whether a file whose own state is this one can take <paramref name="replayed"/> from its -wal.</summary>
    /// <remarks>A store written before the chain existed has tokens of 0 and takes what its -wal holds.</remarks>
    public bool Follows(StoreChain replayed) => replayed.Token == Token || replayed.Base == Token;

    /// <summary>A fresh token, never 0 and never the one it replaces.</summary>
    public static int NewToken(int previous)
    {
        int token;
        do
            token = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
        while (token == previous);
        return token;
    }
}

/// <summary>What opening the store found worth a warning, gathered for the store to log.</summary>
internal sealed class StoreOpenNotes
{
    private readonly List<string> _warnings = [];
    private readonly List<string> _rows = [];

    /// <summary>The SQLite result code of an open that failed, for telling the player why; 0 when none did.</summary>
    public int ResultCode { get; set; }

    /// <summary>Keys whose rows could not be read; they read as absent.</summary>
    public HashSet<string> UnreadableKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Every warning, those about the file before those about its rows.</summary>
    public IEnumerable<string> Warnings => _warnings.Concat(_rows);

    public void Warn(string text) => _warnings.Add(text);

    /// <summary>A row left out; <paramref name="key"/> is null when the key itself cannot be read.</summary>
    public void Unreadable(string? key, string why)
    {
        if (key is not null)
            UnreadableKeys.Add(key);
        _rows.Add(key is null
            ? $"A row of the store could not be read ({why}) and was left out; the rest of the store is kept."
            : $"The stored value of '{StoreText.Quote(key)}' could not be read ({why}); it is back to its default and the rest of the store is kept.");
    }

    /// <summary>Forgets the rows of a read that is being done again.</summary>
    public void ClearRows()
    {
        _rows.Clear();
        UnreadableKeys.Clear();
    }
}

/// <summary>Stored text as it may go into a log line.</summary>
internal static class StoreText
{
    /// <summary>The longest piece of stored text a log line repeats.</summary>
    public const int MaxQuoted = 200;

    /// <summary><paramref name="text"/> with control characters escaped, cut at <see cref="MaxQuoted"/> characters.</summary>
    public static string Quote(string text)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var c in text.Length > MaxQuoted ? text[..MaxQuoted] : text)
        {
            if (char.IsControl(c))
                builder.Append($"\\u{(int)c:X4}");
            else
                builder.Append(c);
        }

        if (text.Length > MaxQuoted)
            builder.Append($"… ({text.Length} characters)");
        return builder.ToString();
    }
}
