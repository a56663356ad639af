using CharaAlarm.Desktop.Scheduling;
using System.Diagnostics;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Desktop.Tests.Storage;

/// Data folders the store cannot write: what was stored is still read, changes are kept in
/// memory, the file is left as it was and the reason is there to show the user.
public sealed class UnwritableStoreTests : IDisposable
{
    private readonly List<IDisposable> _cleanup = [];
    private readonly ListLog _log = new();
    // the reason as an English reader of the app is told it (and as the log says it)
    private static readonly TextTable English = TextTables.Load(ContentLocator.Find()).For(DisplayLanguage.English);

    private static string? Told(SqliteSettingsStore store)
    {
        Assert.Equal(store.SaveProblem?.English, store.SaveProblem?.For(English));
        return store.SaveProblem?.English;
    }

    public void Dispose()
    {
        // Newest first, because a read-only view has to be unmounted before the folder it shows is
        // deleted.
        for (int i = _cleanup.Count - 1; i >= 0; i--)
            _cleanup[i].Dispose();
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "read-only mount", "the data folder is read-only" },
        { "full disk", "the disk is full" },
        { "-wal is a folder", "settings.db-wal is a folder, not a file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public void Stored_keys_are_still_read_and_the_reason_is_given(string fault, string reason)
    {
        string folder = Unwritable(fault);
        string db = Path.Combine(folder, SqliteSettingsStore.FileName);
        byte[] before = File.ReadAllBytes(db);

        using (var store = SqliteSettingsStore.OpenIn(folder, _log))
        {
            Assert.Equal(1, store.GetInt("AlSwitchKey", -1));
            Assert.Equal(2, store.GetInt("CHARA_SELECT", 0));
            Assert.Equal("638501439090000000", store.GetString("AlarmKey", ""));
            Assert.Equal(reason, Told(store));

            store.SetInt("AlSwitchKey", -1);
            store.SetFloat("ScrollPos", 3f);
            Assert.Equal(-1, store.GetInt("AlSwitchKey", 1));
            Assert.Equal(3f, store.GetFloat("ScrollPos", 0f));
            Assert.Equal(reason, Told(store));
        }

        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.All(_log.Lines, line => Assert.DoesNotContain("kept in memory only", line.Split(';')[0]));
    }

    // 7 was pending when the disk filled; 8 is what the app scheduled afterwards (it could not
    // store it); 6 is an older timer that 7 replaced.
    [SkippableTheory]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(6, false)]
    public void Notify_mode_rings_the_alarm_pending_in_a_store_on_a_full_disk(int id, bool rings)
    {
        string folder = Unwritable("full disk");
        var looked = new List<string>();

        using var store = SqliteSettingsStore.OpenIn(folder, _log);
        int code = NotifyMode.Run(["--notify", id.ToString()], store, _log, name => { looked.Add(name); return null; }, null,
            new NotifyModeOptions(FindSessionBus: () => null, RetryFor: TimeSpan.Zero));

        // it went for the sound and the bus (neither exists here) instead of "nothing to ring"
        Assert.Equal(rings ? NotifyMode.NotificationFailed | NotifyMode.SoundFailed : NotifyMode.Success, code);
        Assert.Equal(rings ? ["voice_3"] : [], looked);
        Assert.Equal(!rings, _log.Lines.Any(line => line.Contains("no longer pending")));
    }

    public static TheoryData<string, string> NothingToRead => new()
    {
        { "FIFO", "settings.db is not a regular file" },
        { "path too long", "the path of the data folder is too long" },
    };

    [Theory]
    [MemberData(nameof(NothingToRead))]
    public async Task A_file_that_cannot_be_opened_at_all_leaves_a_store_in_memory_with_the_reason(string fault, string reason)
    {
        var temp = new TempFolder();
        _cleanup.Add(temp);
        string folder = temp.Path;
        if (fault == "FIFO")
            Run("mkfifo", Path.Combine(folder, SqliteSettingsStore.FileName));
        else
        {
            for (int i = 0; i < 3; i++)
                folder = Path.Combine(folder, new string((char)('a' + i), 200));
            Directory.CreateDirectory(folder);
        }

        // a FIFO must not hang the start
        using var store = await Task.Run(() => SqliteSettingsStore.OpenIn(folder, _log)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(reason, Told(store));
        store.SetInt("COLOR_SELECT", 2);
        Assert.Equal(2, store.GetInt("COLOR_SELECT", 0));
        Assert.Single(_log.Lines);
    }

    // A folder holding a store as the app leaves it (alarm on, a pending notification), then
    // made unwritable.
    private string Unwritable(string fault)
    {
        if (fault != "-wal is a folder")
            Skip.If(MountedFolder.Problem is not null, MountedFolder.Problem);
        string folder;
        switch (fault)
        {
            case "read-only mount":
                var source = new TempFolder();
                _cleanup.Add(source);
                Seed(source.Path);
                var view = MountedFolder.ReadOnlyView(source.Path);
                _cleanup.Add(view);
                folder = view.Path;
                break;
            case "full disk":
                // Seeded elsewhere and copied: the closed store's deleted -wal and -shm stay
                // allocated while a child that any test forked meanwhile still holds their
                // descriptors, and on this small disk they would come free after Fill.
                var seeded = new TempFolder();
                _cleanup.Add(seeded);
                Seed(seeded.Path);
                var disk = MountedFolder.Tmpfs(256 * 1024);
                _cleanup.Add(disk);
                File.Copy(seeded.File(SqliteSettingsStore.FileName), Path.Combine(disk.Path, SqliteSettingsStore.FileName));
                disk.Fill();
                folder = disk.Path;
                break;
            default:
                var temp = new TempFolder();
                _cleanup.Add(temp);
                Seed(temp.Path);
                Directory.CreateDirectory(temp.File(SqliteSettingsStore.FileName + "-wal"));
                folder = temp.Path;
                break;
        }
        Assert.False(File.Exists(Path.Combine(folder, SqliteSettingsStore.FileName + "-shm")));
        return folder;
    }

    private static void Seed(string folder)
    {
        using var store = SqliteSettingsStore.OpenIn(folder, new ListLog());
        store.SetInt("AlSwitchKey", 1);
        store.SetInt("CHARA_SELECT", 2);
        store.SetString("AlarmKey", "638501439090000000");
        // One above the pending id 7, so 8 is the id the next scheduled notification would get.
        store.SetInt(PendingNotificationStore.NextIdKey, 8);
        PendingNotificationStore.Write(store, new PendingNotification(7, DateTimeOffset.UtcNow, "起きて", "時間だよ！",
            "voice_3", "app_icon", SchedulerKind.At));
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(program, arguments);
        process.WaitForExit();
        // Fails the test here if the tool fails, instead of later with a misleading message.
        Assert.Equal(0, process.ExitCode);
    }
}
