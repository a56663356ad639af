using System.Globalization;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// Puts a notification on screen for the notify run: on a bus reached ahead of the ring, else
/// found now, and tried again while the session is still starting.
public static class NotificationDelivery
{
    /// How long a notification is tried again while the session is still starting.
    public static readonly TimeSpan DefaultRetryFor = TimeSpan.FromMinutes(1);
    static readonly TimeSpan FirstRetryPause = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(8);

    /// Shows the notification: the first try at once (its outcome is known when this returns),
    /// and where the session is still starting (no bus or no notification server yet, as when a
    /// timer catches up an alarm at login) more tries with growing pauses for up to RetryFor.
    /// Null, with one error line, when it never could.
    public static Task<FreedesktopNotifier?> Show(NotificationContent content, NotifyModeOptions options, ILog log, FreedesktopNotifier? connected = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (notifier, error) = connected is null ? TryShow(content, options, log) : TryShowOn(connected, content, options, log);
        if (notifier is not null)
            return Task.FromResult<FreedesktopNotifier?>(notifier);
        var retryFor = options.RetryFor ?? DefaultRetryFor;
        if (retryFor <= TimeSpan.Zero)
        {
            log.Write("Error : " + error);
            return Task.FromResult<FreedesktopNotifier?>(null);
        }
        log.Write(error + "; trying again for up to " + retryFor.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        return Task.Run(async () =>
        {
            var pause = FirstRetryPause;
            for (var tries = 2; ; tries++)
            {
                var left = retryFor - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    log.Write("Error : " + error + " (" + (tries - 1) + " tries in " + retryFor.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s)");
                    return null;
                }
                await Task.Delay(pause < left ? pause : left).ConfigureAwait(false);
                pause = pause * 2 < MaxRetryPause ? pause * 2 : MaxRetryPause;
                (notifier, error) = TryShow(content, options, log);
                if (notifier is not null)
                {
                    log.Write("Notification shown at try " + tries + ", " + clock.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s after the first");
                    return notifier;
                }
            }
        });
    }

    /// A connection to the session bus made ahead of the ring; null when there is none yet.
    public static FreedesktopNotifier? Connect(NotifyModeOptions options)
    {
        if ((options.FindSessionBus ?? SessionBus.FindAddress)() is not { } address)
            return null;
        try
        {
            return FreedesktopNotifier.ConnectAsync(address).WaitAsync(options.BusTimeout ?? NotifyMode.DefaultBusTimeout).GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;   // tried again, with its reason logged, when the ring is shown
        }
    }

    private static (FreedesktopNotifier? Notifier, string Error) TryShowOn(FreedesktopNotifier notifier, NotificationContent content, NotifyModeOptions options, ILog log)
    {
        try
        {
            var id = notifier.NotifyAsync(content).WaitAsync(options.BusTimeout ?? NotifyMode.DefaultBusTimeout).GetAwaiter().GetResult();
            log.Write("Notification shown with id " + id);
            return (notifier, "");
        }
        catch (Exception)
        {
            notifier.Dispose();
            return TryShow(content, options, log);
        }
    }

    private static (FreedesktopNotifier? Notifier, string Error) TryShow(NotificationContent content, NotifyModeOptions options, ILog log)
    {
        var address = (options.FindSessionBus ?? SessionBus.FindAddress)();
        if (address is null)
            return (null, "no D-Bus session bus; the notification is not shown");

        FreedesktopNotifier? notifier = null;
        try
        {
            var timeout = options.BusTimeout ?? NotifyMode.DefaultBusTimeout;
            notifier = FreedesktopNotifier.ConnectAsync(address).WaitAsync(timeout).GetAwaiter().GetResult();
            var id = notifier.NotifyAsync(content).WaitAsync(timeout).GetAwaiter().GetResult();
            log.Write("Notification shown with id " + id);
            return (notifier, "");
        }
        catch (Exception e)
        {
            notifier?.Dispose();
            return (null, "notification not shown: " + e.Message);
        }
    }
}
