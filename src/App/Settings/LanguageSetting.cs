using CharaAlarm.App.Content;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Settings;

/// Which language the app is shown in. The user's choice is stored; until there is one the app
/// follows the session's language where it has a table for it and shows the standard texts
/// otherwise (a Japanese session included: the standard texts are the app as designed for it).
/// A user who reads neither Japanese nor Chinese could not even find the language card in the
/// standard texts, so an English or Chinese session is met in its own language.
public static class LanguageSetting
{
    public static DisplayLanguage Current(ISettingsStore store, Func<string, string?>? environment) =>
        Resolve(store.GetString(SettingsKeys.LangSelect, SettingsKeys.LangSelectDefault), environment);

    public static DisplayLanguage Resolve(string? stored, Func<string, string?>? environment) =>
        DisplayLanguage.Find(stored) ?? (environment != null ? FromSession(environment) : null) ?? DisplayLanguage.Standard;

    public static void Choose(ISettingsStore store, DisplayLanguage language) =>
        store.SetString(SettingsKeys.LangSelect, language.Code);

    /// The language of the session's messages (LC_ALL, then LC_MESSAGES, then LANG, as the C
    /// library reads them), when a table exists for it; null for the others and for C/POSIX.
    public static DisplayLanguage? FromSession(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale == null) return null;
        // "en_GB.UTF-8@euro" → "en"
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        var language = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return language switch
        {
            "en" => DisplayLanguage.English,
            "zh" => DisplayLanguage.SimplifiedChinese,
            _ => null,
        };
    }
}
