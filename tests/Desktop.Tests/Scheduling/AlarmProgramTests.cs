/*
 * Checks that a scheduled alarm keeps pointing at a program that can be started, using real unit
 * files in a test folder but a recorded systemctl and a fake clock. A test typically schedules
 * through one DesktopNotificationService, changes what is on disk, then calls CheckProgram on a
 * second one, which stands for the app's next start. Both share the store, the data folder and the
 * unit folder, so the second finds what the first left. The results are read from the unit text,
 * the stored JSON entry and the recorded commands.
 */
using System.Text.Json;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The program an alarm timer starts, across a moved build folder, an installation and the
/// units an earlier version named otherwise.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AlarmProgramTests : IDisposable
{
    /// <summary>
    /// 23:00 UTC is 08:00 on 14 January in Tokyo, the zone set in the constructor. Adding Delay
    /// gives 07:30 on the 15th, which agrees with the DailyAt of the test notification; change one
    /// and the others have to follow.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 1, 13, 23, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Delay = new(23, 30, 0);

    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTimeProvider _time = new(Now);

    public AlarmProgramTests() => _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Creates a folder holding an executable chara-alarm script and returns the script's path.
    /// Setting a Unix file mode throws on Windows, one reason the class is marked unsupported
    /// there.
    /// </summary>
    string Build(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_files.Root, name)).FullName;
        var program = Path.Combine(folder, "chara-alarm");
        File.WriteAllText(program, "#!/bin/sh\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return program;
    }

    /// <summary>
    /// Every call makes a new service over the same store, clock and folders, so only the program
    /// path, the runner and the installed flag differ between two starts of the app.
    /// </summary>
    DesktopNotificationService Service(string program, RecordingCommandRunner runner, bool installed = false) =>
        new(_store, _log, _time, program, _files.DataDir, runner, () => "unix:path=/run/user/1000/bus", _files.Systemd) { ProgramIsInstalled = installed };

    /// <summary>
    /// The unit's base name does not depend on the program path, so a service made for one build
    /// can read the unit written by another.
    /// </summary>
    string ServiceUnit(DesktopNotificationService s) => File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, s.UnitBaseName + ".service"));

    /// <summary>
    /// Single also fails the test when a unit has no ExecStart line or more than one.
    /// </summary>
    static string Exec(string unit) => unit.Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));

    /// <summary>
    /// Needs a pending entry with a program property; GetProperty throws when it is absent, so call
    /// this only after something was scheduled.
    /// </summary>
    string? StoredProgram() => JsonDocument.Parse(_store.GetString(PendingNotificationStore.PendingKey, "")).RootElement.GetProperty("program").GetString();

    [Fact]
    public void A_moved_build_folder_gets_its_alarm_rewritten_to_the_new_program_at_the_next_start()
    {
        var before = Build("build");
        Service(before, RecordingCommandRunner.WithSystemd()).Schedule(Notification(7, Delay));
        Assert.Contains("ConditionFileIsExecutable=" + before + "\n", ServiceUnit(Service(before, new RecordingCommandRunner())));

        // Moving the folder takes the program along: the path in the unit is now dead while the
        // same file exists under the new one.
        Directory.Move(Path.GetDirectoryName(before)!, Path.Combine(_files.Root, "moved"));
        var after = Path.Combine(_files.Root, "moved", "chara-alarm");
        var runner = RecordingCommandRunner.WithSystemd();
        var next = Service(after, runner);

        // Null means no alarm was missed: the clock has not moved, so the ring time is still 23.5
        // hours ahead.
        Assert.Null(next.CheckProgram());

        var unit = ServiceUnit(next);
        Assert.Equal("ExecStart=\"" + after + "\" \"--notify\" \"7\" \"--alarm\" \"1\" \"--data-dir\" " + SystemdUnitText.UnitFileWord(_files.DataDir), Exec(unit));
        Assert.Contains("ConditionFileIsExecutable=" + after + "\n", unit);
        Assert.Equal(after, StoredProgram());
        // Rewriting the files is not enough, because a running systemd keeps the timer it has
        // loaded until it is told otherwise.
        Assert.Contains(["systemctl", "--user", "restart", next.UnitBaseName + ".timer"], runner.Actions.Select(a => a.Vector));
        Assert.Contains("Alarm timer set again for " + after, string.Join("\n", _log.Lines));
    }

    [Fact]
    public void A_build_that_still_exists_keeps_its_alarm_and_an_installed_app_takes_it_over()
    {
        var other = Build("other");
        Service(other, RecordingCommandRunner.WithSystemd()).Schedule(Notification(7, Delay));
        var mine = Build("mine");

        // The other build is still on disk, so a second build must neither run an action nor
        // change the stored program.
        var untouched = new RecordingCommandRunner();
        Assert.Null(Service(mine, untouched).CheckProgram());
        Assert.Empty(untouched.Actions);
        Assert.Equal(other, StoredProgram());

        var launcher = Build("bin");
        // The other build still exists here too; the installed flag alone makes this start take
        // the alarm over.
        Assert.Null(Service(launcher, RecordingCommandRunner.WithSystemd(), installed: true).CheckProgram());
        Assert.Equal(launcher, StoredProgram());
        Assert.StartsWith("ExecStart=\"" + launcher + "\"", Exec(ServiceUnit(Service(launcher, new RecordingCommandRunner()))));
    }

    [Fact]
    public void An_alarm_whose_time_passed_while_its_program_was_gone_is_reported_and_left_to_the_app()
    {
        var before = Build("build");
        Service(before, RecordingCommandRunner.WithSystemd()).Schedule(Notification(7, Delay));
        Directory.Delete(Path.GetDirectoryName(before)!, true);
        // One hour past the ring time, 24.5 hours after scheduling, so the timer can no longer be
        // set for this occurrence.
        _time.Advance(Delay + TimeSpan.FromHours(1));

        var runner = RecordingCommandRunner.WithSystemd();
        var due = Service(Build("rebuilt"), runner).CheckProgram();

        // The missed ring time is returned for the caller to act on, and no systemctl action is
        // taken.
        Assert.Equal(Now + Delay, due);
        Assert.Empty(runner.Actions);
    }

    [Fact]
    public void Units_an_earlier_version_named_otherwise_are_read_and_replaced_by_ours()
    {
        // what an earlier version left: its unit pair, and a pending entry without the program
        var old = Build("old");
        var olderName = DesktopNotificationService.UnitName(_files.DataDir, DesktopNotificationService.OlderUnitPrefix);
        Directory.CreateDirectory(_files.Systemd.UnitFolder);
        File.WriteAllText(Path.Combine(_files.Systemd.UnitFolder, olderName + ".timer"), SystemdUnitText.Timer("2026-01-15 07:30:00 Asia/Tokyo", "07:30"));
        File.WriteAllText(Path.Combine(_files.Systemd.UnitFolder, olderName + ".service"),
            "[Unit]\nDescription=CharaAlarm alarm notification\n\n[Service]\nType=oneshot\nWorkingDirectory=/\nExecStart="
            + string.Join(" ", new[] { old, "--notify", "7" }.Select(SystemdUnitText.UnitFileWord)) + "\n");
        // Scheduling under the current unit name has to remove the older timer as well, since both
        // would fire at 07:30.
        var seed = Service(old, RecordingCommandRunner.WithSystemd());
        seed.Schedule(Notification(7, Delay));
        Assert.False(File.Exists(Path.Combine(_files.Systemd.UnitFolder, olderName + ".timer")), "the older timer would ring a second time");

        // once more by hand, with the entry as the earlier version stored it
        File.WriteAllText(Path.Combine(_files.Systemd.UnitFolder, olderName + ".timer"), "");
        File.WriteAllText(Path.Combine(_files.Systemd.UnitFolder, olderName + ".service"),
            "[Service]\nExecStart=" + string.Join(" ", new[] { old, "--notify", "7" }.Select(SystemdUnitText.UnitFileWord)) + "\n");
        // With the current pair deleted, only the older unit is left to be found.
        File.Delete(Path.Combine(_files.Systemd.UnitFolder, seed.UnitBaseName + ".service"));
        File.Delete(Path.Combine(_files.Systemd.UnitFolder, seed.UnitBaseName + ".timer"));
        // Cuts the program property out of the raw JSON. The match needs a comma before the
        // property and the same escaping as the serializer; if either changes, the replace does
        // nothing and the entry keeps its program.
        var entry = JsonDocument.Parse(_store.GetString(PendingNotificationStore.PendingKey, "")).RootElement.ToString()
            .Replace(",\"program\":" + JsonSerializer.Serialize(old), "", StringComparison.Ordinal);
        _store.SetString(PendingNotificationStore.PendingKey, entry);
        // Confirms the setup before the real check: the service recognises the alarm as held by
        // the older timer.
        Assert.Equal("systemd timer unit " + olderName + ".timer", seed.WhatIsScheduled()!.Value.Holder);
        // The old program has to be gone, as a build that still exists keeps its alarm.
        Directory.Delete(Path.GetDirectoryName(old)!, true);

        var runner = RecordingCommandRunner.WithSystemd();
        var now = Build("new");
        Assert.Null(Service(now, runner).CheckProgram());

        // Disabling with --now both removes the enable link and stops the loaded timer, so the
        // older one cannot ring beside its replacement.
        Assert.Contains(runner.Actions, a => a.Vector[..4].SequenceEqual(["systemctl", "--user", "disable", "--now"]) && a.Vector.Contains(olderName + ".timer"));
        Assert.False(File.Exists(Path.Combine(_files.Systemd.UnitFolder, olderName + ".service")));
        Assert.StartsWith("ExecStart=\"" + now + "\"", Exec(ServiceUnit(seed)));
    }

    /// <summary>
    /// The second path holds a space, quotes, a backslash, dollar signs and percent signs, which
    /// systemd treats specially in ExecStart. Each has to survive writing and reading unchanged, or
    /// the program would be looked for under a wrong path.
    /// </summary>
    [Theory]
    [InlineData("/home/u/.local/bin/chara-alarm")]
    [InlineData("/tmp/chara alarm's \"build\" \\ $HOME ${PATH} %h 100%/chara-alarm")]
    public void The_program_is_read_back_from_the_unit_as_it_was_written(string program)
    {
        var words = SystemdUnitText.ReadUnitFileWords(string.Join(" ", new[] { program, "--notify", "7" }.Select(SystemdUnitText.UnitFileWord)));
        Assert.Equal([program, "--notify", "7"], words);
    }

    [Fact]
    public void Withdrawing_an_alarm_without_a_running_manager_leaves_no_enable_link_behind()
    {
        var program = Build("build");
        var service = Service(program, RecordingCommandRunner.WithSystemd());
        service.Schedule(Notification(7, Delay));
        // what `systemctl enable` made
        var wants = Directory.CreateDirectory(Path.Combine(_files.Systemd.UnitFolder, "timers.target.wants")).FullName;
        var link = Path.Combine(wants, service.UnitBaseName + ".timer");
        File.CreateSymbolicLink(link, Path.Combine(_files.Systemd.UnitFolder, service.UnitBaseName + ".timer"));

        var noManager = new RecordingCommandRunner();
        // With systemctl failing, nothing else removes the link, so CancelAll has to delete it
        // along with the two unit files.
        noManager.Answers["systemctl"] = new CommandResult(1, "", "Failed to connect to bus: No medium found\n");
        Service(program, noManager).CancelAll();

        // Folders are filtered out, so an empty timers.target.wants may stay. A link whose target
        // is gone is not a directory and still counts as left behind.
        var left = Directory.EnumerateFileSystemEntries(_files.Systemd.UnitFolder, "*", SearchOption.AllDirectories).Where(f => !Directory.Exists(f)).ToList();
        Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
    }

    /// <summary>
    /// The id ends up as the word after --notify in the unit. DailyAt is fixed at 07:30, so pass a
    /// delay that lands on that time in Tokyo.
    /// </summary>
    private static LocalNotification Notification(int id, TimeSpan delay) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at 2026/01/14 8:00:00",
        MissedMessage: "07:30のアラーム、鳴らせなかったよ", DailyAt: new TimeSpan(7, 30, 0));
}
