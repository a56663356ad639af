using System.Globalization;
using CharaAlarm.Engine.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CharaAlarm.Desktop.Storage;

/// The settings store as one SQLite table (key, kind, value). Every entry is read into memory
/// at open and reads are served from there. A set of a changed value is committed with a single
/// UPSERT of that key before it returns, so a second running instance never has its keys
/// overwritten; a set of an unchanged value does not touch the file.
///
/// Nothing here throws to the caller: a file that cannot be read is moved aside and replaced by
/// an empty one, a failed write is logged and the value kept in memory (and written again with
/// the next successful write).
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private enum Kind { Int = 0, Float = 1, Text = 2 }

    // Number holds the int value, or the float's bits so that equality is exact (NaN, −0).
    private readonly record struct Entry(Kind Kind, long Number, string? Text);

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _busyTimeout;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // Keys whose value in memory has not reached the file because a write failed.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _deleteAllUnsaved;
    private bool _failing;

    private SqliteConnection? _connection;
    // The one statement a set runs, prepared once and stepped through the native API: the
    // driver's command object costs a few µs and several hundred bytes per call, and the photo
    // list sets its scroll position every frame.
    private sqlite3_stmt? _upsert;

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

    public int GetInt(string key, int defaultValue) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Number : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle((int)e.Number)
            : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, value ?? ""));

    public void DeleteAll()
    {
        _entries.Clear();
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
        if (_entries.TryGetValue(key, out var old) && old == entry && !(_unsaved.Count > 0 && _unsaved.Contains(key)))
            return;
        _entries[key] = entry;
        Save(key);
    }

    // Writes `key` (if any) and then whatever an earlier failure left unwritten. Each key is its
    // own autocommit statement, so one value that cannot be written does not hold back the rest.
    private void Save(string? key)
    {
        if (_connection is null)
            return;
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
                SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    private void Open()
    {
        try
        {
            Load();
            return;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            CloseConnection();
            string? aside = MoveAside();
            if (aside is null)
            {
                _log.Write($"settings store: {_path} cannot be read ({OneLine(e.Message)}) nor moved aside; settings are kept in memory only");
                return;
            }
            _log.Write($"settings store: {_path} could not be read ({OneLine(e.Message)}); moved aside as {aside}, starting with an empty store");
        }
        catch (Exception e)
        {
            CloseConnection();
            _log.Write($"settings store: cannot open {_path} ({OneLine(e.Message)}); settings are kept in memory only");
            return;
        }

        try
        {
            Load();
        }
        catch (Exception e)
        {
            CloseConnection();
            _log.Write($"settings store: cannot create {_path} ({OneLine(e.Message)}); settings are kept in memory only");
        }
    }

    private void Load()
    {
        _entries.Clear();
        // Checked before SQLite sees the file: given a short non-database file it would treat it
        // as empty and delete the -wal next to it, which we want to keep with the moved-aside copy.
        if (!HasSqliteHeader(_path))
            throw new InvalidDataException("not an SQLite database file");
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose and block moving it aside.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        Execute($"PRAGMA busy_timeout = {(long)_busyTimeout.TotalMilliseconds}");
        CheckSchema();
        string quick = (string?)Scalar("PRAGMA quick_check") ?? "";
        if (quick != "ok")
            throw new InvalidDataException("integrity check: " + quick);

        Execute("PRAGMA journal_mode = WAL");
        // In WAL mode NORMAL commits by appending to the log without an fsync: once a set returns
        // the change is in the operating system's hands and survives the app being closed, killed
        // or crashing, which is what "kept across launches" asks. Only a power cut or a kernel
        // crash can lose the last few commits, and even then the file stays consistent. FULL would
        // add an fsync to every set — milliseconds on real disks — and the photo list stores its
        // scroll position every frame.
        Execute("PRAGMA synchronous = NORMAL");

        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM settings";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string) || reader.IsDBNull(1))
                    continue;
                if (TryReadEntry(reader, out var entry))
                    _entries[reader.GetString(0)] = entry;
            }
        }

        const string upsert =
            "INSERT INTO settings (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        int rc = raw.sqlite3_prepare_v2(_connection.Handle, upsert, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
        _upsert = stmt;
    }

    // Rows this version does not understand are skipped and left in the file untouched.
    private static bool TryReadEntry(SqliteDataReader reader, out Entry entry)
    {
        entry = default;
        long kind = reader.GetFieldType(1) == typeof(long) ? reader.GetInt64(1) : -1;
        bool isNull = reader.IsDBNull(2);
        Type? type = isNull ? null : reader.GetFieldType(2);
        switch (kind)
        {
            case (long)Kind.Int when type == typeof(long):
                long n = reader.GetInt64(2);
                if (n < int.MinValue || n > int.MaxValue)
                    return false;
                entry = new Entry(Kind.Int, n, null);
                return true;
            case (long)Kind.Float when isNull || type == typeof(double) || type == typeof(long):
                float f = isNull ? float.NaN : (float)reader.GetDouble(2);
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(f), null);
                return true;
            case (long)Kind.Text when type == typeof(string):
                entry = new Entry(Kind.Text, 0, reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    private void CheckSchema()
    {
        var columns = new List<string>();
        using (var info = _connection!.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (columns.Count == 0)
        {
            if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) != 0)
                throw new InvalidDataException("not a settings database (no settings table)");
            // Small pages make each commit's log frame small: the table holds a few dozen short rows.
            Execute("PRAGMA page_size = 1024");
            Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            return;
        }
        if (!columns.SequenceEqual(["key", "kind", "value"]))
            throw new InvalidDataException("unexpected settings table columns: " + string.Join(", ", columns));
    }

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    // An absent or empty file is a new store; anything else must start with the SQLite magic.
    private static bool HasSqliteHeader(string path)
    {
        if (!File.Exists(path))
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
        || e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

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

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
