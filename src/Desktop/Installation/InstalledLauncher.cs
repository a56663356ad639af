namespace CharaAlarm.Desktop.Installation;

/// The stable launcher of an installed app (~/.local/bin/chara-alarm, /usr/bin/chara-alarm):
/// the installers write its path into a file beside the program, and alarm timers start that
/// path, which outlives an upgrade, instead of a versioned folder's program.
public static class InstalledLauncher
{
    public const string MarkerFile = "installed-launcher";

    /// The launcher named beside the program in programFolder, when it exists; null in a source build.
    public static string? Find(string programFolder)
    {
        var marker = Path.Combine(programFolder, MarkerFile);
        string text;
        try
        {
            if (!File.Exists(marker)) return null;
            text = File.ReadAllText(marker).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return text.Length > 0 && !text.Any(char.IsControl) && Path.IsPathFullyQualified(text) && File.Exists(text) ? text : null;
    }
}
