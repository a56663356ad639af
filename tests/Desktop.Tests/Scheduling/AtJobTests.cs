/*
 * Schedules a notification through DesktopNotificationService with the real at and atd, then waits
 * for the test executable to record the arguments it got. StartPrivateAtd has to come first: it
 * sets _atd, whose process id InNamespaceRunner uses to enter the daemon's mount namespace. The
 * test needs root and four system programs, and is skipped without them.
 */
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using System.Diagnostics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The at job for real: an atd of the test's own, in a mount namespace with a private spool
/// and under another process name, so no other test (or app) on this machine sees it or its jobs.
public sealed class AtJobTests : IDisposable
{
    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Stays null when the test is skipped before the daemon starts, which Dispose allows for.
    /// </summary>
    private Process? _atd;

    public void Dispose()
    {
        // The daemon is stopped before _files is disposed, because its spool and pid file lie
        // under _files.Root.
        if (_atd is not null)
        {
            try { if (!_atd.HasExited) { _atd.Kill(); _atd.WaitForExit(5000); } } catch (InvalidOperationException) { }
            _atd.Dispose();
        }
        _files.Dispose();
    }

    [SkippableFact]
    public void The_at_job_rings_with_the_exact_arguments_when_the_app_was_started_in_a_folder_deleted_since()
    {
        Skip.If(!OperatingSystem.IsLinux() || SessionBus.CurrentUserId() != 0, "needs root (a private mount namespace for atd's spool)");
        var missing = new[] { "/usr/sbin/atd", "/usr/bin/at", "/usr/bin/unshare", "/usr/bin/nsenter" }.Where(p => !File.Exists(p)).ToArray();
        Skip.If(missing.Length > 0, "needs " + string.Join(", ", missing) + " (Debian: at, util-linux)");
        StartPrivateAtd();

        // The service chooses its scheduler from what the runner answers: systemctl fails and
        // pgrep finds the private atd, which leaves at.
        var service = new DesktopNotificationService(_store, _log, TimeProvider.System, _files.Executable, _files.DataDir,
            new InNamespaceRunner(_atd!.Id, Path.Combine(_files.Root, "started-here")), () => "unix:path=/tmp/no-bus-needed", _files.Systemd);
        Assert.Equal(SchedulerKind.At, service.Scheduler);
        // at counts whole minutes: the job runs at the start of the next one
        service.Schedule(Notification(service.NextId(), TimeSpan.FromSeconds(1)));
        // An at call that failed shows here at once, not as a 90 second wait.
        Assert.True(_log.Lines.Count == 0, string.Join("\n", _log.Lines));

        // The wait can pass a minute: asked at 12:00:59.5, the ring is due at 12:01:00.5 and is
        // rounded up to 12:02:00.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(90) && !File.Exists(_files.ReceivedArgsFile))
            Thread.Sleep(250);
        Assert.True(File.Exists(_files.ReceivedArgsFile), "the at job did not run within 90 s");
        // The file exists as soon as the executable opens it, so it gets a moment to finish
        // writing.
        Thread.Sleep(300);
        Assert.Equal(["--notify", "1", "--alarm", "1", "--data-dir", _files.DataDir], File.ReadAllLines(_files.ReceivedArgsFile));
    }

    private void StartPrivateAtd()
    {
        var root = Path.Combine(_files.Root, "atd");
        foreach (var folder in new[] { "jobs", "spool", "run" })
            Directory.CreateDirectory(Path.Combine(root, folder));
        // atd's own rules for its spool: daemon's, sticky, group-writable, with its job counter
        var sequence = Path.Combine(root, "jobs", ".SEQ");
        // The counter file has to exist before chown and chmod name it.
        File.WriteAllText(sequence, "");
        Run("chown", "daemon:daemon", Path.Combine(root, "jobs"), Path.Combine(root, "spool"), sequence);
        Run("chmod", "600", sequence);
        Run("chmod", "1770", Path.Combine(root, "jobs"), Path.Combine(root, "spool"));
        var named = Path.Combine(root, "chara-test-atd");
        // Linux names a process after the path it was executed by, so a link is enough to give
        // this atd another name.
        File.CreateSymbolicLink(named, "/usr/sbin/atd");
        // The root folder arrives as $1. The mounts come before atd so that it finds the private
        // folders at its usual paths. exec and -f keep atd in the process started here, so _atd.Id
        // is the daemon's own id.
        var script = "mount --bind \"$1/jobs\" /var/spool/cron/atjobs && mount --bind \"$1/spool\" /var/spool/cron/atspool"
            + " && mount --bind \"$1/run\" /run && exec \"$1/chara-test-atd\" -f";
        _atd = Process.Start(new ProcessStartInfo("unshare", ["--mount", "--propagation", "private", "/bin/sh", "-c", script, "sh", root])
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        var clock = Stopwatch.StartNew();
        // The private run folder is mounted over /run, so atd's pid file appears here once the
        // daemon is up.
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists(Path.Combine(root, "run", "atd.pid")))
        {
            // Where mounting is refused, the script ends early and the test is skipped with its
            // message. Reading the error stream to its end does not block for long, as the process
            // is gone.
            Skip.If(_atd.HasExited, "atd could not be started in a private namespace: " + _atd.StandardError.ReadToEnd());
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Waits for the program, so ownership and modes are set before atd looks at its spool.
    /// </summary>
    private static void Run(string program, params string[] arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(program, arguments) { UseShellExecute = false })!;
        p.WaitForExit(10_000);
    }

    /// Runs at and atrm inside the private atd's namespace, from a working folder that no longer
    /// exists unless the caller names one (the app's own folder may be deleted after it started);
    /// reports that private atd to the probe.
    private sealed class InNamespaceRunner(int atdPid, string deletedFolder) : ICommandRunner
    {
        /// <summary>
        /// $0 is the folder to delete and $1 the wanted working folder, or empty. The shell makes
        /// the folder, enters it and removes it, so it stands in a folder that is gone. With "/" as
        /// $1 it then moves there. shift drops $1, leaving the program and its arguments for exec.
        /// </summary>
        private const string FromDeletedFolder =
            "mkdir -p \"$0\" && cd \"$0\" && rmdir \"$0\" && { [ -z \"$1\" ] || cd \"$1\"; } && shift && exec \"$@\"";
        private readonly ProcessCommandRunner _inner = new();

        /// <summary>
        /// Only at and atrm are wrapped in nsenter. The two probes get fixed answers, and other
        /// programs run in the test's own namespace.
        /// </summary>
        public CommandResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput = null, string? workingDirectory = null) =>
            fileName switch
            {
                "pgrep" => new CommandResult(0, atdPid + "\n", ""),
                "systemctl" => new CommandResult(1, "", "no user manager in this test"),
                "at" or "atrm" => _inner.Run("nsenter",
                    ["--target", atdPid.ToString(), "--mount", "--", "/bin/sh", "-c", FromDeletedFolder, deletedFolder, workingDirectory ?? "", fileName, .. arguments],
                    standardInput),
                _ => _inner.Run(fileName, arguments, standardInput, workingDirectory),
            };

        public bool Start(string fileName, IReadOnlyList<string> arguments) => _inner.Start(fileName, arguments);
    }

    /// <summary>
    /// The id is what the test sees again, as the value after --notify; the texts do not appear on
    /// the command line.
    /// </summary>
    private static LocalNotification Notification(int id, TimeSpan delay) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at now");
}
