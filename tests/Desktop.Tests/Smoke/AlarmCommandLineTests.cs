/*
 * Runs the built chara-alarm.dll as a child process and checks its exit code, both output streams
 * and the settings database it leaves. One test has no window, so the commands work on the
 * database themselves; the other first starts a window on the same folders and reads its log to
 * see the command arrive there. The data and runtime folders are shared by the commands of one
 * test, so each command builds on what the earlier ones stored, and the alarm ids in the
 * assertions depend on that order.
 */
using System.Diagnostics;
using CharaAlarm.App.Alarms;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Engine.Core;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// `chara-alarm alarm …` as a user types it: handed to the running window, or run on the store.
public sealed class AlarmCommandLineTests : IDisposable
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("chara-cli-");
    /// <summary>
    /// The window and the commands must get the same runtime folder, and a private one keeps them
    /// apart from the user's own session.
    /// </summary>
    readonly DirectoryInfo runtime = Directory.CreateTempSubdirectory("chara-cli-run-");

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs after each one; the window test has
    /// to stop its child process before it gets here.
    /// </summary>
    public void Dispose()
    {
        data.Delete(recursive: true);
        runtime.Delete(recursive: true);
    }

    (int Code, string Out, string Err) Alarm(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The data folder goes last: Alarm("next") runs `alarm next --data-dir <folder>`.
        // ArgumentList hands over each item as one argument, so no quoting is needed.
        foreach (var a in new[] { App, "alarm" }.Concat(args).Concat(["--data-dir", data.FullName]))
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        // the messages below are the English table's
        foreach (var k in new[] { "LC_ALL", "LC_MESSAGES" }) psi.Environment.Remove(k);
        // LC_ALL and LC_MESSAGES outrank LANG, so this setting counts only because they were
        // removed first.
        psi.Environment["LANG"] = "en_GB.UTF-8";
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that filled an unread pipe would block and
        // never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "alarm " + string.Join(" ", args) + " did not finish");
        return (p.ExitCode, output.Result, error.Result);
    }

    AlarmBook Book(SqliteSettingsStore store) => new(store, new ListLog(), new FakeTimeProvider());

    [Fact]
    public void Without_a_window_the_command_writes_the_store_and_a_bad_one_writes_nothing()
    {
        // The command prints the id of the new alarm. It is 2 because a fresh store already holds
        // alarm 1, which the next command switches off.
        Assert.Equal((0, "2\n", ""), Alarm("add", "6:30", "--days", "weekdays", "--voice", "2"));
        Assert.Equal(0, Alarm("off", "1").Code);
        // With alarm 1 off, only the 6:30 one can be next. The date and the UTC offset depend on
        // the day and the machine's time zone, so a pattern stands in for them.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT06:30:00[+-]\d\d:\d\d 2\n$", Alarm("next").Out);
        Assert.Matches(@"^\[.*""next"":""\d{4}-\d\d-\d\dT06:30:00[+-]\d\d:\d\d"".*\]\n$", Alarm("list", "--json").Out);
        Assert.Equal((0, "Usage: chara-alarm alarm remove ID\n", ""), Alarm("remove", "--help"));

        var db = Path.Combine(data.FullName, SqliteSettingsStore.FileName);
        // The file is compared byte for byte, so a refused command may not even rewrite the same
        // values. 06:60 fails on its minutes, which end at 59.
        var before = File.ReadAllBytes(db);
        var bad = Alarm("set", "2", "06:60");
        Assert.Equal(64, bad.Code);
        Assert.Equal("chara-alarm: alarm: bad time \"06:60\" (H:MM or HH:MM, 00:00-23:59)\n", bad.Err);
        Assert.Equal("", bad.Out);
        Assert.Equal(before, File.ReadAllBytes(db));

        Assert.Equal(64, Alarm().Code);
        Assert.Equal(before, File.ReadAllBytes(db));

        // The block closes the store before the next command opens the same database from another
        // process.
        using (var store = new SqliteSettingsStore(db, new ListLog()))
        {
            Assert.Equal([(1, false), (2, true)], Book(store).All().Select(a => (a.Id, a.Enabled)));
            Assert.Equal(AlarmDays.Weekdays, Book(store).Find(2)!.Days);
            Assert.Equal(1, Book(store).Find(2)!.Voice);
        }
        // Now both alarms are off, and `next` reports that by exit code 1 as well as by the word,
        // with nothing on stderr.
        Assert.Equal(0, Alarm("off", "2").Code);
        Assert.Equal((1, "none\n", ""), Alarm("next"));
    }

    [SkippableFact]
    public void A_running_window_takes_the_command_and_sets_its_alarm_at_once()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        // --quit-after ends the window by itself after 300 seconds, should the test process die
        // before its finally block runs.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // --verbose: the window's log lines on its terminal tell the steps apart
        foreach (var a in new[] { App, "--data-dir", data.FullName, "--quit-after", "300", "--verbose" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x!.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        using var window = Process.Start(psi)!;
        var log = new StringWriter();
        // The handler runs on another thread than the test, so writing and reading the log take
        // the same lock.
        window.ErrorDataReceived += (_, e) => { lock (log) log.WriteLine(e.Data); };
        window.BeginErrorReadLine();
        _ = window.StandardOutput.ReadToEndAsync();
        string Log() { lock (log) return log.ToString(); }
        bool WaitFor(Func<string, bool> seen)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!seen(Log()) && DateTime.UtcNow < deadline && !window.HasExited) Thread.Sleep(100);
            // Looks once more, since the line may have come in just as the wait ended by its
            // deadline or by the window's exit.
            return seen(Log());
        }
        try
        {
            // The command must meet a window that is up; sent too early, it could run on the bare
            // store and leave no trace in this log.
            Assert.True(WaitFor(l => l.Contains("データロード")), "the clock screen did not load");

            Assert.Equal((0, "2\n", ""), Alarm("add", "05:55", "--days", "weekdays"));
            // the window ran it: its log has the command and the alarm it set right after
            Assert.True(WaitFor(l => l.Contains("alarm command: add 05:55 --days weekdays")), "the window did not take the command");
            // Only the log from the command onwards counts, so a notification line from start-up
            // can't satisfy the check.
            var after = Log()[Log().IndexOf("alarm command: add", StringComparison.Ordinal)..];
            Assert.Contains("ローカル通知オン", after);
            Assert.Contains("2\t05:55\tweekdays\ton\t-\tvoice random\n", Alarm("list").Out);
            // Removing alarm 1 is refused with 64, and the refusal must not take the window down
            // with it.
            Assert.Equal(64, Alarm("remove", "1").Code);
            Assert.False(window.HasExited, "the window quit");
        }
        finally
        {
            // Runs on a failed assertion too; the window has to be gone before Dispose deletes the
            // folders it uses.
            if (!window.HasExited) window.Kill();
            window.WaitForExit(10_000);
        }

        // the window wrote it to its store
        using var store = new SqliteSettingsStore(Path.Combine(data.FullName, SqliteSettingsStore.FileName), new ListLog());
        Assert.Equal(new TimeSpan(5, 55, 0), Book(store).Find(2)!.Time);
    }
}
