/*
 * Starts the real app as a child process on a private 1280x1024 Xvfb display, finds its window
 * with xdotool by class and by title, and then judges the opening size from the screenshot the app
 * writes before it quits. Resources have to be merged before the app starts, on a display that
 * keeps them after xrdb disconnects. The test is skipped where a tool or the display is missing,
 * while a hang, a non-zero exit or a wrong size fails it.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Installation;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// The real executable's window as a desktop sees it: its class is the app ID (what a dock
/// matches with the desktop file), and its first size fits the screen.
public class WindowIdentityTests
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");

    [SkippableTheory]
    [InlineData("900x1600", null)]          // a window size larger than the screen
    [InlineData(null, "Xft.dpi: 192")]      // a 2x desktop scale doubling the default size
    public void The_window_has_the_app_id_for_its_class_and_opens_inside_a_1280x1024_screen(string? size, string? resources)
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool)");
        var xrdb = new[] { "/usr/bin/xrdb", "/usr/local/bin/xrdb" }.FirstOrDefault(File.Exists);
        Skip.If(resources != null && xrdb == null, "xrdb is not installed (Debian package x11-xserver-utils)");
        using var x = XvfbDisplay.Start(out var reason, "1280x1024x24", keepResources: true);
        Skip.If(x == null, "no X display: " + reason);
        if (resources != null) MergeResources(xrdb!, x!.Display, resources);

        var data = Directory.CreateTempSubdirectory("chara-identity-");
        try
        {
            var shot = Path.Combine(data.FullName, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { App, "--data-dir", data.FullName, "--screenshot", shot, "4" }) psi.ArgumentList.Add(a);
            if (size != null) { psi.ArgumentList.Add("--window-size"); psi.ArgumentList.Add(size); }
            psi.Environment["DISPLAY"] = x!.Display;
            using var p = Process.Start(psi)!;
            // Both pipes are drained in the background, since a child blocks once a redirected
            // pipe is full; only the error text is kept, for the exit code message.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();

            // the class is set when the window is made, so it is there from the first look on
            string byClass = "", byName = "";
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // An early exit or the deadline also ends the loop, so the asserts below report the
            // missing window instead of the test spinning on.
            while ((byClass.Length == 0 || byName.Length == 0) && !p.HasExited && DateTime.UtcNow < deadline)
            {
                // The pattern is a regular expression: escaped dots match only dots, and the
                // anchors rule out a longer class that merely contains the ID.
                byClass = Search(xdotool!, x.Display, "--class", "^" + AppIdentity.Id.Replace(".", "\\.") + "$");
                byName = Search(xdotool!, x.Display, "--name", "^CharaAlarm$");
                if (byClass.Length == 0 || byName.Length == 0) Thread.Sleep(200);
            }
            Assert.True(byClass.Length > 0, "no window with the class " + AppIdentity.Id);
            // Each result is the full list of window IDs, so a second window matching just one of
            // the searches fails here too.
            Assert.Equal(byClass, byName);

            Assert.True(p.WaitForExit(60_000), "the app did not quit after its screenshot");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            var img = SkiaImageCodec.Decode(shot)!;
            Assert.True(img.Width <= 1280 && img.Height <= 1024, $"opened at {img.Width} × {img.Height}");
            Assert.True(img.Height >= 1000, $"shrunk further than the screen needs: {img.Width} × {img.Height}");
            // Cross-multiplied 9:16 check with 1% tolerance for rounding: 576 × 1024 gives 9216 /
            // 9216 = 1.
            Assert.InRange(img.Width * 16.0 / (img.Height * 9.0), 0.99, 1.01);
        }
        finally { data.Delete(true); }
    }

    /// <summary>
    /// Unlike Xdotool.Run this ignores the exit code: a search without a match comes back as an
    /// empty string, which the polling loop takes as "not yet".
    /// </summary>
    static string Search(string xdotool, string display, params string[] how)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("search");
        foreach (var a in how) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), "xdotool search hung");
        return output.Result.Trim();
    }

    static void MergeResources(string xrdb, string display, string resources)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, resources + "\n");
            // With -nocpp the line reaches the server without a preprocessor pass. Run returns
            // after xrdb has exited, so the file can then be deleted.
            Xdotool.Run(xrdb, display, "-nocpp", "-merge", file);
        }
        finally { File.Delete(file); }
    }
}
