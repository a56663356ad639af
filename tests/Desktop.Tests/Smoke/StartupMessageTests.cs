/*
 * Runs a copy of the built program from a temporary folder, once with no content pack and once
 * with a damaged one, and checks how it gives up. The copy matters because the program looks for
 * content beside itself and above its working directory. One helper copies the program, another
 * adds the damaged pack when the case asks for it. The test then expects exit code 2, the same
 * message on standard error and in the log file, no settings file, and a screenshot of a small
 * window with text.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// The app without a usable content pack, started as from a menu: a window says why it cannot start.
public class StartupMessageTests
{
    [SkippableTheory]
    [InlineData(false, "Error : the content folder (content/catalogue) was not found next to the program or above the working directory")]
    [InlineData(true, "Error : content pack: ")]
    public void Without_a_usable_content_pack_a_window_shows_the_message_and_the_log_has_it(bool brokenPack, string line)
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        var app = Directory.CreateTempSubdirectory("chara-nocontent-");
        var data = Directory.CreateTempSubdirectory("chara-nocontent-data-");
        try
        {
            // Must come before the damaged pack is added and before the start, as both use the
            // copied folder.
            CopyProgram(AppContext.BaseDirectory, app.FullName);
            if (brokenPack) BrokenContentBeside(app.FullName);
            var shot = Path.Combine(data.FullName, "message.png");
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = app.FullName, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(app.FullName, "chara-alarm.dll"), "--data-dir", data.FullName, "--screenshot", shot, "1" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x!.Display;
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the message window did not close after its screenshot");

            Assert.Equal(2, p.ExitCode);
            Assert.Contains(line, stderr.Result);
            Assert.Contains(line, File.ReadAllText(Path.Combine(data.FullName, "log.txt")));

            // a small window with dark text on a light ground: the message was drawn
            var img = SkiaImageCodec.Decode(shot);
            Assert.NotNull(img);
            Assert.InRange(img!.Width, 300, 1400);
            Assert.InRange(img.Height, 100, 600);   // the message window, not the app's
            // a start that cannot run writes no settings
            Assert.False(File.Exists(Path.Combine(data.FullName, "settings.db")));
            // Every pixel is sorted by its channel sum, at most 765; tones between 300 and 700
            // count as neither. At 600 × 200, 120000 pixels, more than 60000 must be light and
            // more than 600 dark.
            long dark = 0, light = 0;
            for (int i = 0; i < img.Rgba.Length; i += 4)
            {
                int sum = img.Rgba[i] + img.Rgba[i + 1] + img.Rgba[i + 2];
                if (sum < 300) dark++;
                else if (sum > 700) light++;
            }
            long total = img.Rgba.Length / 4;
            Assert.True(light > total / 2, $"{light} of {total} pixels light");
            Assert.True(dark > total / 200, $"only {dark} of {total} pixels dark: no text?");
        }
        finally
        {
            // The damaged pack holds symbolic links into the repository; a recursive delete
            // removes the links and leaves their targets alone.
            app.Delete(recursive: true);
            data.Delete(recursive: true);
        }
    }

    // The repository's content pack beside the program, with one catalogue file cut short.
    static void BrokenContentBeside(string app)
    {
        // The other content folders are only linked, but the catalogue is copied file by file: its
        // ui.json is overwritten below, and through a link that would change the repository's own
        // file.
        var source = Path.Combine(RepoRoot(), "content");
        var content = Directory.CreateDirectory(Path.Combine(app, "content"));
        foreach (var dir in Directory.GetDirectories(source))
            if (Path.GetFileName(dir) != "catalogue")
                Directory.CreateSymbolicLink(Path.Combine(content.FullName, Path.GetFileName(dir)), dir);
        var catalogue = Directory.CreateDirectory(Path.Combine(content.FullName, "catalogue"));
        foreach (var file in Directory.GetFiles(Path.Combine(source, "catalogue")))
            File.Copy(file, Path.Combine(catalogue.FullName, Path.GetFileName(file)));
        var ui = Path.Combine(catalogue.FullName, "ui.json");
        // Keeps the first 200 characters; a shorter file would throw here.
        File.WriteAllText(ui, File.ReadAllText(ui)[..200]);
    }

    static string RepoRoot()
    {
        // Climbs from the test's output folder, not from the copy, which has no solution file
        // above it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    // The program's files without the content pack; only this machine's native libraries.
    static void CopyProgram(string from, string to)
    {
        // Takes only the files directly in the folder, which leaves subfolders such as content
        // behind. The target must be empty, as File.Copy throws on an existing file.
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        var natives = Path.Combine(from, "runtimes", "linux-x64");
        if (Directory.Exists(natives))
            foreach (var file in Directory.GetFiles(natives, "*", SearchOption.AllDirectories))
            {
                // The path below linux-x64 is kept, so native/lib.so lands in
                // runtimes/linux-x64/native of the copy.
                var target = Path.Combine(to, "runtimes", "linux-x64", Path.GetRelativePath(natives, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
    }
}
