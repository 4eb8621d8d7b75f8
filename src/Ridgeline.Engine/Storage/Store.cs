using System.Globalization;
using System.Runtime.InteropServices;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Storage;

/// <summary>
/// The game's persistent key-value store: settings, unlocks and records, kept in one SQLite file.
/// </summary>
/// <remarks>
/// <para>
/// Every value is read into memory when the store opens, so reads never touch the disk. Writes
/// stay pending in memory, visible to reads at once, until <see cref="Flush"/> writes all of them
/// in one transaction. A flush is therefore the commit point: after a crash the file holds exactly
/// what the last successful flush wrote, never part of one.
/// </para>
/// <para>
/// Keys are case-sensitive. A value is a 32-bit int or a 32-bit float and keeps that type: a key
/// holds one type at a time, and reading it as the other type returns the caller's default rather
/// than a converted value or an exception. A mismatch is a bug or a save from another build, and
/// neither should stop the game or come back as a number that looks meaningful.
/// </para>
/// <para>
/// Problems with the file never throw, and nothing is ever deleted. A file that is not a store,
/// is damaged or has a format version this build does not know is renamed to
/// <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (UTC; its -wal, -shm and -journal files follow it
/// whole) with one warning, and a fresh store takes its place (<see cref="MovedAsideTo"/>); so is
/// a sound file whose header forbids writes, whose values go on in the fresh store. A single row
/// that cannot be read is left out with a warning naming its key, which reads as absent; the
/// rest is kept. A -wal that was not written over the file's own state (an old one beside a
/// restored file) is renamed to <c>&lt;name&gt;.unmatched-…-wal</c> and the file's own contents
/// are used; a -wal with no store beside it becomes <c>&lt;name&gt;.stray-…-wal</c>. A file locked by another running copy of the game
/// is waited on for the busy timeout, then reported; it is never treated as damage. A file in a
/// folder that takes no writes (read-only, or a full disk) is still read, and changes wait for a
/// flush that can write them. Anything but a regular file at the path is left alone, on defaults.
/// </para>
/// <para>Not thread-safe: use a store from one thread.</para>
/// </remarks>
public sealed class Store : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Store;

    /// <summary>The world's store; a world given none gets an in-memory one on first use.</summary>
    public static Store Of(World world) => world.GetSystem<Store>() ?? world.AddSystem(InMemory(world.Log));

    /// <summary>The store's file name inside its data folder.</summary>
    public const string FileName = "store.db";

    /// <summary>How long <see cref="Open"/> waits for another process's lock by default.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The longest <see cref="Flush"/> waits for another process's lock. A flush runs inside a
    /// frame; another copy of the game holds the lock for a few milliseconds when it writes, and
    /// one that holds it longer has taken the file, which waiting through frames would not change.
    /// </summary>
    public static readonly TimeSpan FlushBusyTimeout = TimeSpan.FromMilliseconds(25);

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _path;
    private readonly TimeSpan _busyTimeout;
    private StoreFile? _file;
    private bool _disposed;
    private bool _flushOwed;
    private int _openResultCode;

    private Store(Log log, string? path, TimeSpan busyTimeout)
    {
        _log = log;
        _path = path;
        _busyTimeout = busyTimeout;
    }

    /// <summary>
    /// Opens the store file at <paramref name="path"/>, creating it and its folder when missing, and
    /// reads every value. Never throws for problems with the file.
    /// </summary>
    /// <remarks>
    /// When the file cannot be read because another process holds it (or the disk refuses it), the
    /// store runs on defaults with one warning and leaves the file alone. It does not write to the
    /// file until it has been able to read it: each <see cref="Flush"/> first tries to read it again,
    /// and once that works the file's values are taken for every key the game has not changed since,
    /// and only the changed keys are written.
    /// </remarks>
    /// <param name="path">The store file, normally <see cref="DefaultPath()"/>.</param>
    /// <param name="log">Receives the warnings and errors about the file.</param>
    /// <param name="busyTimeout">How long to wait for another process's lock; <see cref="DefaultBusyTimeout"/> when null.</param>
    public static Store Open(string path, Log log, TimeSpan? busyTimeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var timeout = busyTimeout ?? DefaultBusyTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThan(timeout, TimeSpan.Zero, nameof(busyTimeout));

        var store = new Store(log, path, timeout);
        var status = store.TryAttach(timeout, out var detail);
        switch (status)
        {
            case StoreFileStatus.Ready:
                log.Info($"Store '{path}' opened with {store._values.Count} keys.");
                break;
            case StoreFileStatus.Busy:
                log.Warning($"Store file '{path}' is locked by another process ({detail}); running on defaults. "
                    + "It will not be written until it can be read.");
                break;
            case StoreFileStatus.Damaged or StoreFileStatus.Unwritable:
                // Already reported by TryAttach, which knows what became of the file.
                break;
            case StoreFileStatus.NotAFile:
                log.Warning($"Store path '{path}' is not a regular file ({detail}); running on defaults. Nothing will be saved there.");
                break;
            default:
                store.OpenReadOnly(detail);
                break;
        }

        return store;
    }

    /// <summary>A store with no file, for tests and tools: <see cref="Flush"/> only marks changes as saved.</summary>
    public static Store InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new Store(log, null, TimeSpan.Zero);
    }

    /// <summary>
    /// The store file for this user: <c>$RIDGELINE_DATA_DIR/store.db</c> when that variable is set;
    /// on Windows <c>%LOCALAPPDATA%\Ridgeline\store.db</c>; else <c>$XDG_DATA_HOME/ridgeline/store.db</c>,
    /// else <c>~/.local/share/ridgeline/store.db</c>.
    /// </summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>
    /// <see cref="DefaultPath()"/> with the environment read through <paramref name="environment"/>,
    /// which returns a variable's value or null, on Windows when <paramref name="windows"/> is set.
    /// Empty values count as unset.
    /// </summary>
    public static string DefaultPath(Func<string, string?> environment, bool windows = false)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var dataDir = environment("RIDGELINE_DATA_DIR");
        if (!string.IsNullOrEmpty(dataDir))
            return Path.Combine(dataDir, FileName);

        // Windows players look for a game's files under the local application data, not in a
        // dot-folder of their profile.
        var localAppData = windows ? environment("LOCALAPPDATA") : null;
        if (!string.IsNullOrEmpty(localAppData))
            return Path.Combine(localAppData, "Ridgeline", FileName);

        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome))
            return Path.Combine(xdgDataHome, "ridgeline", FileName);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "ridgeline", FileName);
    }

    /// <summary>
    /// Why the last flush failed, in words for the player ("the disk is full"); null when the last
    /// flush succeeded or none has failed.
    /// </summary>
    public string? LastFlushProblem { get; private set; }

    /// <summary>
    /// Where the store found at open was moved because it could not be read, the game starting on
    /// defaults; null when the store's values were read (or there was none). The game tells the
    /// player, whose saved game and settings are in that file.
    /// </summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Keys written or deleted since the last flush: changes that are not durable yet.</summary>
    public int PendingChanges
    {
        get => _pending.Count;
    }

    /// <summary>Whether <paramref name="key"/> holds a value of either type, pending changes included.</summary>
    public bool HasKey(string key)
    {
        ThrowIfUnusable(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The int stored at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds a float.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfUnusable(key);
        return _values.TryGetValue(key, out var value) && value.Kind == StoreValueKind.Int ? value.Bits : defaultValue;
    }

    /// <summary>The float stored at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds an int.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfUnusable(key);
        return _values.TryGetValue(key, out var value) && value.Kind == StoreValueKind.Float ? value.AsFloat : defaultValue;
    }

    /// <summary>Stores an int at <paramref name="key"/>, replacing a value of either type; pending until <see cref="Flush"/>.</summary>
    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    /// <summary>Stores a float at <paramref name="key"/>, replacing a value of either type; pending until <see cref="Flush"/>.</summary>
    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    /// <summary>Removes <paramref name="key"/>; pending until <see cref="Flush"/>. An absent key is left alone.</summary>
    public void DeleteKey(string key)
    {
        ThrowIfUnusable(key);
        // Before the file could be read, an absent key may still be in the file: remember the
        // delete so it wins over the file's row once the file is read. A row that could not be
        // read is in the file too, and deleting its key must remove it.
        if (_values.Remove(key) || !HasReadFile || _unreadable.Contains(key))
            _pending.Add(key);
    }

    /// <summary>
    /// Writes every pending change in one transaction. Returns true when they were written or
    /// nothing was pending. On failure (the file is locked past the busy timeout, the disk is full)
    /// it logs an error, writes nothing and keeps every change pending for the next flush.
    /// </summary>
    public bool Flush() => FlushWhere(null);

    /// <summary>
    /// Writes the pending changes of every key but those <paramref name="held"/> names, in one
    /// transaction; the held ones stay pending. For a game that is going down in the middle of
    /// something: its settings are worth keeping, a half-written group of keys is not.
    /// Returns true when they were written or none was pending.
    /// </summary>
    public bool FlushExcept(Predicate<string> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        return FlushWhere(held);
    }

    private bool FlushWhere(Predicate<string>? held)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var keys = held == null ? _pending : Chosen(held);
        if (keys.Count == 0)
            return Saved();
        if (_path is null)
        {
            _pending.ExceptWith(keys);
            return Saved();
        }

        if (_file is null)
        {
            var status = TryAttach(Shorter(_busyTimeout, FlushBusyTimeout), out var detail);
            if (status != StoreFileStatus.Ready)
            {
                var reason = status switch
                {
                    StoreFileStatus.Busy => "it is still locked by another process",
                    StoreFileStatus.Damaged => "it is damaged and could not be replaced",
                    StoreFileStatus.NotAFile => "it is not a regular file",
                    _ => "it still cannot be opened",
                };
                LastFlushProblem = status switch
                {
                    StoreFileStatus.Busy => "the save file is in use by another copy of the game",
                    StoreFileStatus.NotAFile => "the save file's place is taken by something that is not a file",
                    // A full disk refuses the store's side files just as a read-only folder does;
                    // the player can do something about one and not the other, so say which.
                    _ => _openResultCode != 0 ? StoreFile.Describe(_openResultCode) : "the save folder cannot be written",
                };
                // Only a whole flush is owed at close: a partial one held keys back on purpose.
                _flushOwed = held == null;
                _log.Error($"Could not save {Changes(keys.Count)} to store '{_path}': {reason} ({detail}). They are kept for the next flush.");
                return false;
            }

            _log.Info($"Store '{_path}' can be read now; its values were loaded under the {Changes(_pending.Count)} made meanwhile.");
        }

        if (_file!.TryWrite(_values, keys, out var error, out var code))
        {
            if (held == null)
                _pending.Clear();
            else
                _pending.ExceptWith(keys);
            return held == null ? Saved() : true;
        }

        LastFlushProblem = StoreFile.Describe(code);
        _flushOwed = held == null;
        _log.Error($"Could not save {Changes(keys.Count)} to store '{_path}' ({error}). They are kept for the next flush.");
        return false;
    }

    private HashSet<string> Chosen(Predicate<string> held)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in _pending)
            if (!held(key))
                keys.Add(key);
        return keys;
    }

    private bool Saved()
    {
        LastFlushProblem = null;
        _flushOwed = false;
        return true;
    }

    private static TimeSpan Shorter(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>
    /// Closes the file. Pending changes are dropped, not flushed: the game flushes at points where
    /// its values agree with each other, and closing mid-wave must not commit a half-updated set.
    /// The one exception is a flush that failed: what it was asked to make durable is tried once
    /// more, so a save the disk refused is not lost when the game ends.
    /// </summary>
    public override void Dispose()
    {
        if (_disposed)
            return;
        if (_flushOwed && _pending.Count > 0)
            Flush();
        _disposed = true;
        if (_pending.Count > 0 && _path is not null)
            _log.Info($"Store '{_path}' closed with {Changes(_pending.Count)} never flushed.");
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Every value, pending changes included, for tests that compare whole states.</summary>
    internal IReadOnlyDictionary<string, StoreValue> Snapshot() => new Dictionary<string, StoreValue>(_values, StringComparer.Ordinal);

    /// <summary>
    /// Renames a damaged store and its side files to <c>&lt;path&gt;.damaged-&lt;UTC time&gt;</c>, adding
    /// <c>-2</c>, <c>-3</c>... when that name is taken. Nothing is deleted.
    /// </summary>
    internal static bool TryMoveAside(string path, DateTime utcNow, out string movedTo, out string error)
    {
        var stem = $"{path}.damaged-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        movedTo = stem;
        for (var n = 2; Taken(movedTo); n++)
            movedTo = $"{stem}-{n}";

        try
        {
            File.Move(path, movedTo);
            // The side files must go too: a stale -wal or -journal left next to the fresh store
            // would be replayed into it on the next open.
            foreach (var suffix in SideFileSuffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, movedTo + suffix);
            }

            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        static bool Taken(string name) => File.Exists(name) || Array.Exists(SideFileSuffixes, s => File.Exists(name + s));
    }

    /// <summary>Whether the values in memory start from the file's rows (always, without a file).</summary>
    private bool HasReadFile => _path is null || _file is not null;

    private void Set(string key, StoreValue value)
    {
        ThrowIfUnusable(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        // Writing a value the key already holds is not a change, so a game that sets its settings
        // every frame does not turn every flush into a disk write. That only holds while memory
        // mirrors the file.
        if (existed && slot == value && HasReadFile)
            return;
        slot = value;
        _pending.Add(key);
    }

    /// <summary>
    /// Reads the file into memory, moving it aside first if it is damaged. Damaged comes back only
    /// when the file could not be replaced, and that has been logged here already.
    /// </summary>
    private StoreFileStatus TryAttach(TimeSpan busyTimeout, out string detail)
    {
        var path = _path!;
        var rows = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        var notes = new StoreOpenNotes();
        try
        {
            return TryAttach(path, busyTimeout, rows, notes, out detail);
        }
        finally
        {
            _openResultCode = notes.ResultCode;
            foreach (var warning in notes.Warnings)
                _log.Warning(warning);
            _unreadable.UnionWith(notes.UnreadableKeys);
        }
    }

    private StoreFileStatus TryAttach(string path, TimeSpan busyTimeout, Dictionary<string, StoreValue> rows, StoreOpenNotes notes, out string detail)
    {
        var status = StoreFile.TryOpen(path, busyTimeout, rows, out var file, out detail, notes);
        Dictionary<string, StoreValue>? rescued = null;
        if (status == StoreFileStatus.Unwritable)
        {
            // Readable but closed to writes by its own header: every save would fail for good. It
            // goes aside like a damaged file, and its values go on in the fresh store.
            rescued = new Dictionary<string, StoreValue>(rows, StringComparer.Ordinal);
            if (!TryMoveAside(path, DateTime.UtcNow, out var movedTo, out var moveError))
            {
                _log.Warning($"Store file '{path}' cannot take writes ({detail}) and could not be moved aside ({moveError}); "
                    + "its values are used, but nothing can be saved.");
                TakeRows(rescued);
                detail = moveError;
                return StoreFileStatus.Unwritable;
            }

            _log.Warning($"Store file '{path}' cannot take writes ({detail}); moved it to '{movedTo}' and started a fresh store with its {rescued.Count} keys.");
            rows.Clear();
            status = StoreFile.TryOpen(path, busyTimeout, rows, out file, out detail, notes);
        }
        else if (status == StoreFileStatus.Damaged)
        {
            if (!TryMoveAside(path, DateTime.UtcNow, out var movedTo, out var moveError))
            {
                _log.Warning($"Store file '{path}' is damaged ({detail}) and could not be moved aside ({moveError}); "
                    + "running on defaults without saving.");
                detail = moveError;
                return StoreFileStatus.Damaged;
            }

            _log.Warning($"Store file '{path}' is damaged ({detail}); moved it to '{movedTo}' and started a fresh store on defaults.");
            MovedAsideTo = movedTo;
            rows.Clear();
            notes.ClearRows();
            status = StoreFile.TryOpen(path, _busyTimeout, rows, out file, out detail, notes);
            if (status == StoreFileStatus.Damaged)
            {
                // A file we just created cannot be damaged; something else is wrong with the
                // folder, and moving file after file aside would not fix it.
                _log.Error($"The fresh store at '{path}' could not be created ({detail}).");
                return StoreFileStatus.Damaged;
            }
        }

        if (status != StoreFileStatus.Ready)
        {
            if (rescued != null)
                TakeRows(rescued);
            return status;
        }

        var carryError = "";
        if (rescued != null && file!.TryWrite(rescued, rescued.Keys, out carryError, out _))
            rows = rescued;
        else if (rescued != null)
        {
            // Still in memory, and written with the next flush.
            _log.Error($"The values of the old store could not be written into the fresh one at '{path}' ({carryError}).");
            TakeRows(rescued);
            foreach (var key in rescued.Keys)
                _pending.Add(key);
        }

        TakeRows(rows);
        file!.SetBusyTimeout(Shorter(_busyTimeout, FlushBusyTimeout));
        _file = file;
        return status;
    }

    /// <summary>Takes the file's values for every key the game has not changed since.</summary>
    private void TakeRows(Dictionary<string, StoreValue> rows)
    {
        foreach (var (key, value) in rows)
        {
            if (!_pending.Contains(key))
                _values[key] = value;
        }
    }

    /// <summary>
    /// The file could not be opened to write: a read-only folder or a full disk. An intact store
    /// there is still read, so the saved game and the settings work; writes wait for a flush that
    /// finds the file writable.
    /// </summary>
    private void OpenReadOnly(string detail)
    {
        var rows = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        var notes = new StoreOpenNotes();
        if (StoreFile.TryReadOnly(_path!, rows, notes, out _))
        {
            foreach (var warning in notes.Warnings)
                _log.Warning(warning);
            _unreadable.UnionWith(notes.UnreadableKeys);
            TakeRows(rows);
            _log.Warning($"Store file '{_path}' can be read but not written ({detail}); its {rows.Count} keys are used, "
                + "and changes are kept until it can be written.");
            return;
        }

        _log.Warning($"Store file '{_path}' cannot be opened ({detail}); running on defaults. "
            + "It will not be written until it can be read.");
    }

    private static string Changes(int count) => count == 1 ? "1 change" : $"{count} changes";

    private void ThrowIfUnusable(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }
}
