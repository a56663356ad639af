using SQLitePCL;

namespace CharaAlarm.Desktop.Storage;

/// One text setting read from a copy of a settings file: the data folder is left exactly as it
/// was (even a read-only open of the file would touch its shared-memory file beside a running
/// window), and nothing is created, repaired or moved aside, as opening the store would. For what
/// the terminal is told before (or without) opening the store.
public static class SettingsPeek
{
    // the store's kind of a text row
    const int TextKind = 2;

    /// The key's text, or null when the file, the row or a readable database is not there.
    public static string? ReadText(string path, string key)
    {
        if (!File.Exists(path)) return null;
        DirectoryInfo? copy = null;
        try
        {
            copy = Directory.CreateTempSubdirectory("chara-alarm-peek-");
            var db = Path.Combine(copy.FullName, "settings.db");
            File.Copy(path, db);
            // changes not yet checkpointed are in the write-ahead log
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", db + "-wal");
            return Read(db, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        finally
        {
            try { copy?.Delete(recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string? Read(string path, string key)
    {
        Batteries_V2.Init();
        if (raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE, null) != raw.SQLITE_OK)
        {
            db?.Dispose();
            return null;
        }
        using (db)
        {
            raw.sqlite3_busy_timeout(db, 1000);
            if (raw.sqlite3_prepare_v2(db, "SELECT value FROM settings WHERE key = ?1 AND kind = ?2", out var stmt) != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                return null;
            }
            using (stmt)
            {
                raw.sqlite3_bind_text(stmt, 1, key);
                raw.sqlite3_bind_int(stmt, 2, TextKind);
                return raw.sqlite3_step(stmt) == raw.SQLITE_ROW && raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_TEXT
                    ? raw.sqlite3_column_text(stmt, 0).utf8_to_string()
                    : null;
            }
        }
    }
}
