/*
 * Runs the installed xdg-open on a picture, its folder and a web address, and checks that a small
 * shell handler receives each target as one unchanged argument. The handler, its desktop entry and
 * the mimeapps.list that selects it are written to a temporary home first, and the tool runner is
 * then given an environment that points there. Each share action posts its result to a queue; the
 * test thread runs it and then polls the file the handler appends to.
 */
using System.Collections.Concurrent;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// The real xdg-open, pointed at a handler of the test's own through mimeapps.list in the test's
/// own HOME and XDG folders: what the handler receives is exactly what the share actions passed.
public class XdgOpenHandoverTests
{
    [SkippableFact]
    public void Open_show_in_folder_and_open_url_reach_the_users_handler_unharmed()
    {
        Skip.If(!File.Exists("/usr/bin/xdg-open"), "xdg-open is not installed (Debian package xdg-utils)");
        var home = Directory.CreateTempSubdirectory("chara-xdg-").FullName;
        try
        {
            var got = Path.Combine(home, "got.txt");
            var handler = Path.Combine(home, "handler.sh");
            // One line per argument: a target split at its blanks would arrive as several lines
            // and fail the comparison.
            File.WriteAllText(handler, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done >> \"$HOME/got.txt\"\n");
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var apps = Directory.CreateDirectory(Path.Combine(home, "data", "applications")).FullName;
            // The handler path stands unquoted in Exec, where a blank would split it, so the
            // script lies directly in home and not in the awkward folder.
            File.WriteAllText(Path.Combine(apps, "chara-test-handler.desktop"),
                "[Desktop Entry]\nType=Application\nName=Handler\nExec=" + handler + " %u\n" +
                "MimeType=x-scheme-handler/https;image/png;inode/directory;\n");
            var config = Directory.CreateDirectory(Path.Combine(home, "config")).FullName;
            File.WriteAllText(Path.Combine(config, "mimeapps.list"), "[Default Applications]\n" +
                "x-scheme-handler/https=chara-test-handler.desktop\nimage/png=chara-test-handler.desktop\n" +
                "inode/directory=chara-test-handler.desktop\n");

            var folder = Directory.CreateDirectory(Path.Combine(home, ShareRig.AwkwardFolder)).FullName;
            var png = Path.Combine(folder, "cap_clock.png");
            // A real 2 × 2 picture (16 bytes of RGBA), so that its type is image/png whether
            // judged by name or by content.
            File.WriteAllBytes(png, CharaAlarm.Desktop.Imaging.SkiaImageCodec.EncodePng(2, 2, new byte[16]));
            const string Url = "https://example.org/a$(touch${IFS}pwned)b?x='1'&y=2";

            var env = new Dictionary<string, string?>
            {
                ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_CONFIG_HOME"] = config,
                ["XDG_DATA_DIRS"] = Path.Combine(home, "none"), ["XDG_CURRENT_DESKTOP"] = null, ["DESKTOP_SESSION"] = null,
                ["DISPLAY"] = ":0", ["WAYLAND_DISPLAY"] = null, ["DBUS_SESSION_BUS_ADDRESS"] = null, ["BROWSER"] = null,
            };
            var posted = new BlockingCollection<Action>();
            var actions = new DesktopShareActions(new ProcessToolRunner(env), new FakePortals(), new ShareSession(":0", null, home),
                posted.Add, new ThreadSafeLog(), null);
            actions.Probe.Wait(5000);

            // Grows with each round, as got.txt does, so every comparison also covers the earlier
            // targets. Showing the picture in its folder must pass the folder, and the address is
            // expected in its escaped form, with the braces as %7B and %7D.
            var expected = new List<string>();
            foreach (var (start, target) in new (Action<Action<ShareResult>>, string)[]
                     {
                         (d => actions.Open(png, d), png),
                         (d => actions.ShowInFolder(png, d), folder),
                         (d => actions.OpenUrl(Url, d), new Uri(Url).AbsoluteUri),
                     })
            {
                ShareResult? result = null;
                start(r => result = r);
                Assert.True(posted.TryTake(out var next, TimeSpan.FromSeconds(20)), "no result was posted");
                next!();
                Assert.True(result!.Succeeded, result.Detail);
                expected.Add(target);
                // The action can report success before the handler has written its line, so the
                // file is polled for up to ten seconds.
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < deadline && (!File.Exists(got) || File.ReadAllLines(got).Length < expected.Count)) Thread.Sleep(50);
                Assert.Equal(expected, File.Exists(got) ? File.ReadAllLines(got) : []);
            }
            // The pattern matches whole file names, so the awkward folder, whose longer name
            // contains the word, does not count.
            Assert.Empty(Directory.GetFiles(home, "pwned", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(home, true); }
    }
}
