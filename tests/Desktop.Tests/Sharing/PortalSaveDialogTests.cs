/*
 * Runs the installed desktop portal end to end: a virtual X display and a private bus are started,
 * DBusPortals asks for a save dialog, and xdotool and xclip play the user who pastes a path and
 * presses Return. The answer task is started first and awaited last, since it can only finish once
 * the dialog has been operated. The display must exist before the bus, whose environment names it.
 * Missing tools, display or bus skip the test.
 */
using CharaAlarm.Desktop.Bus;
using System.Diagnostics;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Desktop.Tests.Smoke;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// The real portal's save dialog on a private bus and display: the request's answer (a Response
/// signal on the predicted request path) brings back the file the user chose; the openers' requests
/// are taken too.
[Collection(PortalCollection.Name)]
public class PortalSaveDialogTests
{
    const string Title = "名前を付けて保存";

    /// <summary>
    /// Runs a helper program to its end and returns its exit code and trimmed output, or -1 and an
    /// empty string if it had to be killed after 30 seconds.
    /// </summary>
    static (int Code, string Out) Run(Dictionary<string, string?> env, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null value removes the variable the child would otherwise inherit; other values
        // replace it.
        foreach (var (k, v) in env) if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        // The error output is read and dropped, because a child that fills an unread pipe would
        // block and never exit.
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(true); return (-1, ""); }
        return (p.ExitCode, output.Result.Trim());
    }

    [SkippableFact]
    public async Task The_portal_save_dialog_answers_with_the_chosen_path()
    {
        foreach (var tool in new[] { "/usr/libexec/xdg-desktop-portal", "/usr/libexec/xdg-desktop-portal-gtk", "/usr/bin/xdotool", "/usr/bin/xclip" })
            Skip.If(!File.Exists(tool), tool + " is not installed (Debian packages xdg-desktop-portal, xdg-desktop-portal-gtk, xdotool, xclip)");
        using var x = XvfbDisplay.Start(out var reason, "1024x900x24");
        Skip.If(x == null, "no X display: " + reason);
        var work = Directory.CreateTempSubdirectory("chara-portal-").FullName;
        var home = Directory.CreateDirectory(Path.Combine(work, "home")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(work, "run")).FullName;
        // The XDG runtime directory is expected to be accessible to its owner alone.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = x!.Display, ["HOME"] = home, ["XDG_RUNTIME_DIR"] = runtime,
            ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"), ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_CURRENT_DESKTOP"] = null, ["WAYLAND_DISPLAY"] = null, ["GTK_A11Y"] = "none", ["NO_AT_BRIDGE"] = "1",
            ["GTK_USE_PORTAL"] = "0",
        };
        try
        {
            // The environment goes in at the start because services the bus activates take it from
            // there; without DISPLAY the dialog would have nowhere to appear.
            using var bus = PrivateBus.Start(out var why, env, "type='signal',interface='org.freedesktop.portal.Request'");
            Skip.If(bus == null, "no private session bus: " + why);
            env["DBUS_SESSION_BUS_ADDRESS"] = bus!.Address;
            var portals = new DBusPortals(() => bus.Address);
            Assert.Contains(DBusPortals.PortalName, (await portals.ServicesAsync())!);

            var chosen = Path.Combine(pictures, "saved 'here' $(x).png");
            // Not awaited here: the task stays open until the dialog below has been answered.
            var answer = portals.SaveFileAsync(Title, "cap_clock-1.png", pictures);

            string? dialog = null;
            var clock = Stopwatch.StartNew();
            // Stops early if the portal answers before a window shows up, so the assertion below
            // can report that answer instead of waiting out the 40 seconds.
            while (dialog == null && clock.Elapsed < TimeSpan.FromSeconds(40) && !answer.IsCompleted)
            {
                var (code, ids) = Run(env, "xdotool", "search", "--onlyvisible", "--name", Title);
                // xdotool prints one window id per line, and the last one is taken when several
                // match.
                if (code == 0 && ids.Length > 0) dialog = ids.Split('\n')[^1].Trim();
                else Thread.Sleep(250);
            }
            Assert.True(dialog != null, "no save dialog appeared; the portal said: " + (answer.IsCompleted ? answer.Result.ToString() : "nothing") + "\n" + bus.MonitorOutput);
            // A visible window may not yet take input, so the dialog gets time to settle before
            // keys are sent.
            Thread.Sleep(1500);
            // the name goes in from the clipboard: typed text gets garbled by the dialog's completion
            using (var clip = Process.Start(new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true,
                       ArgumentList = { "-selection", "clipboard" }, Environment = { ["DISPLAY"] = x.Display } })!)
            {
                // The full path is pasted, not just a name, so the folder comes from it too. The
                // quotes and $(x) must come back unchanged in the answer.
                clip.StandardInput.Write(chosen);
                clip.StandardInput.Close();
                clip.WaitForExit(5000);
            }
            // The pointer is moved into the dialog and the focus set before any key, since the key
            // calls name no window and go to whatever has the focus.
            Run(env, "xdotool", "mousemove", "--window", dialog!, "200", "200");
            Run(env, "xdotool", "windowfocus", "--sync", dialog!);
            Run(env, "xdotool", "key", "ctrl+a", "ctrl+v");
            Thread.Sleep(400);
            Run(env, "xdotool", "key", "Return");

            // WhenAny gives back the task that ended first, so a silent portal fails after 20
            // seconds with a message.
            Assert.True(await Task.WhenAny(answer, Task.Delay(TimeSpan.FromSeconds(20))) == answer, "the portal did not answer");
            Assert.Equal(new PortalAnswer(PortalOutcome.Done, "", chosen), answer.Result);

            // the openers' requests are well-formed (the file goes as a descriptor): the portal takes
            // them and answers or keeps a chooser open, it never drops the connection
            var png = Path.Combine(pictures, "a.png");
            File.WriteAllBytes(png, CharaAlarm.Desktop.Imaging.SkiaImageCodec.EncodePng(2, 2, new byte[16]));
            // Nobody operates a chooser here, so each request gets three seconds and a timeout is
            // as good as an answer. Other failures pass only if the detail says the portal ended
            // the request.
            foreach (var opened in new[] { await portals.OpenFileAsync(png, TimeSpan.FromSeconds(3)),
                         await portals.OpenUriAsync("https://example.org/", TimeSpan.FromSeconds(3)) })
                Assert.True(opened.Outcome is PortalOutcome.Done or PortalOutcome.Cancelled or PortalOutcome.TimedOut
                    || opened.Detail.StartsWith("the portal ended the request"), opened.ToString());
        }
        finally
        {
            // Programs started on the bus may still hold or write files here, so a failed clean-up
            // must not fail the test.
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
