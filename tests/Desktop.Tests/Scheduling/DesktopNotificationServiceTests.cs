/*
 * Checks what DesktopNotificationService leaves behind for an alarm: the commands it runs, the
 * systemd unit files it writes, the pending entry in the store and the lines it logs. A recording
 * runner answers in place of the real programs, and its answers decide whether the service picks
 * systemd, at or a timer in its own process. The clock is a fake one, so due times are fixed and
 * in-process rings happen when a test advances it. Services made in one test share store and
 * folders, which lets two of them stand for two processes.
 */
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using System.Diagnostics;
using System.Text.Json;
using CharaAlarm.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// <summary>
/// xUnit creates a new instance for each test case, so the store, folders, log and clock start
/// fresh.
/// </summary>
public sealed class DesktopNotificationServiceTests : IDisposable
{
    // 08:00 in Tokyo on 14 January; an alarm at 07:30 is 23 h 30 min ahead.
    private static readonly DateTimeOffset Now = new(2026, 1, 13, 23, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// In UTC the ring is due at 22:30 on 14 January, which is how the transient timer test sees
    /// it.
    /// </summary>
    private static readonly TimeSpan Delay = new(23, 30, 0);

    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTimeProvider _time = new(Now);

    public DesktopNotificationServiceTests()
    {
        // Must be set before a service is used: unit times, the description and at's stamp are in
        // local time.
        _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));
    }

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Systemd_alarm_is_an_enabled_persistent_timer_unit_at_the_local_due_time_that_starts_the_notify_mode()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var service = CreateService(runner);

        service.Schedule(Notification(7, Delay));

        Assert.True(service.CanFireWhileClosed);
        var unit = service.UnitBaseName;
        // The reload comes first so that systemd knows the new files before they are enabled.
        // restart, unlike start, also makes a timer that is already active take up its new time.
        Assert.Equal(
            [["systemctl", "--user", "daemon-reload"], ["systemctl", "--user", "enable", unit + ".timer"], ["systemctl", "--user", "restart", unit + ".timer"],
             ["systemctl", "--user", "enable", unit + "-wake.timer"], ["systemctl", "--user", "restart", unit + "-wake.timer"]],
            runner.Actions.Select(a => a.Vector));
        // the machine is woken a minute early by a timer of its own, so the alarm's timer is on time
        var wake = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, unit + "-wake.timer"));
        // The ring is at 07:30:00. The alarm's timer starts 3 seconds ahead of it, at 07:29:57,
        // and the wake timer another 60 seconds earlier, at 07:28:57.
        Assert.Contains("\nOnCalendar=2026-01-15 07:28:57 Asia/Tokyo\n", wake);
        Assert.Contains("\nWakeSystem=true\n", wake);
        Assert.DoesNotContain("WakeSystem", File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, unit + ".timer")));
        var timer = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, unit + ".timer"));
        // started a few seconds ahead of the ring, which its run waits for
        Assert.Contains("\nOnCalendar=2026-01-15 07:29:57 Asia/Tokyo\n", timer);
        Assert.Contains("\nDescription=CharaAlarm alarm 07:30\n", timer);
        Assert.Contains("\nPersistent=true\n", timer);
        Assert.Contains("\nWantedBy=timers.target\n", timer);
        var service_ = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, unit + ".service"));
        Assert.Contains("\nWorkingDirectory=/\n", service_);
        // a stamp older than the due time: a time missed while the machine was off fires at the next boot
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(_files.Systemd.TimerStampFolder, "stamp-" + unit + ".timer")) <= Now.UtcDateTime);

        // The command line carries the id but none of the texts, so the entry has to hold what the
        // later run shows and plays.
        using var pending = JsonDocument.Parse(_store.GetString("__notify.pending", ""));
        var root = pending.RootElement;
        Assert.Equal(7, root.GetProperty("id").GetInt32());
        Assert.Equal(Now + Delay, root.GetProperty("dueUtc").GetDateTimeOffset());
        Assert.Equal("起きて", root.GetProperty("title").GetString());
        Assert.Equal("時間だよ！", root.GetProperty("message").GetString());
        Assert.Equal("voice_3", root.GetProperty("soundName").GetString());
        Assert.Equal("app_icon", root.GetProperty("largeIcon").GetString());
        // This is the notification's DailyAt, a local time of day, kept beside the UTC instant.
        Assert.Equal("07:30:00", root.GetProperty("dailyAt").GetString());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_service_line_holds_exactly_the_checked_path_folder_and_id_escaped_for_systemd()
    {
        var service = CreateService(RecordingCommandRunner.WithSystemd());
        service.Schedule(Notification(7, Delay));

        var text = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, service.UnitBaseName + ".service"));
        // Single fails on a second ExecStart line as well as on a missing one.
        var exec = text.Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        // \ " $ and % escaped; every word quoted, so blanks and quotes stay inside their word
        Assert.Equal(
            // systemd takes no quote in a program's path: env starts it
            "ExecStart=\"/usr/bin/env\" \"" + _files.Root + "/chara alarm's\" \"--notify\" \"7\" \"--alarm\" \"1\" \"--data-dir\" \""
            + _files.Root + "/data $$HOME $${PATH} %%h \\\"dq\\\" \\\\ `x` 'q' $$(id)\"",
            exec);
    }

    [Fact]
    public void A_changed_alarm_replaces_the_unit_and_switching_off_removes_it()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var service = CreateService(runner);
        // Worked out once for both alarms: the unit's name does not contain the notification id,
        // so id 8 takes over the files of id 7.
        var timerPath = Path.Combine(_files.Systemd.UnitFolder, service.UnitBaseName + ".timer");
        service.Schedule(Notification(7, Delay));

        service.CancelAll();
        service.Schedule(Notification(8, Delay + TimeSpan.FromMinutes(15)));
        // Fifteen minutes more moves the ring to 07:45:00, and the 3 second lead gives 07:44:57.
        Assert.Contains("OnCalendar=2026-01-15 07:44:57 Asia/Tokyo", File.ReadAllText(timerPath));
        Assert.Contains("\"--notify\" \"8\"", File.ReadAllText(Path.ChangeExtension(timerPath, ".service")));

        var before = runner.Actions.Count;
        // Called twice on purpose. The second call finds no pending entry and runs nothing, so the
        // list below holds a single withdrawal.
        service.CancelAll();
        service.CancelAll();

        Assert.Equal(
            [["systemctl", "--user", "disable", "--now", service.UnitBaseName + ".timer"],
             ["systemctl", "--user", "disable", "--now", service.UnitBaseName + "-wake.timer"], ["systemctl", "--user", "daemon-reload"]],
            runner.Actions.Skip(before).Select(a => a.Vector));
        Assert.False(File.Exists(timerPath));
        Assert.False(File.Exists(Path.ChangeExtension(timerPath, ".service")));
        // Cancelling stores an empty text and does not remove the key; the default "missing" would
        // show the difference.
        Assert.Equal("", _store.GetString("__notify.pending", "missing"));
    }

    // The window withdraws the timer as its own ring starts, the second the timer fires: the
    // timer's run must already find nothing to ring, or both would ring.
    [Theory]
    [InlineData("systemd")]
    [InlineData("transient")]
    [InlineData("at")]
    public void Cancelling_clears_the_pending_entry_before_any_timer_is_withdrawn(string kind)
    {
        var runner = kind == "at" ? RecordingCommandRunner.WithAtd() : RecordingCommandRunner.WithSystemd();
        var service = CreateService(runner);
        service.Schedule(Notification(7, Delay));
        // With this scheduler in the entry, CancelAll takes the path for transient timers,
        // although the timer was set up from unit files.
        if (kind == "transient")   // as stored where the unit folder could not be written
            PendingNotificationStore.Write(_store, PendingNotificationStore.Read(_store, _log)! with { Scheduler = SchedulerKind.SystemdUser });
        var seen = new List<string>();
        // Notes the entry's content at the moment of each command. A cleared entry gives
        // "systemctl: " with nothing after the blank, while one still stored would end in its
        // JSON.
        runner.OnCall = call => seen.Add(call.FileName + ": " + _store.GetString("__notify.pending", "missing"));

        service.CancelAll();

        // Assert.All passes on an empty list, so this makes sure commands were seen at all.
        Assert.NotEmpty(seen);
        Assert.All(seen, line => Assert.EndsWith(": ", line));
    }

    [Fact]
    public void A_later_process_cancels_the_timer_an_earlier_one_scheduled()
    {
        // The two services share the store but not the runner, so the second knows of the timer
        // through the stored entry alone.
        CreateService(RecordingCommandRunner.WithSystemd()).Schedule(Notification(3, Delay));

        var next = RecordingCommandRunner.WithSystemd();
        var later = CreateService(next);
        later.CancelAll();

        Assert.Equal(["systemctl", "--user", "disable", "--now", later.UnitBaseName + ".timer"], next.Actions[0].Vector);
        // Cancelling goes by the stored scheduler and does not probe for one first.
        Assert.DoesNotContain(next.Calls, c => c.Arguments.Contains("show"));
        Assert.False(File.Exists(Path.Combine(_files.Systemd.UnitFolder, later.UnitBaseName + ".timer")));
    }

    [Fact]
    public void Where_the_unit_folder_cannot_be_written_a_transient_timer_gets_the_command_with_its_dollars_escaped()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        // A plain file where the parent folder should be makes creating the unit folder fail even
        // for root, whom permissions would not stop.
        File.WriteAllText(Path.Combine(_files.Root, "not-a-folder"), "");
        var folders = new SystemdUserFolders(Path.Combine(_files.Root, "not-a-folder", "user"), _files.Systemd.TimerStampFolder);
        var service = new DesktopNotificationService(_store, _log, _time, _files.Executable, _files.DataDir, runner, () => "unix:path=/tmp/bus", folders);

        service.Schedule(Notification(7, Delay));

        // The transient unit's name carries the id, and its time is in UTC: 22:29:57 is 07:29:57
        // in Tokyo. The "--" ends systemd-run's own options, so --notify goes to the app. Single
        // shows that no wake timer is made on this path.
        Assert.Equal(
            [
                "systemd-run", "--user", "--unit=io.github.charaalarm.CharaAlarm-notify-7",
                "--on-calendar=2026-01-14 22:29:57 UTC",
                "--timer-property=AccuracySec=10ms", "--timer-property=RemainAfterElapse=no", "--collect",
                "--working-directory=/",
                "--", _files.Executable, "--notify", "7", "--alarm", "1", "--data-dir",
                // systemd-run expands $VAR and ${VAR} but not % specifiers
                _files.Root + "/data $$HOME $${PATH} %h \"dq\" \\ `x` 'q' $$(id)",
            ],
            Assert.Single(runner.Actions).Vector);
        // The write error is the one line logged. The alarm can still ring while the app is
        // closed, so there is no in-process notice.
        Assert.StartsWith("Error : cannot write the alarm timer unit", Assert.Single(_log.Lines));
        Assert.Equal("systemdUser", JsonDocument.Parse(_store.GetString("__notify.pending", "")).RootElement.GetProperty("scheduler").GetString());

        service.CancelAll();
        // A transient timer has no unit file to disable, so it is just stopped, by the name built
        // from the stored id.
        Assert.Equal(["systemctl", "--user", "stop", "io.github.charaalarm.CharaAlarm-notify-7.timer"], runner.Actions.Last().Vector);
    }

    [Theory]
    [InlineData(23, 30, 0, "202601150730")]
    [InlineData(23, 30, 20, "202601150731")] // at counts whole minutes: rounded up, never early
    public void At_job_runs_at_the_due_local_minute_and_atrm_removes_it(int hours, int minutes, int seconds, string stamp)
    {
        var runner = RecordingCommandRunner.WithAtd();
        var service = CreateService(runner);

        service.Schedule(Notification(7, new TimeSpan(hours, minutes, seconds)));

        Assert.True(service.CanFireWhileClosed);
        var at = Assert.Single(runner.Actions);
        Assert.Equal(["at", "-M", "-t", stamp], at.Vector);
        // the job changes to the folder at was called from: one that always exists
        Assert.Equal("/", at.WorkingDirectory);
        // The command names no job number, so it has to be read from at's answer. It is stored
        // because atrm needs it, perhaps in a later process.
        Assert.Equal(42, JsonDocument.Parse(_store.GetString("__notify.pending", "")).RootElement.GetProperty("atJob").GetInt32());

        service.CancelAll();

        Assert.Equal(["atrm", "42"], runner.Actions.Last().Vector);
        Assert.Equal("", _store.GetString("__notify.pending", "missing"));
    }

    [Fact]
    public void At_job_command_gives_the_executable_exactly_its_arguments_whatever_the_paths_hold()
    {
        var runner = RecordingCommandRunner.WithAtd();
        CreateService(runner).Schedule(Notification(7, Delay));
        var script = Assert.Single(runner.Actions).StandardInput!;

        // at hands its input to /bin/sh; run it the same way.
        using (var shell = Process.Start(new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, UseShellExecute = false })!)
        {
            shell.StandardInput.Write(script);
            // End of input tells sh that the script is complete; without it the shell would wait
            // for more.
            shell.StandardInput.Close();
            Assert.True(shell.WaitForExit(10_000));
            Assert.Equal(0, shell.ExitCode);
        }

        // The executable writes one argument per line, so a word that was split or expanded by the
        // shell would show as an extra or changed line.
        Assert.Equal(["--notify", "7", "--alarm", "1", "--data-dir", _files.DataDir], File.ReadAllLines(_files.ReceivedArgsFile));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_stored_at_job_number_that_is_not_positive_never_reaches_atrm(int job)
    {
        // Written straight into the store, as scheduling would not give such a number. As an
        // argument, "-5" would look like an option to atrm. The entry is still cleared.
        PendingNotificationStore.Write(_store, new PendingNotification(7, Now, "t", "m", "voice_3", "app_icon", SchedulerKind.At, job));
        var runner = RecordingCommandRunner.WithAtd();

        CreateService(runner).CancelAll();

        Assert.DoesNotContain(runner.Calls, c => c.FileName == "atrm");
        Assert.Equal("", _store.GetString("__notify.pending", "missing"));
    }

    /// <summary>
    /// The flag says whether there is a session bus address. In the first case there is one, but
    /// neither systemctl nor pgrep finds anything; in the second systemd would answer, but the
    /// address is missing. The text just names the case in the test report.
    /// </summary>
    public static TheoryData<string, bool> NoOutOfProcessRing => new()
    {
        { "no scheduler", true },
        { "no session bus", false },
    };

    [Theory]
    [MemberData(nameof(NoOutOfProcessRing))]
    public void Without_scheduler_or_bus_it_rings_in_process_and_says_so_once(string _, bool sessionBus)
    {
        var runner = sessionBus
            ? new RecordingCommandRunner { Answers = { ["systemctl"] = new CommandResult(1, "", "Failed to connect to bus\n"), ["pgrep"] = new CommandResult(1, "", "") } }
            : RecordingCommandRunner.WithSystemd();
        var service = CreateService(runner, sessionBus ? "unix:path=/run/user/1000/bus" : null);

        service.Schedule(Notification(7, Delay));

        Assert.False(service.CanFireWhileClosed);
        Assert.Empty(runner.Actions);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith(DesktopNotificationService.InProcessOnlyLine, line);
        Assert.Equal(7, JsonDocument.Parse(_store.GetString("__notify.pending", "")).RootElement.GetProperty("id").GetInt32());

        // Stops one second short of the due time. The 3 second lead of the systemd timers does not
        // apply in process: the start comes with the last second.
        _time.Advance(Delay - TimeSpan.FromSeconds(1));
        Assert.Empty(runner.Actions);
        _time.Advance(TimeSpan.FromSeconds(1));
        var start = Assert.Single(runner.Actions);
        // The ring is started without waiting for its end, so it does not hold up the app.
        Assert.False(start.Waited);
        // The arguments go to the executable directly, with no shell or systemd between, so the
        // data folder appears unescaped.
        Assert.Equal([_files.Executable, "--notify", "7", "--alarm", "1", "--data-dir", _files.DataDir], start.Vector);
    }

    [Fact]
    public void CancelAll_stops_the_in_process_timer()
    {
        var runner = new RecordingCommandRunner();
        var service = CreateService(runner);
        service.Schedule(Notification(7, Delay));

        service.CancelAll();
        // Goes a minute past the due time, so a timer that was still armed would have started the
        // ring.
        _time.Advance(Delay + TimeSpan.FromMinutes(1));

        Assert.Empty(runner.Actions);
        Assert.Equal("", _store.GetString("__notify.pending", "missing"));
    }

    [Fact]
    public void A_user_manager_probe_cut_off_by_the_time_limit_is_tried_again_before_the_alarm_stays_in_the_window()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var answered = runner.Answers["systemctl"];
        var probes = 0;
        // OnCall runs before the answer is looked up, so swapping the answer here affects the very
        // call being made. The first probe times out and the second gets the normal reply.
        runner.OnCall = c =>
        {
            if (c.FileName == "systemctl" && c.Arguments.Contains("--property=Version"))
                runner.Answers["systemctl"] = ++probes == 1 ? new CommandResult(CommandResult.TimedOut, "", "systemctl: timed out after 10 s") : answered;
        };

        // Nothing is scheduled here: reading the property is enough to make the service probe.
        Assert.True(CreateService(runner).CanFireWhileClosed);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void A_failing_systemctl_falls_back_to_in_process_and_logs_why()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        runner.Answers["systemctl"] = new CommandResult(0, "Version=252\n", "");
        var service = CreateService(runner);
        // Settles the choice of systemd while systemctl still answers. Without this read the probe
        // itself would meet the failure below, and another path would be tested.
        Assert.True(service.CanFireWhileClosed);
        runner.Answers["systemctl"] = new CommandResult(1, "", "Failed to enable unit: Access denied\n");

        service.Schedule(Notification(7, Delay));

        Assert.False(service.CanFireWhileClosed);
        // The cause is logged first, then its consequence for the user.
        Assert.Equal(
            ["Error : systemctl daemon-reload: Failed to enable unit: Access denied", DesktopNotificationService.InProcessOnlyLine + "the systemd user timer could not be created"],
            _log.Lines);
        Assert.Equal("inProcess", JsonDocument.Parse(_store.GetString("__notify.pending", "")).RootElement.GetProperty("scheduler").GetString());
        // A timer file left behind could be loaded later and ring beside the in-process timer.
        Assert.False(File.Exists(Path.Combine(_files.Systemd.UnitFolder, service.UnitBaseName + ".timer")));
    }

    [Fact]
    public void An_executable_path_that_is_not_an_existing_absolute_file_is_never_scheduled()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        // A bare program name is not an absolute path, whatever a search of PATH would find.
        var service = new DesktopNotificationService(_store, _log, _time, "chara-alarm", null, runner, () => "unix:path=/tmp/bus");

        service.Schedule(Notification(7, Delay));
        // Reaching the due time shows that the in-process timer does not start it either. Calls,
        // unlike Actions, would also hold probes, so the path is turned down before a scheduler is
        // looked for.
        _time.Advance(Delay);

        Assert.False(service.CanFireWhileClosed);
        Assert.Empty(runner.Calls);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Ids_are_fresh_across_processes_sharing_the_store()
    {
        var first = CreateService(new RecordingCommandRunner());
        var second = CreateService(new RecordingCommandRunner());

        // The second service has to continue after the two ids the first one took; a counter kept
        // in memory would start over and repeat one.
        int[] ids = [first.NextId(), first.NextId(), second.NextId()];

        Assert.Equal(3, ids.Distinct().Count());
    }

    /// <summary>
    /// A null address stands for a session without a bus.
    /// </summary>
    private DesktopNotificationService CreateService(RecordingCommandRunner runner, string? sessionBus = "unix:path=/run/user/1000/bus") =>
        new(_store, _log, _time, _files.Executable, _files.DataDir, runner, () => sessionBus, _files.Systemd);

    /// <summary>
    /// DailyAt follows the delay, so the time of day fits the due instant: the usual delay gives
    /// 07:30, and 15 minutes more gives 07:45.
    /// </summary>
    private static LocalNotification Notification(int id, TimeSpan delay) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at 2026/01/14 8:00:00",
        MissedMessage: "07:30のアラーム、鳴らせなかったよ", DailyAt: new TimeSpan(7, 30, 0) + (delay - Delay));
}
