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

    private readonly SqliteConnection _connection;
    private readonly sqlite3 _db;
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
        out string detail)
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
            raw.sqlite3_busy_timeout(candidate._db, (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue));

            var problem = candidate.ReadRows(rows);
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
            file = candidate;
            return StoreFileStatus.Ready;
        }
        catch (StoreSqlException e)
        {
            Close(candidate, connection);
            detail = e.Message;
            return Classify(e.ResultCode);
        }
        catch (SqliteException e)
        {
            Close(candidate, connection);
            detail = e.Message;
            return Classify(e.SqliteErrorCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close(candidate, connection);
            detail = e.Message;
            return StoreFileStatus.Unavailable;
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
    public static bool TryReadOnly(string path, Dictionary<string, StoreValue> rows, out string detail)
    {
        detail = "";
        SqliteConnection? connection = null;
        StoreFile? candidate = null;
        try
        {
            if (!File.Exists(path) || !ReadHeader(path, out _))
                return false;
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            candidate = new StoreFile(connection);
            detail = candidate.ReadRowsOnly(rows) ?? "";
            return detail.Length == 0;
        }
        catch (Exception e) when (e is StoreSqlException or SqliteException or IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return false;
        }
        finally
        {
            Close(candidate, connection);
        }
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

            _commit!.Run();
            error = "";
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

    public void Dispose()
    {
        // Statements first: a connection with live statements stays open underneath.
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
    private string? ReadRows(Dictionary<string, StoreValue> rows)
    {
        bool empty;
        // One read transaction, so the checks and the rows describe the same state of the file
        // even while another copy of the game is writing to it.
        Exec("BEGIN");
        try
        {
            var problem = Inspect(out empty);
            if (problem is null && !empty)
                problem = QuickCheck() ?? LoadRows(rows);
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
    private string? ReadRowsOnly(Dictionary<string, StoreValue> rows)
    {
        var problem = Inspect(out var empty);
        if (problem is null && empty)
            return "it holds no store";
        return problem ?? QuickCheck() ?? LoadRows(rows);
    }

    private string? LoadRows(Dictionary<string, StoreValue> rows)
    {
        using var select = new Statement(_db, $"SELECT key, type, value FROM {TableName}");
        while (select.Step())
        {
            if (select.ColumnType(0) != raw.SQLITE_TEXT)
                return "a row has a key that is not text";
            var key = select.ColumnText(0);
            if (select.ColumnType(1) != raw.SQLITE_INTEGER || select.ColumnType(2) != raw.SQLITE_INTEGER)
                return $"the row for key '{key}' does not hold integers";
            var type = select.ColumnInt64(1);
            var bits = select.ColumnInt64(2);
            if (type is not ((int)StoreValueKind.Int or (int)StoreValueKind.Float))
                return $"the row for key '{key}' has unknown type {type}";
            if (bits is < int.MinValue or > int.MaxValue)
                return $"the row for key '{key}' holds {bits}, which is not a 32-bit value";
            rows[key] = new StoreValue((StoreValueKind)type, (int)bits);
        }

        return null;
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
