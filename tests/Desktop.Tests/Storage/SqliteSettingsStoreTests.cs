/*
 * Exercises SqliteSettingsStore on real database files: typed round trips, commits, several stores
 * on one file, damaged files and failed writes. Each test has its own TempFolder and ListLog, and
 * Open builds a store on the one DbPath in that folder, so a second Open acts as a restart or as
 * another instance. Results are checked through the store itself, a reopened one, the raw file
 * bytes, the commit count or the log lines. Stores are closed by the using statements before
 * Dispose deletes the folder.
 */
using CharaAlarm.Desktop.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ListLog _log = new();
    private string DbPath => _dir.File(SqliteSettingsStore.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Tests pass busyTimeout to keep the wait for a lock short, and time to fix the stamp in the
    /// name of a file that is moved aside.
    /// </summary>
    private SqliteSettingsStore Open(TimeSpan? busyTimeout = null, TimeProvider? time = null) =>
        new(DbPath, _log, time, busyTimeout);

    private static void RawExecute(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open while the test goes on to read or move it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Values_of_every_type_survive_a_reopen()
    {
        // Used as key and as value: if either were pasted into the SQL text instead of bound as a
        // parameter, the quote would end the literal early.
        const string hostile = "'); DROP TABLE settings; --";
        using (var store = Open())
        {
            store.SetInt("CHARA_SELECT", 3);
            store.SetInt("Min", int.MinValue);
            store.SetFloat("ScrollPos", -123.456f);
            // SQLite turns a NaN bound as a REAL into NULL, so a plain REAL column value would not
            // bring this one back.
            store.SetFloat("Nan", float.NaN);
            store.SetFloat("Small", float.Epsilon);
            store.SetString("AlarmKey", "638501439090000000");
            store.SetString("Empty", "");
            store.SetString("Japanese", "時間だよ！ 表情");
            store.SetString(hostile, hostile);
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("CHARA_SELECT", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("Min", 0));
        Assert.Equal(-123.456f, reopened.GetFloat("ScrollPos", 0));
        Assert.True(float.IsNaN(reopened.GetFloat("Nan", 0)));
        Assert.Equal(float.Epsilon, reopened.GetFloat("Small", 0));
        Assert.Equal("638501439090000000", reopened.GetString("AlarmKey", "x"));
        Assert.Equal("", reopened.GetString("Empty", "x"));
        Assert.Equal("時間だよ！ 表情", reopened.GetString("Japanese", "x"));
        Assert.Equal(hostile, reopened.GetString(hostile, "x"));
        Assert.Equal(7, reopened.GetInt("Absent", 7));
        // Healthy opens, writes and reads, and the miss on "Absent", must log nothing.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_set_is_on_disk_when_it_returns()
    {
        using var writer = Open();
        writer.SetFloat("ScrollPos", 1.5f);
        writer.SetInt("BG_SELECT", 2);

        // another reader of the file sees it while the writer is still open
        using var peek = Open();
        Assert.Equal(1.5f, peek.GetFloat("ScrollPos", 0));
        Assert.Equal(2, peek.GetInt("BG_SELECT", 0));
    }

    [Fact]
    public void An_unchanged_set_does_not_touch_the_file()
    {
        using var store = Open();
        store.SetInt("VO_SELECT", 4);
        store.SetFloat("ScrollPos", 0.25f);
        store.SetString("BirthdayKey", "630822816000000000");
        long commits = store.Commits;
        // In WAL mode a commit lands in the -wal file first, so comparing the main file alone
        // could miss a write. Both are read while the store is open, because SQLite removes the
        // -wal file when the last connection closes.
        byte[] db = File.ReadAllBytes(DbPath), wal = File.ReadAllBytes(DbPath + "-wal");

        for (int i = 0; i < 100; i++)
        {
            store.SetInt("VO_SELECT", 4);
            store.SetFloat("ScrollPos", 0.25f);
            store.SetString("BirthdayKey", "630822816000000000");
        }

        Assert.Equal(commits, store.Commits);
        Assert.Equal(db, File.ReadAllBytes(DbPath));
        Assert.Equal(wal, File.ReadAllBytes(DbPath + "-wal"));

        // a changed value, or the same number under another type, is written
        store.SetFloat("ScrollPos", 0.5f);
        store.SetFloat("VO_SELECT", 4f);
        // One commit is for ScrollPos going from 0.25 to 0.5, the other for VO_SELECT going from
        // the int 4 to the float 4.
        Assert.Equal(commits + 2, store.Commits);
        Assert.NotEqual(wal, File.ReadAllBytes(DbPath + "-wal"));
    }

    [Fact]
    public void Reading_with_another_type_gives_the_default()
    {
        using (var store = Open())
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 2.5f);
            // Text that would parse as a number, to show that GetInt and GetFloat do not parse
            // strings.
            store.SetString("s", "7");
            store.SetInt("changed", 1);
            // The second set replaces both value and type, so the key must no longer answer as an
            // int.
            store.SetString("changed", "now text");
        }

        using var reopened = Open();
        // The int 3 would convert to 3f without loss, yet the default -1 comes back: types are
        // matched, not converted.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("d", reopened.GetString("i", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1f, reopened.GetFloat("s", -1f));
        Assert.Equal(-1, reopened.GetInt("changed", -1));
        Assert.Equal("now text", reopened.GetString("changed", "d"));
    }

    [Fact]
    public void DeleteAll_empties_memory_and_file_including_entries_of_others()
    {
        using (var store = Open())
        {
            store.SetInt("AlSwitchKey", 1);
            store.SetFloat("ScrollPos", 3f);
        }
        // an entry another instance or a platform service wrote that this one never read
        using (var other = Open())
            other.SetString("notification.0", "{}");

        using (var store = Open())
        {
            store.DeleteAll();
            // Asked of the same store, so this checks its memory; the reopened store below checks
            // the file.
            Assert.Equal(-1, store.GetInt("AlSwitchKey", -1));
            Assert.Equal("none", store.GetString("notification.0", "none"));
            // Written after the wipe, so it must be the value that survives the reopen.
            store.SetInt("Syokai", 1);
        }

        using var reopened = Open();
        Assert.Equal(-1, reopened.GetInt("AlSwitchKey", -1));
        Assert.Equal(0f, reopened.GetFloat("ScrollPos", 0f));
        Assert.Equal("none", reopened.GetString("notification.0", "none"));
        Assert.Equal(1, reopened.GetInt("Syokai", 0));
    }

    [Fact]
    public void Two_instances_writing_different_keys_keep_both()
    {
        using (var a = Open())
        using (var b = Open())
        {
            a.SetInt("CHARA_SELECT", 2);
            b.SetFloat("ScrollPos", 10f);
            // The two stores take turns, so each commit follows one from the other connection. The
            // last round has i = 49, the value expected for both keys.
            for (int i = 0; i < 50; i++)
            {
                b.SetFloat("ScrollPos", i);
                a.SetInt("FACE_SELECT", i);
            }
            // a reads b's committed value; its own writes must not have removed or reverted it
            Assert.Equal(49f, a.GetFloat("ScrollPos", -1f));
            a.SetInt("BODY_SELECT", 5);
        }

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("CHARA_SELECT", 0));
        Assert.Equal(49, reopened.GetInt("FACE_SELECT", 0));
        Assert.Equal(5, reopened.GetInt("BODY_SELECT", 0));
        Assert.Equal(49f, reopened.GetFloat("ScrollPos", 0));
    }

    /// <summary>
    /// Each name selects a case in MakeDamaged. A name without a case there would create no file,
    /// and the test would stop at ReadAllBytes.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "wrong columns", "foreign tables", "damaged page" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_opened(string damage)
    {
        MakeDamaged(damage);
        byte[] damaged = File.ReadAllBytes(DbPath);
        var time = new FakeTimeProvider(new DateTimeOffset(2024, 5, 1, 7, 5, 9, TimeSpan.Zero));
        // The stamp uses local time; with UTC as the local zone it reads 20240501-070509 on any
        // machine.
        time.SetLocalTimeZone(TimeZoneInfo.Utc);
        string aside = DbPath + ".corrupt-20240501-070509";

        using (var store = Open(time: time))
        {
            Assert.Equal(0, store.GetInt("k0", 0));
            var line = Assert.Single(_log.Lines);
            Assert.Contains(aside, line);
            Assert.Equal(aside, store.DamagedFileKeptAt);
            Assert.Null(store.SaveProblem);
            store.SetInt("CHARA_SELECT", 1);
        }

        // The damaged file must be kept byte for byte, so that its data could still be recovered
        // by hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("CHARA_SELECT", 0));
        // Still the single line from the first open: the replacement file is sound and gives
        // nothing to report.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void The_log_files_of_an_unreadable_database_move_with_it()
    {
        File.WriteAllText(DbPath, "this is not a database, it is a text file of some length..........");
        File.WriteAllText(DbPath + "-wal", "junk wal");
        File.WriteAllText(DbPath + "-shm", "junk shm");
        var time = new FakeTimeProvider(new DateTimeOffset(2024, 5, 1, 7, 5, 9, TimeSpan.Zero));
        time.SetLocalTimeZone(TimeZoneInfo.Utc);

        using (Open(time: time)) { }
        // This open finds the fresh database, so it moves nothing and logs nothing. That is why
        // three opens end with two log lines.
        using (Open(time: time)) { }
        // The clock stands still, so the name used by the first move is already taken and the next
        // copy gets "-2" added.
        File.WriteAllText(DbPath, "damaged again in the same second................................");
        using (Open(time: time)) { }

        string aside = DbPath + ".corrupt-20240501-070509";
        Assert.Equal("junk wal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("junk shm", File.ReadAllText(aside + "-shm"));
        Assert.StartsWith("damaged again", File.ReadAllText(aside + "-2"));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_saved_later()
    {
        // Each blocked write waits this long before it gives up, so 50 ms keeps the test quick.
        using var store = Open(busyTimeout: TimeSpan.FromMilliseconds(50));
        // Puts an older value on disk, so a lost later write would show as -1 after the reopen and
        // not just as a missing key.
        store.SetInt("AlSwitchKey", -1);

        // another instance holds the write lock for longer than this one waits
        using var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        blocker.Open();
        // A non-deferred transaction takes the write lock at once. A deferred one would wait for
        // its first write and block nobody here.
        using var tx = blocker.BeginTransaction(deferred: false);

        store.SetInt("AlSwitchKey", 1);
        store.SetString("AlarmKey", "638501439090000000");
        Assert.Equal(1, store.GetInt("AlSwitchKey", -1));
        Assert.Equal("638501439090000000", store.GetString("AlarmKey", ""));
        // Two sets failed but only the first is logged, so a long outage does not flood the log.
        Assert.Single(_log.Lines);

        tx.Rollback();
        // The first set that gets through also carries the two values kept in memory to disk, and
        // adds the second log line.
        store.SetInt("BirSwitchKey", 1);
        Assert.Equal(2, _log.Lines.Count);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("AlSwitchKey", -1));
        Assert.Equal("638501439090000000", reopened.GetString("AlarmKey", ""));
        Assert.Equal(1, reopened.GetInt("BirSwitchKey", -1));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_leaves_a_working_store_in_memory()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be

        using var store = Open();
        store.SetInt("COLOR_SELECT", 2);
        Assert.Equal(2, store.GetInt("COLOR_SELECT", 0));
        store.DeleteAll();
        Assert.Equal(0, store.GetInt("COLOR_SELECT", 0));
        // One line covers the failed open and the set and delete after it. The folder in the way
        // stays where it is, unlike a damaged file.
        Assert.Single(_log.Lines);
        Assert.True(Directory.Exists(DbPath));
    }

    private void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The bytes run 0, 37, 74 up to 222 and then wrap to 3, so the file does not begin
                // with SQLite's header text.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "truncated":
            case "damaged page":
                using (var store = Open())
                {
                    // 400 values of 200 characters make at least 80,000 bytes, enough to spread
                    // over many pages.
                    for (int i = 0; i < 400; i++)
                        store.SetString("k" + i, new string('x', 200));
                }
                // Read only after the store is closed, when SQLite has copied the -wal content
                // into the main file.
                byte[] bytes = File.ReadAllBytes(DbPath);
                // Cutting in half keeps the file header but loses pages. The other case leaves
                // page 1 whole and overwrites bytes 4096 to 4159, where page 2 starts with
                // 4096-byte pages, so the file still looks like a database at first sight.
                if (damage == "truncated")
                    bytes = bytes[..(bytes.Length / 2)];
                else
                    Array.Fill(bytes, (byte)0xA5, 4096, 64); // the header of the second page
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "wrong columns":
                // A valid database whose settings table has other columns than the store expects.
                RawExecute(DbPath, "CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('k0', x'01')");
                break;
            case "foreign tables":
                // Valid too, but with no settings table: it must be moved aside, not added to.
                RawExecute(DbPath, "CREATE TABLE photos (id INTEGER PRIMARY KEY, path TEXT)");
                break;
        }
    }
}
