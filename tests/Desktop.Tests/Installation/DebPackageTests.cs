/*
 * Builds a .deb from the published build with build-deb.sh and inspects it with dpkg-deb alone, so
 * nothing is installed on the machine. The test works in order: build into the temporary folder,
 * list the contents, extract them to read the launcher marker, then read the control fields.
 * Without dpkg-deb or a published build it is skipped, not failed. PublishedBuild supplies the
 * input folder and UserInstallTests.Run starts the processes.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Installation;

/// packaging/build-deb.sh: what the package installs where, and what it asks the system for.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DebPackageTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void The_package_installs_under_usr_with_a_stable_launcher_and_asks_for_what_the_app_needs()
    {
        Skip.If(!File.Exists("/usr/bin/dpkg-deb"), "dpkg-deb is not installed (Debian package dpkg)");
        var published = PublishedBuild.Folder(out var reason);
        Skip.If(published == null, reason);
        // The null home leaves the caller's environment as it is; the script writes its result
        // into dist under the temporary folder.
        var (code, output) = UserInstallTests.Run("bash", null, _dir.File(""),
            Path.Combine(PublishedBuild.RepoRoot(), "packaging", "build-deb.sh"), "--published", published!, "--out", _dir.File("dist"), "--uncompressed");
        Assert.True(code == 0, "build-deb.sh: " + output);
        var deb = Assert.Single(Directory.GetFiles(_dir.File("dist"), "*.deb"));
        Assert.Equal($"chara-alarm_{AppIdentity.Version}_amd64.deb", Path.GetFileName(deb));

        var contents = UserInstallTests.Run("/usr/bin/dpkg-deb", null, "/", "--contents", deb).Output;
        foreach (var path in new[]
        {
            "./usr/bin/chara-alarm -> ../lib/chara-alarm/chara-alarm", "./usr/lib/chara-alarm/chara-alarm",
            "./usr/lib/chara-alarm/content/catalogue/", "./usr/lib/chara-alarm/libSkiaSharp.so",
            $"./usr/share/applications/{AppIdentity.Id}.desktop", $"./usr/share/metainfo/{AppIdentity.Id}.metainfo.xml",
            $"./usr/share/icons/hicolor/48x48/apps/{AppIdentity.Id}.png", $"./usr/share/icons/hicolor/scalable/apps/{AppIdentity.Id}.svg",
        })
            Assert.Contains(path, contents);
        // The listing line must be a regular file, executable, and owned by root rather than by
        // the user who built it. The closing \n keeps a longer path from matching.
        Assert.Matches(@"-rwxr-xr-x root/root\s+\d+ [\d-]+ [\d:]+ \./usr/lib/chara-alarm/chara-alarm\n", contents);
        Assert.DoesNotContain("win-x64", contents);

        // the launcher file the program reads to give its timers /usr/bin/chara-alarm
        var root = _dir.File("root");
        Assert.Equal(0, UserInstallTests.Run("/usr/bin/dpkg-deb", null, "/", "--extract", deb, root).Code);
        Assert.Equal("/usr/bin/chara-alarm", File.ReadAllText(Path.Combine(root, "usr", "lib", "chara-alarm", InstalledLauncher.MarkerFile)).Trim());

        string Field(string name) => UserInstallTests.Run("/usr/bin/dpkg-deb", null, "/", "--field", deb, name).Output.Trim();
        Assert.Equal(AppIdentity.Version, Field("Version"));
        var depends = Field("Depends");
        foreach (var needed in new[] { "libgl1-mesa-dri", "libicu72", "libfontconfig1", "fonts-noto-cjk | fonts-wqy-zenhei" })
            Assert.Contains(needed, depends);
        // Split into whole names first: a plain substring search for "at" would also succeed
        // inside a longer word such as "cat".
        Assert.Contains("at", Field("Recommends").Split(',', ' ', '|'));
    }
}
