using CharaAlarm.Desktop.Scheduling;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// A temporary folder holding a stand-in executable and a data folder whose names need quoting.
public sealed class NotificationTestFiles : IDisposable
{
    public NotificationTestFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "chara-notify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Executable = Path.Combine(Root, "chara alarm's");
        File.WriteAllText(Executable, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$(dirname \"$0\")/received-args\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // every sign a shell, systemd's command lines or its unit files would read as their own
        DataDir = Path.Combine(Root, "data $HOME ${PATH} %h \"dq\" \\ `x` 'q' $(id)");
        Directory.CreateDirectory(DataDir);
    }

    public string Root { get; }
    public string Executable { get; }
    public string DataDir { get; }
    public string ReceivedArgsFile => Path.Combine(Root, "received-args");
    public SystemdUserFolders Systemd => new(Path.Combine(Root, "config", "systemd", "user"), Path.Combine(Root, "share", "systemd", "timers"));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
