using System.Globalization;
using CharaAlarm.Engine.Platform;
using SQLitePCL;

namespace CharaAlarm.Desktop.Storage;

/// The settings store as one SQLite table (key, kind, value). A key is read from the file the
/// first time it is asked for and served from memory after that, so rows the app never asks for
/// (another program's, an older version's) cost nothing. A set of a changed value is committed
/// with a single UPSERT of that key before it returns, so a second running instance never has
/// its keys overwritten; a set of an unchanged value does not touch the file.
///
/// Nothing here throws to the caller: a file that cannot be read is moved aside and replaced by
/// an empty one; a file that cannot be written (full disk, read-only folder, a folder named like
/// its log) is still read, read-only or as an immutable file; a failed write is logged and the
/// value kept in memory (and written again with the next successful write). `SaveProblem` says
/// why changes are not being saved, for the user.
///
/// It talks to SQLite through its C API directly: the ADO.NET layer on top would keep three more
/// assemblies (~3.5 MB) mapped all day for a handful of statements. That, and the recovery paths
/// sharing the one connection's state (moved aside, read-only, immutable), make it longer than
/// most types here.
public sealed class SqliteSettingsStore : ISettingsStore, ISettingsHealth, IDisposable
{
    public const string FileName = "settings.db";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;
    // The longest path SQLite's unix file layer accepts, in bytes.
    private const int SqliteMaxPath = 512;
    // quick_check reads every page: done on files of the size the app writes, not on huge ones,
    // where a damaged page still shows as an error when a key on it is read.
    private const long QuickCheckMaxBytes = 4 * 1024 * 1024;

    private enum Kind { Int = 0, Float = 1, Text = 2 }

    // Number holds the int value, or the float's bits so that equality is exact (NaN, −0).
    private readonly record struct Entry(Kind Kind, long Number, string? Text);

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _busyTimeout;
    // Values known in memory: read from the file, or set.
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // Keys looked up in the file and not found there (or not understood).
    private readonly HashSet<string> _absent = new(StringComparer.Ordinal);
    // After a reset nothing in the file counts any more, written or not.
    private bool _fileIgnored;
    // Keys whose value in memory has not reached the file because a write failed.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _deleteAllUnsaved;
    private bool _failing;
    private bool _readFailing;
    // Set when the file could only be opened for reading: writes are not even tried.
    private StoreProblem? _readOnlyReason;
    private StoreProblem? _writeProblem;

    private sqlite3? _db;
    // The one statement a set runs, prepared once and stepped through the native API: the
    // driver's command object costs a few µs and several hundred bytes per call, and the photo
    // list sets its scroll position every frame.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _select;

    /// Opens (or creates) the store at <paramref name="path"/>. <paramref name="busyTimeout"/> is how
    /// long a write waits for another instance that holds the file's write lock.
    public SqliteSettingsStore(string path, ILog log, TimeProvider? time = null, TimeSpan? busyTimeout = null)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
        _busyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        Open();
    }

    public static SqliteSettingsStore OpenIn(string dataFolder, ILog log) =>
        new(Path.Combine(dataFolder, FileName), log);

    /// Commits that reached the file since open; lets a caller see that unchanged sets cost nothing.
    public long Commits { get; private set; }

    /// True when the file could be opened only for reading (or not at all).
    public bool IsReadOnly => _readOnlyReason is not null;

    public StoreProblem? SaveProblem => _readOnlyReason ?? _writeProblem;

    public string? DamagedFileKeptAt { get; private set; }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, out var e) && e.Kind == Kind.Int ? (int)e.Number : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, out var e) && e.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle((int)e.Number)
            : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, value ?? ""));

    public void DeleteAll()
    {
        _entries.Clear();
        _absent.Clear();
        _fileIgnored = true;
        _unsaved.Clear();
        _deleteAllUnsaved = true;
        Save(null);
    }

    public void Dispose()
    {
        if (_unsaved.Count > 0 || _deleteAllUnsaved)
            Save(null);
        CloseConnection();
    }

    private void Set(string key, Entry entry)
    {
        if (TryGet(key, out var old) && old == entry && !(_unsaved.Count > 0 && _unsaved.Contains(key)))
            return;
        _entries[key] = entry;
        _absent.Remove(key);
        Save(key);
    }

    private bool TryGet(string key, out Entry entry)
    {
        if (_entries.TryGetValue(key, out entry))
            return true;
        if (_fileIgnored || _select is null || _absent.Contains(key))
            return false;
        if (ReadFromFile(key, out entry))
        {
            _entries[key] = entry;
            return true;
        }
        _absent.Add(key);
        return false;
    }

    // One row by its primary key. A row this version does not understand reads as absent and is
    // left in the file untouched; a read that fails is logged once and reads as absent.
    private bool ReadFromFile(string key, out Entry entry)
    {
        entry = default;
        var stmt = _select!;
        try
        {
            raw.sqlite3_bind_text(stmt, 1, key);
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_DONE)
                return false;
            if (rc != raw.SQLITE_ROW)
                throw Failure(rc);
            return TryReadEntry(stmt, out entry);
        }
        catch (StoreException e)
        {
            if (!_readFailing)
            {
                _readFailing = true;
                _log.Write($"settings store: cannot read \"{key}\" from {_path} ({OneLine(e.Message)}); its default is used");
            }
            return false;
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    // Writes `key` (if any) and then whatever an earlier failure left unwritten. Each key is its
    // own autocommit statement, so one value that cannot be written does not hold back the rest.
    private void Save(string? key)
    {
        if (_db is null || _readOnlyReason is not null)
        {
            if (key is not null)
                _unsaved.Add(key);
            return;
        }
        if (_deleteAllUnsaved)
        {
            // Keys set after the reset must not be written before it, or the reset would remove them.
            if (!TryWrite(null))
            {
                if (key is not null)
                    _unsaved.Add(key);
                return;
            }
            _deleteAllUnsaved = false;
        }
        if (key is not null)
        {
            if (!TryWrite(key))
            {
                _unsaved.Add(key);
                return;
            }
            _unsaved.Remove(key);
        }
        if (_unsaved.Count > 0)
        {
            foreach (string pending in _unsaved.ToArray())
            {
                if (!TryWrite(pending))
                    return;
                _unsaved.Remove(pending);
            }
        }
        if (_failing)
        {
            _failing = false;
            _writeProblem = null;
            _log.Write("settings store: writing works again, pending changes saved");
        }
    }

    // Writes one key, or the reset when `key` is null. A failure is logged once per run of
    // failures, not once per set: the scroll position is set every frame.
    private bool TryWrite(string? key)
    {
        try
        {
            if (key is null)
                Execute("DELETE FROM settings");
            else
                Upsert(key, _entries[key]);
            Commits++;
            return true;
        }
        catch (Exception e)
        {
            if (!_failing)
            {
                _failing = true;
                _writeProblem = Describe(e);
                _log.Write($"settings store: could not write {_path} ({OneLine(e.Message)}); changes are kept in memory");
            }
            return false;
        }
    }

    private void Upsert(string key, Entry entry)
    {
        var stmt = _upsert!;
        raw.sqlite3_bind_text(stmt, 1, key);
        raw.sqlite3_bind_int64(stmt, 2, (long)entry.Kind);
        switch (entry.Kind)
        {
            case Kind.Int:
                raw.sqlite3_bind_int64(stmt, 3, entry.Number);
                break;
            case Kind.Float:
                // SQLite has no NaN; NULL stands for it and reads back as NaN.
                float f = BitConverter.Int32BitsToSingle((int)entry.Number);
                if (float.IsNaN(f))
                    raw.sqlite3_bind_null(stmt, 3);
                else
                    raw.sqlite3_bind_double(stmt, 3, f);
                break;
            default:
                raw.sqlite3_bind_text(stmt, 3, entry.Text!);
                break;
        }
        int rc = raw.sqlite3_step(stmt);
        try
        {
            if (rc != raw.SQLITE_DONE)
                throw Failure(rc);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    private void Open()
    {
        if (!RegularFile.IsAbsentOrRegular(_path))
        {
            // SQLite would wait on a FIFO forever, and a folder or device is no settings file.
            _readOnlyReason = new StoreProblem($"{FileName} is not a regular file", "storage.reason.not_regular", FileName);
            _log.Write($"settings store: {_path} is not a regular file; settings are kept in memory only");
            return;
        }
        try
        {
            OpenWritable();
            return;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            CloseConnection();
            string? aside = MoveAside();
            if (aside is null)
            {
                _readOnlyReason = new StoreProblem($"{FileName} is damaged and cannot be moved aside", "storage.reason.damaged", FileName);
                _log.Write($"settings store: {_path} cannot be read ({OneLine(e.Message)}) nor moved aside; settings are kept in memory only");
                return;
            }
            DamagedFileKeptAt = aside;
            _log.Write($"settings store: {_path} could not be read ({OneLine(e.Message)}); moved aside as {aside}, starting with an empty store");
        }
        catch (Exception e)
        {
            CloseConnection();
            OpenForReading(Describe(e), e);
            return;
        }

        try
        {
            OpenWritable();
        }
        catch (Exception e)
        {
            CloseConnection();
            _readOnlyReason = Describe(e);
            _log.Write($"settings store: cannot create {_path} ({OneLine(e.Message)}); settings are kept in memory only");
        }
    }

    private void OpenWritable()
    {
        // Checked before SQLite sees the file: given a short non-database file it would treat it
        // as empty and delete the -wal next to it, which we want to keep with the moved-aside copy.
        if (!HasSqliteHeader(_path))
            throw new InvalidDataException("not an SQLite database file");
        Connect(_path, readOnly: false);
        CheckSchema(create: true);
        QuickCheck();

        Execute("PRAGMA journal_mode = WAL");
        // In WAL mode NORMAL commits by appending to the log without an fsync: once a set returns
        // the change is in the operating system's hands and survives the app being closed, killed
        // or crashing, which is what "kept across launches" asks. Only a power cut or a kernel
        // crash can lose the last few commits, and even then the file stays consistent. FULL would
        // add an fsync to every set — milliseconds on real disks — and the photo list stores its
        // scroll position every frame.
        Execute("PRAGMA synchronous = NORMAL");

        _select = Prepare("SELECT kind, value FROM settings WHERE key = ?1");
        _upsert = Prepare(
            "INSERT INTO settings (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
    }

    // The file cannot be written: read what it holds all the same, first as a read-only
    // database (needs its -shm), then as an immutable file (needs nothing but the file).
    private void OpenForReading(StoreProblem reason, Exception writeError)
    {
        _readOnlyReason = reason;
        if (!File.Exists(_path))
        {
            _log.Write($"settings store: cannot open {_path} ({OneLine(writeError.Message)}); settings are kept in memory only");
            return;
        }
        Exception? last = null;
        foreach (bool immutable in new[] { false, true })
        {
            try
            {
                if (!HasSqliteHeader(_path))
                    throw new InvalidDataException("not an SQLite database file");
                Connect(immutable ? ImmutableUri(_path) : _path, readOnly: true);
                if (CheckSchema(create: false))
                {
                    QuickCheck();
                    _select = Prepare("SELECT kind, value FROM settings WHERE key = ?1");
                    // Reading a row is what needs the -shm of a WAL database: try it here.
                    ReadProbe();
                }
                _log.Write($"settings store: cannot write {_path} ({OneLine(writeError.Message)}); " +
                    $"read it {(immutable ? "as an immutable file" : "read-only")}, changes are kept in memory only");
                return;
            }
            catch (Exception e)
            {
                CloseConnection();
                last = e;
            }
        }
        _log.Write($"settings store: cannot open {_path} ({OneLine(writeError.Message)}) nor read it ({OneLine(last!.Message)}); settings are kept in memory only");
    }

    private void Connect(string dataSource, bool readOnly)
    {
        Batteries_V2.Init();
        int flags = (readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE)
            | (dataSource.StartsWith("file:", StringComparison.Ordinal) ? raw.SQLITE_OPEN_URI : 0);
        int rc = raw.sqlite3_open_v2(dataSource, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            // a handle comes back even when the open fails; its message says why
            string why = db is null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new StoreException(rc, why);
        }
        _db = db;
        raw.sqlite3_busy_timeout(db, (int)Math.Min(int.MaxValue, (long)_busyTimeout.TotalMilliseconds));
    }

    // The statement's error, with SQLite's own words for it.
    private StoreException Failure(int rc) =>
        new(rc, _db is null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(_db).utf8_to_string());

    // A URI file name: % ? # would be read as URI syntax.
    private static string ImmutableUri(string path) =>
        "file:" + path.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23") + "?immutable=1";

    private void QuickCheck()
    {
        long pages = ScalarInt64("PRAGMA page_count");
        long pageSize = ScalarInt64("PRAGMA page_size");
        if (pages * pageSize > QuickCheckMaxBytes)
            return;
        string quick = ScalarText("PRAGMA quick_check") ?? "";
        if (quick != "ok")
            throw new InvalidDataException("integrity check: " + quick);
    }

    private void ReadProbe()
    {
        var stmt = _select!;
        raw.sqlite3_bind_text(stmt, 1, "");
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            throw Failure(rc);
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db!, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Failure(rc);
        }
        return stmt!;
    }

    // Rows this version does not understand are skipped and left in the file untouched.
    private static bool TryReadEntry(sqlite3_stmt stmt, out Entry entry)
    {
        entry = default;
        long kind = raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(stmt, 0) : -1;
        int type = raw.sqlite3_column_type(stmt, 1);
        switch (kind)
        {
            case (long)Kind.Int when type == raw.SQLITE_INTEGER:
                long n = raw.sqlite3_column_int64(stmt, 1);
                if (n < int.MinValue || n > int.MaxValue)
                    return false;
                entry = new Entry(Kind.Int, n, null);
                return true;
            case (long)Kind.Float when type is raw.SQLITE_NULL or raw.SQLITE_FLOAT or raw.SQLITE_INTEGER:
                float f = type == raw.SQLITE_NULL ? float.NaN : (float)raw.sqlite3_column_double(stmt, 1);
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f), null);
                return true;
            case (long)Kind.Text when type == raw.SQLITE_TEXT:
                entry = new Entry(Kind.Text, 0, raw.sqlite3_column_text(stmt, 1).utf8_to_string());
                return true;
            default:
                return false;
        }
    }

    // False when a file opened for reading has no settings table yet (a new, empty store).
    private bool CheckSchema(bool create)
    {
        var columns = new List<string>();
        using (var info = Prepare("SELECT name FROM pragma_table_info('settings') ORDER BY cid"))
        {
            int rc;
            while ((rc = raw.sqlite3_step(info)) == raw.SQLITE_ROW)
                columns.Add(raw.sqlite3_column_text(info, 0).utf8_to_string());
            if (rc != raw.SQLITE_DONE)
                throw Failure(rc);
        }
        if (columns.Count == 0)
        {
            if (ScalarInt64("SELECT count(*) FROM sqlite_schema") != 0)
                throw new InvalidDataException("not a settings database (no settings table)");
            if (!create)
                return false;
            // Small pages make each commit's log frame small: the table holds a few dozen short rows.
            Execute("PRAGMA page_size = 1024");
            Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            return true;
        }
        if (!columns.SequenceEqual(["key", "kind", "value"]))
            throw new InvalidDataException("unexpected settings table columns: " + string.Join(", ", columns));
        return true;
    }

    // Why the file cannot be written, in words for the user.
    private StoreProblem Describe(Exception e)
    {
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (Directory.Exists(_path + suffix))
                return new($"{FileName}{suffix} is a folder, not a file", "storage.reason.is_folder", FileName + suffix);
            if (!RegularFile.IsAbsentOrRegular(_path + suffix))
                return new($"{FileName}{suffix} is not a regular file", "storage.reason.not_regular", FileName + suffix);
        }
        int code = e is StoreException s ? s.Code & 0xFF : 0;
        string folder = Path.GetDirectoryName(_path) ?? "/";
        if (code == SqliteCantOpen && System.Text.Encoding.UTF8.GetByteCount(_path) + 4 > SqliteMaxPath)
            return new("the path of the data folder is too long", "storage.reason.path_too_long");
        if (code == SqliteFull || FreeBytes(folder) == 0)
            return new("the disk is full", "storage.reason.disk_full");
        if (code == SqliteReadOnly || !FolderIsWritable(folder))
            return new("the data folder is read-only", "storage.reason.read_only");
        if (code is SqliteBusy or SqliteLocked)
            return new("another program keeps the settings file locked", "storage.reason.locked");
        return new($"{FileName} cannot be written ({OneLine(e.Message)})", "storage.reason.cannot_write", FileName, OneLine(e.Message));
    }

    private static long FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    // Creates and removes an empty file; only asked once opening for writing has failed.
    private static bool FolderIsWritable(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    // An absent or empty file is a new store; anything else must start with the SQLite magic.
    private static bool HasSqliteHeader(string path)
    {
        if (!File.Exists(path) || !RegularFile.IsAbsentOrRegular(path))
            return true;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0)
            return true;
        Span<byte> header = stackalloc byte[16];
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.SequenceEqual(SqliteMagic);
    }

    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException
        || e is StoreException s && (s.Code & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    // Moves the file and its -wal/-shm companions to settings.db.corrupt-YYYYMMDD-HHMMSS(-wal/-shm).
    private string? MoveAside()
    {
        string stamp = _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(_path, aside);
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(_path + suffix))
                    File.Move(_path + suffix, aside + suffix);
            }
            return aside;
        }
        catch (Exception)
        {
            return null;
        }
    }

    // Runs a statement to its end (a PRAGMA that sets something also answers with a row).
    private void Execute(string sql)
    {
        using var stmt = Prepare(sql);
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
        if (rc != raw.SQLITE_DONE)
            throw Failure(rc);
    }

    // The first column of the first row.
    private long ScalarInt64(string sql)
    {
        using var stmt = Prepare(sql);
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW)
            return raw.sqlite3_column_int64(stmt, 0);
        if (rc != raw.SQLITE_DONE)
            throw Failure(rc);
        throw new InvalidDataException($"no answer to {sql}");
    }

    // The first column of the first row as text; null when there is no row or it is NULL.
    private string? ScalarText(string sql)
    {
        using var stmt = Prepare(sql);
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW)
            return raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(stmt, 0).utf8_to_string();
        if (rc != raw.SQLITE_DONE)
            throw Failure(rc);
        return null;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _select?.Dispose();
        _select = null;
        _db?.Dispose();
        _db = null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    // An SQLite result code and its message, as the log and the user's words need them.
    private sealed class StoreException(int code, string message) : Exception($"SQLite error {code}: {message}")
    {
        public int Code { get; } = code;
    }
}
