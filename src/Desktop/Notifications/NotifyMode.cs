using System.Globalization;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// What the executable does when a timer starts it with --notify ID: ring the pending
/// notification, if it is still the pending one, and exit. Every failure is one log line
/// and a bit of the exit code; nothing throws.
public static class NotifyMode
{
    public const string NotifyOption = "--notify";
    public const string DataDirOption = "--data-dir";

    public const int Success = 0;
    public const int NotificationFailed = 1;
    public const int SoundFailed = 2;
    public const int UsageError = 64;

    public static readonly TimeSpan DefaultRingFor = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultBusTimeout = TimeSpan.FromSeconds(10);

    /// True when the command line asks for the notify-only mode.
    public static bool IsRequested(IReadOnlyList<string> args) => args.Contains(NotifyOption);

    public static int Run(string[] args, ISettingsStore store, ILog log, Func<string, string?> findClipByName, string? appIconPath) =>
        Run(args, store, log, findClipByName, appIconPath, new NotifyModeOptions());

    public static int Run(string[] args, ISettingsStore store, ILog log, Func<string, string?> findClipByName, string? appIconPath, NotifyModeOptions options)
    {
        try
        {
            return RunChecked(args, store, log, findClipByName, appIconPath, options);
        }
        catch (Exception e)
        {
            log.Write("Error : notify mode: " + e.Message);
            return NotificationFailed | SoundFailed;
        }
    }

    private static int RunChecked(string[] args, ISettingsStore store, ILog log, Func<string, string?> findClipByName, string? appIconPath, NotifyModeOptions options)
    {
        var index = Array.IndexOf(args, NotifyOption);
        if (index < 0 || index + 1 >= args.Length
            || !int.TryParse(args[index + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            log.Write("Error : usage: " + NotifyOption + " <id> [" + DataDirOption + " <folder>]");
            return UsageError;
        }

        var pending = PendingNotificationStore.Read(store, log);
        pending = ScheduledWhileUnsaved(pending, id, store, log) ?? pending;
        if (pending is null || pending.Id != id)
        {
            log.Write("Notification " + id + " is no longer pending; nothing to ring");
            return Success;
        }
        // Cleared first: it rings once, even if showing it fails below.
        PendingNotificationStore.Clear(store);

        var result = Success;
        var soundPath = FindClip(pending.SoundName, findClipByName, log);
        ClipPlayer? player = null;
        if (soundPath is null)
            result |= SoundFailed;
        else if ((player = ClipPlayer.Open(soundPath, log)) is null)
            result |= SoundFailed;

        using (player)
        {
            var content = new NotificationContent(pending.Title, pending.Message, IconPath(appIconPath, log), soundPath ?? "", player is not null);
            using var notifier = Show(content, options, log);
            if (notifier is null)
                result |= NotificationFailed;

            if (player is not null)
            {
                var stop = notifier?.Ended ?? new TaskCompletionSource<NotificationEnd>().Task;
                player.PlayLooped(options.RingFor ?? DefaultRingFor, stop);
            }

            if (notifier is not null && notifier.Ended.IsCompleted && notifier.Ended.Result == NotificationEnd.Clicked)
                options.OpenApp?.Invoke();
        }
        return result;
    }

    // A timer made while the settings could not be written (full disk, read-only folder) has an
    // id the file never got: the file still holds the alarm that was pending before, which is the
    // one the user set. Ring that rather than nothing; an older id was really replaced.
    private static PendingNotification? ScheduledWhileUnsaved(PendingNotification? pending, int id, ISettingsStore store, ILog log)
    {
        if (pending is null || pending.Id == id || store is not ISettingsHealth { SaveProblem: string problem })
            return null;
        if (id < store.GetInt(PendingNotificationStore.NextIdKey, 1))
            return null;
        log.Write($"Notification {id} was scheduled while the settings could not be saved ({problem}); ringing the stored alarm");
        return pending with { Id = id };
    }

    private static FreedesktopNotifier? Show(NotificationContent content, NotifyModeOptions options, ILog log)
    {
        var address = (options.FindSessionBus ?? SessionBus.FindAddress)();
        if (address is null)
        {
            log.Write("Error : no D-Bus session bus; the notification is not shown");
            return null;
        }

        FreedesktopNotifier? notifier = null;
        try
        {
            var timeout = options.BusTimeout ?? DefaultBusTimeout;
            notifier = FreedesktopNotifier.ConnectAsync(address).WaitAsync(timeout).GetAwaiter().GetResult();
            var id = notifier.NotifyAsync(content).WaitAsync(timeout).GetAwaiter().GetResult();
            log.Write("Notification shown with id " + id);
            return notifier;
        }
        catch (Exception e)
        {
            notifier?.Dispose();
            log.Write("Error : notification not shown: " + e.Message);
            return null;
        }
    }

    private static string? FindClip(string name, Func<string, string?> findClipByName, ILog log)
    {
        var path = name.Length == 0 ? null : findClipByName(name);
        if (path is null || !File.Exists(path))
        {
            log.Write("Error : no alarm sound named \"" + name + "\"");
            return null;
        }
        return Path.GetFullPath(path);
    }

    private static string IconPath(string? appIconPath, ILog log)
    {
        if (string.IsNullOrEmpty(appIconPath))
            return "";
        if (!File.Exists(appIconPath))
        {
            log.Write("Error : app icon not found: " + appIconPath);
            return "";
        }
        return Path.GetFullPath(appIconPath);
    }
}
