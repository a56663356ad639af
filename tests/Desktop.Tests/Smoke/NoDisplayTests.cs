/*
 * Runs the built app as a child process under two display setups, then checks its exit code,
 * stderr and log file. In one case both display variables are removed from the inherited
 * environment; in the other DISPLAY names a running X server whose cookie the app cannot find.
 * Each case has its own temporary folder for the cookie file and the app's data, deleted only
 * after the process and the server are disposed.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Started where no window can open, the app says so in one line and exits 3, instead of
/// crashing inside the window library.
public sealed class NoDisplayTests
{
    const string Line = "no display: set DISPLAY or WAYLAND_DISPLAY";

    [SkippableTheory]
    [InlineData("unset")]
    [InlineData("refusing")]
    public void Without_a_usable_display_the_app_exits_3_with_one_line(string display)
    {
        using var data = new TempFolder();
        XvfbDisplay? x = null;
        // A null value means the variable is removed from the child's environment, so a desktop
        // session running the tests cannot lend its display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        if (display == "refusing")
        {
            // the server accepts only a cookie this client does not have
            var cookies = Path.Combine(data.Path, "server.auth");
            File.WriteAllBytes(cookies, CookieFile());
            x = XvfbDisplay.Start(out var reason, "640x480x24", false, "-auth", cookies);
            Skip.If(x == null, "no X display: " + reason);
            env["DISPLAY"] = x!.Display;
            // Names a file that is never created, so the client finds no cookie, not even one from
            // the user's own Xauthority file.
            env["XAUTHORITY"] = Path.Combine(data.Path, "no-such-file");
        }
        using (x)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", Path.Combine(data.Path, "app") })
                psi.ArgumentList.Add(a);
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the app runs; a full one would block it and the wait
            // below would time out.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the app did not exit without a display"); }
            p.WaitForExit();

            Assert.Equal(3, p.ExitCode);
            var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].Contains(Line), "stderr: " + stderr.Result);
            Assert.Contains(Line, File.ReadAllText(Path.Combine(data.Path, "app", "log.txt")));
        }
    }

    // One MIT-MAGIC-COOKIE-1 entry with a random key (the Xauthority format: lengths big-endian).
    static byte[] CookieFile()
    {
        var bytes = new List<byte>();
        // Writes a two-byte length, then the bytes: the 18-character protocol name is preceded by
        // 0, 18.
        void Field(byte[] f) { bytes.Add((byte)(f.Length >> 8)); bytes.Add((byte)f.Length); bytes.AddRange(f); }
        bytes.AddRange(new byte[] { 1, 0 });   // FamilyLocal
        Field(Encoding.ASCII.GetBytes(Environment.MachineName));
        Field("0"u8.ToArray());
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(RandomNumberGenerator.GetBytes(16));
        return bytes.ToArray();
    }

    sealed class TempFolder : IDisposable
    {
        readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chara-nodisplay-");
        public string Path => dir.FullName;
        public void Dispose() => dir.Delete(recursive: true);
    }
}
