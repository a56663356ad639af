using System.Diagnostics;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Smoke;
using CharaAlarm.Engine.Headless;
using SkiaSharp;
using static CharaAlarm.Desktop.Tests.Photos.PhotoFixtures;

namespace CharaAlarm.Desktop.Tests.Photos;

/// The real app in a real window: a click on a slot opens the real chooser (zenity here, no
/// portal on the test's bus-less session), xdotool picks a photo in it, and the thumbnail, the
/// photo background and a mouse swipe are checked on screenshots of the window.
public class PhotoChooserWindowTests
{
    // window pixels of a 450 × 800 window (the 720 × 1280 canvas at 0.625)
    static readonly (int X, int Y) SettingsButton = (400, 750), PhotoMenuCard = (320, 448), Slot0 = (140, 300);

    static string? Missing()
    {
        foreach (var tool in new[] { "zenity", "xdotool", "xclip", "import" })
            if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return tool + " is not installed";
        return null;
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    sealed class Session(string display, string home, string runtime)
    {
        public (int Code, string Out) Run(string program, params string[] args)
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            Env(psi);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                // ended with its children, so a hung import or xdotool does not outlive the test
                try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                return (-1, "");
            }
            return (p.ExitCode, output.Result.Trim());
        }

        public void Env(ProcessStartInfo psi)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["HOME"] = home;
            psi.Environment["XDG_RUNTIME_DIR"] = runtime;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            // a session bus that is not there: the app falls back to zenity, and GTK starts no bus of
            // its own (as it would with none set)
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(runtime, "no-bus");
            psi.Environment["XDG_CURRENT_DESKTOP"] = "GNOME";
            psi.Environment["GTK_A11Y"] = "none";
            psi.Environment["NO_AT_BRIDGE"] = "1";
        }

        /// Waits for a window whose title matches; returns its id.
        public string WaitForWindow(string title, int seconds = 30, string? except = null)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                var (code, ids) = Run("xdotool", "search", "--onlyvisible", "--name", title);
                var found = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(id => id != except).ToList();
                if (code == 0 && found.Count > 0) return found[^1];
                Thread.Sleep(200);
            }
            throw new TimeoutException("no window named " + title);
        }

        public void Click(string window, (int X, int Y) at)
        {
            Run("xdotool", "mousemove", "--window", window, at.X.ToString(), at.Y.ToString());
            Thread.Sleep(150);
            Run("xdotool", "click", "1");
        }

        /// Types a path into a GTK file dialog (zenity's or the portal's) and confirms it.
        public void PickIn(string chooser, string path)
        {
            var clip = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true };
            foreach (var a in new[] { "-selection", "clipboard" }) clip.ArgumentList.Add(a);
            Env(clip);
            using (var c = Process.Start(clip)!)
            {
                c.StandardInput.Write(path);
                c.StandardInput.Close();
                c.WaitForExit(5000);
            }
            // no window manager here: focus the dialog by hand; keys go to the focused window as
            // real input (GTK ignores keys sent to a window directly), the path from the clipboard
            // (typing it gets garbled by the dialog's completion)
            Run("xdotool", "mousemove", "--window", chooser, "300", "300");
            Run("xdotool", "windowfocus", "--sync", chooser);
            Run("xdotool", "key", "ctrl+l");
            Thread.Sleep(400);
            Run("xdotool", "key", "ctrl+a", "ctrl+v");
            Thread.Sleep(400);
            Run("xdotool", "key", "Return");
        }

        public CharaAlarm.Engine.Platform.RgbaPicture Shot(string window, string file)
        {
            Assert.Equal(0, Run("import", "-window", window, file).Code);
            return new SkiaPictureFiles().Load(file);
        }
    }

    static bool Eventually(Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    // mean absolute difference per channel, on a sample of the pixels
    static double Difference(CharaAlarm.Engine.Platform.RgbaPicture a, CharaAlarm.Engine.Platform.RgbaPicture b)
    {
        if (a.Rgba.Length != b.Rgba.Length) return 255;
        long sum = 0;
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 64, n++)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        return sum / (n * 3.0);
    }

    static double Brightness(CharaAlarm.Engine.Platform.RgbaPicture p)
    {
        long sum = 0;
        for (int i = 0; i < p.Rgba.Length; i += 16) sum += p.Rgba[i] + p.Rgba[i + 1] + p.Rgba[i + 2];
        return sum / (p.Rgba.Length / 16.0 * 3);
    }

    static double RedShare(CharaAlarm.Engine.Platform.RgbaPicture p, int x0, int y0, int x1, int y1)
    {
        int red = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2) { all++; if (IsRedish(At(p, x, y))) red++; }
        return red / (double)all;
    }

    static bool IsRedish(SKColor c) => c.Red > 180 && c.Green < 90 && c.Blue < 90;

    [SkippableFact]
    public void A_photo_picked_in_the_real_chooser_shows_on_its_thumbnail_and_behind_the_clock_and_a_drag_swipes()
    {
        var missing = Missing();
        Skip.If(missing != null, "the chooser test needs zenity, xdotool, xclip and ImageMagick: " + missing);
        Skip.IfNot(OperatingSystem.IsLinux(), "an X11 desktop test");
        using var x = XvfbDisplay.Start(out var reason, "1024x1024x24");
        Skip.If(x == null, "no X display: " + reason);

        var work = Directory.CreateTempSubdirectory("chara-chooser-");
        var home = Directory.CreateDirectory(Path.Combine(work.FullName, "home"));
        var runtime = Directory.CreateDirectory(Path.Combine(work.FullName, "run"));
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = Directory.CreateDirectory(Path.Combine(work.FullName, "data"));
        var photo = Path.Combine(home.FullName, "red top.jpg");   // a blank in the name, as photos have
        File.WriteAllBytes(photo, Photo(900, 1600));
        using (var store = new SqliteSettingsStore(Path.Combine(data.FullName, SqliteSettingsStore.FileName), new RecordingLog()))
            store.SetInt(SettingsKeys.BgSwitchKey, 1);
        var s = new Session(x!.Display, home.FullName, runtime.FullName);

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = RepoRoot(), UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data.FullName,
                     "--window-size", "450x800", "--quit-after", "600" })
            psi.ArgumentList.Add(a);
        s.Env(psi);
        // an English session: the chooser's title is the app's English text
        psi.Environment["LANG"] = "en_US.UTF-8";
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        using var app = Process.Start(psi)!;
        var appErr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            var win = s.WaitForWindow("^CharaAlarm$");
            // the clock has loaded and its fade-in is over: two looks a moment apart agree
            var log = Path.Combine(data.FullName, "log.txt");
            Assert.True(Eventually(() => File.Exists(log) && File.ReadAllText(log).Contains("データロード")), "the clock screen did not load");
            Assert.True(Eventually(() =>
            {
                var a = Brightness(s.Shot(win, Path.Combine(work.FullName, "fade.png")));
                Thread.Sleep(400);
                var b = Brightness(s.Shot(win, Path.Combine(work.FullName, "fade.png")));
                return a > 60 && Math.Abs(a - b) < 0.5;
            }), "the clock did not finish fading in");
            // a click that a busy window missed changes nothing on screen: it is made again
            CharaAlarm.Engine.Platform.RgbaPicture Look() => s.Shot(win, Path.Combine(work.FullName, "look.png"));
            // still: two looks a moment apart agree (no slide or fade running)
            CharaAlarm.Engine.Platform.RgbaPicture Still()
            {
                var last = Look();
                for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20);)
                {
                    Thread.Sleep(300);
                    var next = Look();
                    if (Difference(last, next) < 0.5) return next;
                    last = next;
                }
                return last;
            }
            void ClickUntilChanged((int X, int Y) at)
            {
                Assert.True(Eventually(() =>
                {
                    var before = Still();
                    s.Click(win, at);
                    return Eventually(() => Difference(before, Look()) > 6, 5);
                }), $"a click at {at} changed nothing");
                Still();
            }
            ClickUntilChanged(SettingsButton);
            ClickUntilChanged(PhotoMenuCard);
            var menu = s.Shot(win, Path.Combine(work.FullName, "menu.png"));
            Assert.True(RedShare(menu, 50, 190, 200, 260) < 0.05, "a red thumbnail before anything was picked?");

            string? chooser = null;
            for (int tries = 0; chooser == null && tries < 4; tries++)
            {
                s.Click(win, Slot0);   // a second click while one is open only logs that it is
                try { chooser = s.WaitForWindow("Choose a photo", 20); }
                catch (TimeoutException) when (tries < 3) { }
            }
            Thread.Sleep(1500);
            s.PickIn(chooser!, photo);

            var slot = Path.Combine(data.FullName, "screenshot0.png");
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                try { if (IsRed(At(new SkiaPictureFiles().Load(slot), 360, 200))) break; }
                catch (CharaAlarm.Engine.Platform.PictureException) { }
                Thread.Sleep(200);
            }
            var stored = new SkiaPictureFiles().Load(slot);
            Assert.Equal((720, 1280), (stored.Width, stored.Height));
            Assert.True(IsRed(At(stored, 360, 200)) && IsBlue(At(stored, 360, 1100)));
            Assert.True(Eventually(() => RedShare(s.Shot(win, Path.Combine(work.FullName, "picked.png")), 100, 190, 200, 260) > 0.8),
                "the thumbnail does not show the picked photo");

            // back to the clock: the photo is the background's first page
            s.Run("xdotool", "mousemove", "--window", win, "225", "400");
            s.Run("xdotool", "windowfocus", "--sync", win);
            // Esc closes the photo menu, then the settings (one taken during a slide is swallowed,
            // and on the bare clock Esc does nothing, so it is pressed until the clock shows)
            Assert.True(Eventually(() =>
            {
                s.Run("xdotool", "key", "Escape");
                return Eventually(() => RedShare(s.Shot(win, Path.Combine(work.FullName, "clock.png")), 50, 200, 105, 380) > 0.8, 1.5);
            }), "the photo background does not show the picked photo");

            // a swipe to the left: the next page (the sample) comes in and snaps in place. While
            // the button is still held the page must have followed the pointer; a drag the busy
            // window did not see at all (it shows the red photo whole) is made again, one it did
            // see is released and judged.
            Assert.True(Eventually(() =>
            {
                double before = RedShare(Still(), 5, 200, 445, 380);
                s.Run("xdotool", "mousemove", "--window", win, "400", "450", "mousedown", "1");
                for (int px = 390; px >= 120; px -= 15)
                {
                    s.Run("xdotool", "mousemove", "--window", win, px.ToString(), "450");
                    Thread.Sleep(16);
                }
                bool followed = Eventually(() => RedShare(Look(), 5, 200, 445, 380) < before - 0.2, 5);
                s.Run("xdotool", "mouseup", "1");
                return followed;
            }, 90), "the page did not follow the drag");
            // the glide fades out over a few seconds while the snap holds the page
            Assert.True(Eventually(() => RedShare(s.Shot(win, Path.Combine(work.FullName, "swiped.png")), 5, 200, 445, 380) < 0.02),
                "still on the red photo after the swipe");
            var keep = Environment.GetEnvironmentVariable("CHARA_KEEP_SHOTS");
            if (keep != null) foreach (var f in work.GetFiles("*.png")) f.CopyTo(Path.Combine(keep, f.Name), true);

            // the page it snapped to is stored (read while the app still runs), and stays after it ends
            float Stored()
            {
                using var store = new SqliteSettingsStore(Path.Combine(data.FullName, SqliteSettingsStore.FileName), new RecordingLog());
                return store.GetFloat(SettingsKeys.ScrollPos, 0);
            }
            Assert.True(Eventually(() => Math.Abs(Stored() + 720f) <= 2f), "the page is not stored: " + Stored());
            try { if (!app.HasExited) { app.Kill(entireProcessTree: true); app.WaitForExit(5000); } } catch (InvalidOperationException) { }
            Assert.Equal(-720f, Stored(), 2f);
            Assert.Contains("Image Location : " + photo, File.ReadAllText(Path.Combine(data.FullName, "log.txt")));
        }
        finally
        {
            // the app and what it started (a chooser still open after a failure), and the folders
            try { if (!app.HasExited) { app.Kill(entireProcessTree: true); app.WaitForExit(5000); } } catch (InvalidOperationException) { }
            try { work.Delete(true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_portal_chooser_answers_with_the_picked_file_or_a_cancel()
    {
        var missing = Missing();
        Skip.If(missing != null, "the chooser test needs zenity, xdotool, xclip and ImageMagick: " + missing);
        Skip.IfNot(File.Exists("/usr/libexec/xdg-desktop-portal") && File.Exists("/usr/libexec/xdg-desktop-portal-gtk"),
            "no file chooser portal installed (Debian packages xdg-desktop-portal xdg-desktop-portal-gtk)");
        Skip.IfNot(File.Exists("/usr/bin/dbus-daemon"), "dbus-daemon is not installed");
        using var x = XvfbDisplay.Start(out var reason, "1024x1024x24");
        Skip.If(x == null, "no X display: " + reason);

        var work = Directory.CreateTempSubdirectory("chara-portal-");
        var home = Directory.CreateDirectory(Path.Combine(work.FullName, "home"));
        var runtime = Directory.CreateDirectory(Path.Combine(work.FullName, "run"));
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var photo = Path.Combine(home.FullName, "beach day.jpg");
        File.WriteAllBytes(photo, Photo(400, 300));
        var s = new Session(x!.Display, home.FullName, runtime.FullName);

        // a private session bus that starts the portal on demand, in the test's own display and folders
        var bus = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) bus.ArgumentList.Add(a);
        s.Env(bus);
        using var daemon = Process.Start(bus)!;
        _ = daemon.StandardError.ReadToEndAsync();
        try
        {
            var address = daemon.StandardOutput.ReadLine()!.Trim();
            var pick = CharaAlarm.Desktop.Bus.PortalFileChooser.OpenAsync(address, "Choose a photo");
            var first = s.WaitForWindow("Choose a photo", 60);
            s.PickIn(first, photo);
            Assert.True(pick.Wait(TimeSpan.FromSeconds(30)), "no answer from the portal");
            Assert.Equal(ChooserAnswer.Picked(photo), pick.Result);

            var cancel = CharaAlarm.Desktop.Bus.PortalFileChooser.OpenAsync(address, "Choose a photo");
            // the new dialog, not the first one while it is still closing
            var chooser = s.WaitForWindow("Choose a photo", 60, except: first);
            // a key pressed before the dialog has mapped and focused its widgets is lost:
            // press Escape again until the dialog answers
            var sw = Stopwatch.StartNew();
            do
            {
                s.Run("xdotool", "mousemove", "--window", chooser, "300", "300");
                s.Run("xdotool", "windowfocus", "--sync", chooser);
                s.Run("xdotool", "key", "Escape");
            } while (!cancel.Wait(TimeSpan.FromSeconds(3)) && sw.Elapsed < TimeSpan.FromSeconds(30));
            Assert.True(cancel.IsCompleted, "no answer from the portal");
            Assert.Equal(ChooserOutcome.Cancelled, cancel.Result.Outcome);
        }
        finally
        {
            // the bus and the portal services it started; the document portal's mount in the
            // test's runtime folder goes with them (lazily, should its process be gone already)
            try { if (!daemon.HasExited) { daemon.Kill(entireProcessTree: true); daemon.WaitForExit(5000); } } catch (InvalidOperationException) { }
            var doc = Path.Combine(runtime.FullName, "doc");
            if (File.ReadAllText("/proc/mounts").Contains(" " + doc + " "))
                s.Run("fusermount3", "-u", "-z", doc);
            try { work.Delete(true); }
            catch (IOException) { }     // a mount that would not go: the temporary folder stays
        }
    }
}
