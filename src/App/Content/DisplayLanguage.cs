namespace CharaAlarm.App.Content;

/// One language the app can be shown in: its code, which is also its table's file name in
/// content/texts/ and the value stored for the user's choice.
public sealed record DisplayLanguage(string Code)
{
    /// The texts as the app has always shown them (Japanese on the clock face, Chinese in the voice
    /// and announcement texts, English in the pickers); the default, and every table's fallback.
    public static readonly DisplayLanguage Standard = new("std");
    public static readonly DisplayLanguage Japanese = new("ja");
    public static readonly DisplayLanguage English = new("en");
    public static readonly DisplayLanguage SimplifiedChinese = new("zh-Hans");

    /// In the order the language card lists them.
    public static IReadOnlyList<DisplayLanguage> All { get; } = [Standard, Japanese, English, SimplifiedChinese];

    /// The key of the language's own name ("日本語", "English" …) in every table.
    public string NameKey => "language." + Code;

    public string FileName => Code + ".json";

    /// The listed language with this code, or null.
    public static DisplayLanguage? Find(string? code) => All.FirstOrDefault(l => l.Code == code);
}
