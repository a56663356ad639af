using System.Globalization;
using CharaAlarm.Desktop.Notifications;

namespace CharaAlarm.Desktop.Scheduling;

/// The program an alarm timer starts: our executable in its notify mode, on this data folder.
/// Unusable says why no timer may start it (null when the paths are fine).
public sealed class NotifyCommand
{
    public NotifyCommand(string executablePath, string? dataDir)
    {
        ExecutablePath = executablePath;
        // The timer runs with another working directory, so a relative data dir would open another store.
        DataDir = dataDir is null || HasControlCharacters(dataDir) ? dataDir : Path.GetFullPath(dataDir);
        Unusable = CheckPaths(executablePath, DataDir);
    }

    public string ExecutablePath { get; }
    public string? DataDir { get; }
    public string? Unusable { get; }

    /// The arguments our executable gets from the timer: the notification and its alarm.
    public IReadOnlyList<string> Arguments(int id, int slot)
    {
        var arguments = new List<string>
        {
            NotifyMode.NotifyOption, id.ToString(CultureInfo.InvariantCulture),
            NotifyMode.AlarmOption, slot.ToString(CultureInfo.InvariantCulture),
        };
        if (DataDir is not null)
        {
            arguments.Add(NotifyMode.DataDirOption);
            arguments.Add(DataDir);
        }
        return arguments;
    }

    private static string? CheckPaths(string executablePath, string? dataDir)
    {
        if (HasControlCharacters(executablePath) || !Path.IsPathFullyQualified(executablePath) || !File.Exists(executablePath))
            return "the executable path is not an existing absolute file";
        if (dataDir is not null && HasControlCharacters(dataDir))
            return "the data folder path holds control characters";
        return null;
    }

    private static bool HasControlCharacters(string text) => text.Any(char.IsControl);
}
