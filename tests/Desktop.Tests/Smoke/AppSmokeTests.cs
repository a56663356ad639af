/*
 * Starts the built program on a virtual X display, lets it save a screenshot and quit, and judges
 * the picture by counting pixels instead of comparing it with a stored image. The checks go from
 * coarse to fine: exit code and log, then colours and darkness over the whole picture, then the
 * clock digits in its top band. The log and the screenshot both land in one temporary folder,
 * which is deleted at the end even on failure.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Starts the real executable in a real window and looks at what it drew.
public class AppSmokeTests
{
    /// <summary>
    /// Walks up from the test's output folder to the first one holding CharaAlarm.slnx, so the
    /// tests must run from inside the repository tree.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [SkippableFact]
    public void The_app_opens_its_window_and_reaches_the_clock_screen()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display for the smoke test: " + reason);

        var data = Directory.CreateTempSubdirectory("chara-smoke-");
        var shot = Path.Combine(data.FullName, "shot.png");
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = RepoRoot(), UseShellExecute = false,
                RedirectStandardError = true, RedirectStandardOutput = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data.FullName, "--screenshot", shot, "9" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x!.Display;
            using var p = Process.Start(psi)!;
            // Both streams are drained while the program runs; a full pipe would stall it and look
            // like a failure to quit.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the app did not quit after its screenshot");
            var log = stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
            Assert.Contains("screenshot saved", File.ReadAllText(Path.Combine(data.FullName, "log.txt")));   // the log keeps every line

            var img = SkiaImageCodec.Decode(shot)!;
            Assert.NotNull(img);
            // the clock screen, not a black, blank or half-faded picture: many distinct colours,
            // a bright area where the white clock digits stand, and not mostly black
            var colours = new HashSet<int>();
            long dark = 0, total = 0;
            for (int y = 0; y < img.Height; y += 3)
                for (int x2 = 0; x2 < img.Width; x2 += 3)
                {
                    // Four bytes per pixel, row by row: in a picture 450 wide, x 6 and y 3 give (3
                    // * 450 + 6) * 4 = 5424.
                    int i = (y * img.Width + x2) * 4;
                    byte r = img.Rgba[i], g = img.Rgba[i + 1], b = img.Rgba[i + 2];
                    // Packs the three channels into one int so the set counts distinct colours; 1,
                    // 2, 3 becomes 66051.
                    colours.Add(r << 16 | g << 8 | b);
                    if (r + g + b < 60) dark++;
                    total++;
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: blank screen?");
            Assert.True(dark < total / 3, $"{dark} of {total} samples are black: still fading or not drawn");

            // the clock digits: white fill with an outline of the default clock colour in the top band
            var (orr, og, ob, _) = CharaAlarm.App.Content.ContentCatalogue.Load(Path.Combine(RepoRoot(), "content")).Palette[0].Color.ToBytes();
            int bright = 0, outline = 0;
            // The band runs from 6 to 22 percent of the height: rows 48 to 175 of 800. Every pixel
            // is read here, as the outline is thin.
            for (int y = img.Height * 6 / 100; y < img.Height * 22 / 100; y++)
                for (int x2 = 0; x2 < img.Width; x2++)
                {
                    int i = (y * img.Width + x2) * 4;
                    int sum = img.Rgba[i] + img.Rgba[i + 1] + img.Rgba[i + 2];
                    // The sum can reach 765, so over 740 means nearly white. A pixel counted as
                    // bright is not tested as outline, which keeps the two counts apart.
                    if (sum > 740) bright++;
                    else if (Math.Abs(img.Rgba[i] - orr) + Math.Abs(img.Rgba[i + 1] - og) + Math.Abs(img.Rgba[i + 2] - ob) < 60) outline++;
                }
            Assert.True(bright > 500 && outline > 300, $"no clock digits in the top band ({bright} bright, {outline} outline pixels)");
        }
        finally { data.Delete(true); }
    }
}
