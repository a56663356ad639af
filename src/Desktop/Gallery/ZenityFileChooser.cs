/*
 * Runs zenity as a child process and turns its exit code and output into a ChooserAnswer.
 * DesktopGalleryPicker comes here only after the portal answered NotAvailable, and a NotAvailable
 * from here leaves it no further chooser.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace CharaAlarm.Desktop.Gallery;

/// The fallback chooser where no portal answers: zenity's GTK file dialog, started with an
/// argument vector (never through a shell).
public static class ZenityFileChooser
{
    public const string Program = "zenity";

    public static IReadOnlyList<string> Arguments(string title) =>
    [
        "--file-selection", "--title=" + title,
        "--file-filter=Pictures | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG *.webp *.WEBP *.gif *.GIF *.bmp *.BMP",
        "--file-filter=All files | *",
    ];

    public static async Task<ChooserAnswer> OpenAsync(string title)
    {
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each entry arrives as one argument, so a title with spaces needs no quoting.
        foreach (var a in Arguments(title)) start.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(start); }
        catch (Win32Exception) { return ChooserAnswer.NotAvailable("zenity is not installed"); }
        if (p == null) return ChooserAnswer.NotAvailable("zenity could not be started");
        using (p)
        {
            // Both reads start before the wait for the exit: a full pipe would block zenity, and
            // the wait would never end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().ConfigureAwait(false);
            // Only line ends are trimmed, so a file name ending in a space survives.
            var path = (await stdout.ConfigureAwait(false)).TrimEnd('\n', '\r');
            var err = (await stderr.ConfigureAwait(false)).Trim();
            if (p.ExitCode == 0 && path.Length > 0) return ChooserAnswer.Picked(path);
            // rc 1 is both Escape and "cannot open display": only the second writes to stderr
            if (p.ExitCode == 1 && !err.Contains("display", StringComparison.OrdinalIgnoreCase)) return ChooserAnswer.Cancelled;
            // Exit code 0 with an empty path also ends here.
            return ChooserAnswer.NotAvailable("zenity failed (" + p.ExitCode + "): " + FirstLine(err));
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
