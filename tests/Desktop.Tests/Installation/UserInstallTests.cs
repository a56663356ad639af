/*
 * Runs the user install and uninstall scripts against a home inside a temporary folder and checks
 * the files they create, change and remove. Install gets the app from PublishedBuild and calls the
 * script through Run, which points HOME at the temporary folder. The main test goes through a
 * whole life: install over an older version, run the launcher, add the files a scheduled alarm
 * leaves, uninstall, then purge. Run and Install are also used by the .deb and installed app
 * tests.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Installation;

/// packaging/install-user.sh and uninstall-user.sh in a temporary home: the files a desktop
/// reads, a launcher that runs from anywhere, and an uninstall that leaves only the user's data.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UserInstallTests : IDisposable
{
    readonly TempFolder _dir = new();
    /// <summary>
    /// These paths are the default places under a home folder; they hold because Run removes the
    /// XDG variables that could move them.
    /// </summary>
    string Home => _dir.File("home");
    string Launcher => Path.Combine(Home, ".local", "bin", "chara-alarm");
    string Share(params string[] parts) => Path.Combine([Home, ".local", "share", .. parts]);
    string Units => Path.Combine(Home, ".config", "systemd", "user");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// With a home, the program sees that folder as the user's own; with null it keeps the
    /// environment of the test process. Stdout comes first in the returned text, then stderr. A
    /// program still running after five minutes fails the calling test.
    /// </summary>
    public static (int Code, string Output) Run(string program, string? home, string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (home != null)
        {
            psi.Environment["HOME"] = home;
            // Without this, inherited XDG folders would take precedence over HOME and the scripts
            // could write to the real user's files. Removing the bus address and runtime folder
            // also keeps them from being handed the real session.
            foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "SUDO_USER", "DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR" })
                psi.Environment.Remove(v);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), Path.GetFileName(program) + " hung");
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// Installs into the temporary home; null with the reason where it cannot.
    public static string? Install(string home, out string reason, params string[] options)
    {
        // Only a missing published build gives null, which callers turn into a skip; a script that
        // fails is a test failure, with its output as the message.
        var published = PublishedBuild.Folder(out reason);
        if (published == null) return null;
        Directory.CreateDirectory(home);
        var (code, output) = Run("bash", home, home, [Path.Combine(PublishedBuild.RepoRoot(), "packaging", "install-user.sh"), "--published", published, .. options]);
        Assert.True(code == 0, "install-user.sh: " + output);
        return output;
    }

    [SkippableFact]
    public void The_user_install_puts_the_app_where_the_desktop_looks_and_the_uninstall_leaves_only_the_data()
    {
        // an older version's folder, replaced by this one
        var older = Directory.CreateDirectory(Path.Combine(Home, ".local", "lib", "chara-alarm", "0.9.0")).FullName;
        Skip.If(Install(Home, out var reason) == null, reason);

        var version = Path.Combine(Home, ".local", "lib", "chara-alarm", AppIdentity.Version);
        // Follows one link only, so the launcher must point straight at the program in the folder
        // of this version.
        Assert.Equal(Path.Combine(version, "chara-alarm"), File.ResolveLinkTarget(Launcher, false)!.FullName);
        // From the versioned folder the app must find the stable launcher, whose path stays the
        // same when an update replaces that folder.
        Assert.Equal(Launcher, InstalledLauncher.Find(version));
        Assert.False(Directory.Exists(older));
        var desktop = File.ReadAllLines(Share("applications", AppIdentity.Id + ".desktop"));
        Assert.Contains("Exec=" + Launcher, desktop);
        Assert.Contains("StartupWMClass=" + AppIdentity.Id, desktop);
        foreach (var size in new[] { "16x16", "22x22", "24x24", "32x32", "36x36", "48x48", "64x64", "72x72", "96x96", "128x128", "192x192", "256x256", "512x512" })
            Assert.True(File.Exists(Share("icons", "hicolor", size, "apps", AppIdentity.Id + ".png")), "no " + size + " icon");
        Assert.True(File.Exists(Share("icons", "hicolor", "scalable", "apps", AppIdentity.Id + ".svg")));
        Assert.True(File.Exists(Share("metainfo", AppIdentity.Id + ".metainfo.xml")));
        Assert.False(File.Exists(Path.Combine(Home, ".config", "autostart", AppIdentity.Id + ".desktop")), "autostart is off unless asked");

        // the launcher runs from a folder that is not the clone
        Assert.Equal((0, "chara-alarm " + AppIdentity.Version), Trimmed(Run(Launcher, Home, _dir.File(""), "--version")));
        // An extra check where the validator happens to be present; its absence does not skip the
        // rest of the test.
        if (File.Exists("/usr/bin/desktop-file-validate"))
            Assert.Equal(0, Run("/usr/bin/desktop-file-validate", null, Home, Share("applications", AppIdentity.Id + ".desktop")).Code);

        // what the app scheduled: a pending alarm in its settings, our units and an older version's, their stamps
        var data = Share("chara-alarm");
        // The using block closes the database before the uninstall script runs and has to change
        // the same file.
        using (var store = new SqliteSettingsStore(Path.Combine(Directory.CreateDirectory(data).FullName, "settings.db"), new RecordingLog()))
            PendingNotificationStore.Write(store, new PendingNotification(3, DateTimeOffset.UtcNow.AddHours(5), "起きて", "時間だよ！", "voice_3", "app_icon", SchedulerKind.SystemdUnit, Program: Launcher));
        Directory.CreateDirectory(Path.Combine(Units, "timers.target.wants"));
        var stamps = Directory.CreateDirectory(Share("systemd", "timers")).FullName;
        // The first name is that of the default data folder, the second has the older prefix and
        // another data folder, so the uninstall has to recognise both forms.
        foreach (var unit in new[] { DesktopNotificationService.UnitName(null), DesktopNotificationService.UnitName("/elsewhere", DesktopNotificationService.OlderUnitPrefix) })
        {
            File.WriteAllText(Path.Combine(Units, unit + ".timer"), "[Timer]\n");
            File.WriteAllText(Path.Combine(Units, unit + ".service"), "[Service]\n");
            // A link in timers.target.wants is how systemd marks a timer as enabled; the uninstall
            // must remove it along with the unit it points to.
            File.CreateSymbolicLink(Path.Combine(Units, "timers.target.wants", unit + ".timer"), Path.Combine(Units, unit + ".timer"));
            File.WriteAllText(Path.Combine(stamps, "stamp-" + unit + ".timer"), "");
        }
        // A unit that is not the app's, to show that the uninstall picks its files by name and
        // does not empty the folder.
        File.WriteAllText(Path.Combine(Units, "someone-else.timer"), "[Timer]\n");

        var (code, output) = Run("bash", Home, Home, Path.Combine(PublishedBuild.RepoRoot(), "packaging", "uninstall-user.sh"));
        Assert.True(code == 0, "uninstall-user.sh: " + output);

        Assert.False(File.Exists(Launcher) || Directory.Exists(Path.Combine(Home, ".local", "lib", "chara-alarm")));
        // Searches all of the share folder for names containing the app id, which covers the
        // desktop entry, the metainfo and the icons of each size.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Share(), "*" + AppIdentity.Id + "*", SearchOption.AllDirectories));
        // Directories are filtered out, so an empty timers.target.wants may stay. A link whose
        // target is gone does not count as a directory, so a dangling one would be listed and fail
        // the test.
        Assert.Equal(["someone-else.timer"], Directory.EnumerateFileSystemEntries(Units, "*", SearchOption.AllDirectories)
            .Where(f => !Directory.Exists(f)).Select(f => Path.GetRelativePath(Units, f)));
        Assert.Empty(Directory.EnumerateFiles(stamps));
        // the data stays, without the alarm it no longer has a program for
        using (var store = new SqliteSettingsStore(Path.Combine(data, "settings.db"), new RecordingLog()))
            Assert.Null(PendingNotificationStore.Read(store, new RecordingLog()));
        Assert.Contains("your settings and photos stay in " + data, output);

        // The second run finds the app already gone and must still exit 0; --purge is what takes
        // the data folder away as well.
        Assert.Equal(0, Run("bash", Home, Home, Path.Combine(PublishedBuild.RepoRoot(), "packaging", "uninstall-user.sh"), "--purge").Code);
        Assert.False(Directory.Exists(data));
    }

    [SkippableFact]
    public void Autostart_is_added_only_when_asked_for_and_opens_the_installed_launcher()
    {
        // Installs with the option the main test leaves out, where the same autostart file must
        // not exist.
        Skip.If(Install(Home, out var reason, "--autostart") == null, reason);
        var entry = File.ReadAllLines(Path.Combine(Home, ".config", "autostart", AppIdentity.Id + ".desktop"));
        Assert.Contains("Exec=" + Launcher, entry);
        Assert.Contains("X-GNOME-Autostart-enabled=true", entry);
        // A plain uninstall, without --purge, has to remove the autostart entry too, or the
        // desktop would go on trying to start a launcher that is gone.
        Assert.Equal(0, Run("bash", Home, Home, Path.Combine(PublishedBuild.RepoRoot(), "packaging", "uninstall-user.sh")).Code);
        Assert.False(File.Exists(Path.Combine(Home, ".config", "autostart", AppIdentity.Id + ".desktop")));
    }

    /// <summary>
    /// Drops the line end a program prints, so that code and text can be compared as one tuple.
    /// </summary>
    static (int, string) Trimmed((int Code, string Output) r) => (r.Code, r.Output.Trim());
}
