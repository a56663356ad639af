using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.AlarmClock;

/// What the terminal is told comes in the app's language: the one chosen in the data folder's
/// settings, else the session's (as at a first start). The settings are only peeked at, so a
/// wrong command line or --help writes nothing.
public static class TerminalTexts
{
    public static TextTable For(string? dataDirOption, string? contentRoot = null) =>
        TextTables.Load(contentRoot ?? ContentLocator.Find()).For(Language(dataDirOption, Environment.GetEnvironmentVariable));

    public static DisplayLanguage Language(string? dataDirOption, Func<string, string?> environment)
    {
        string? stored = null;
        try { stored = SettingsPeek.ReadText(Path.Combine(DataFolder.Locate(dataDirOption), SqliteSettingsStore.FileName), SettingsKeys.LangSelect); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException) { }
        return LanguageSetting.Resolve(stored, environment);
    }

    /// The value of --data-dir in a command line that could not be read as a whole.
    public static string? DataDirIn(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--data-dir") return args[i + 1];
        return null;
    }
}
