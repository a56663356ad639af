using System.Reflection;

namespace CharaAlarm.Desktop.Installation;

/// The names a desktop matches the app by: the desktop file, the icon, the window class, the
/// notification's desktop entry, the metainfo and the timer units all use Id.
public static class AppIdentity
{
    public const string Id = "io.github.charaalarm.CharaAlarm";
    public const string Command = "chara-alarm";
    public const string Name = "CharaAlarm";

    /// The build's version (the project's Version property), without the commit it was built from.
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var text = typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(AppIdentity).Assembly.GetName().Version?.ToString(3) ?? "0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
