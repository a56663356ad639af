using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Domain;
using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// What the executable does when an alarm's timer starts it with --notify ID --alarm ALARM: ring
/// that alarm's pending notification, if it is still the pending one, set that alarm's next
/// ring right after the ring has started (the other alarms keep their own timers), and exit. Started
/// long after its time (the machine was off or asleep) it says the alarm was missed instead of
/// ringing late. Every failure is one log line and a bit of the exit code; nothing throws.
/// One run's whole course (the wait for its second, the ring, the answer, the next alarm) reads
/// top to bottom here, a little under 400 lines; putting a notification on screen lives in
/// NotificationDelivery.
public static class NotifyMode
{
    public const string NotifyOption = "--notify";
    public const string DataDirOption = "--data-dir";
    /// The alarm of the list the timer rings for; timers of versions with one timer lack it
    /// and ring the first alarm's entry.
    public const string AlarmOption = "--alarm";

    public const int Success = 0;
    public const int NotificationFailed = 1;
    public const int SoundFailed = 2;
    public const int UsageError = 64;

    /// How long a ring lasts that no notification on screen can stop.
    public static readonly TimeSpan DefaultRingFor = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultBusTimeout = TimeSpan.FromSeconds(10);
    /// The longest a run started ahead of its ring waits for it (the timer leads by a few
    /// seconds); started earlier still (by hand), it rings at once as it always did.
    static readonly TimeSpan MaxEarly = TimeSpan.FromSeconds(10);
    /// The freedesktop sound theme's alarm, asked of the server when we have no player of our own.
    public const string ServerAlarmSound = "alarm-clock-elapsed";
    /// Later than this after its time the alarm is reported as missed, not rung.
    public static readonly TimeSpan LateRingLimit = TimeSpan.FromMinutes(5);

    public static readonly TimeSpan DefaultWindowQuitGrace = TimeSpan.FromSeconds(20);

    // A window quitting just as its alarm comes (a logout a second before it) still holds the
    // folder when the timer's run starts, and it rings nothing once quitting: the run waits for
    // the window to go and rings if it went without taking the ring (the entry is still this
    // run's). A window that stays rings and sets the next alarm, which replaces the entry.
    static bool WindowKeepsRing(int slot, int? storedId, NotifyModeOptions options)
    {
        if (options.WindowRuns?.Invoke() != true) return false;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var grace = options.WindowQuitGrace ?? DefaultWindowQuitGrace;
        while (waited.Elapsed < grace)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(200, grace.TotalMilliseconds)));
            if (storedId is int stored && options.StillPending?.Invoke(slot, stored) == false) return true;
            if (options.WindowRuns() != true) return false;
        }
        return true;
    }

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
            log.Write("Error : usage: " + NotifyOption + " <id> [" + AlarmOption + " <alarm>] [" + DataDirOption + " <folder>]");
            return UsageError;
        }
        var slot = PendingNotification.FirstSlot;
        var alarmAt = Array.IndexOf(args, AlarmOption);
        if (alarmAt >= 0 && (alarmAt + 1 >= args.Length
            || !int.TryParse(args[alarmAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out slot)))
        {
            log.Write("Error : usage: " + AlarmOption + " takes an alarm's number");
            return UsageError;
        }

        var pending = PendingNotificationStore.Read(store, log, slot);
        var storedId = pending?.Id;
        pending = ScheduledWhileUnsaved(pending, id, store, log) ?? pending;
        if (pending is null || pending.Id != id)
        {
            log.Write("Notification " + id + " is no longer pending; nothing to ring");
            return Success;
        }
        // another alarm due the same minute rings with the voice of the one first in the list
        pending = pending with { SoundName = RingClaim.SoundOfMinute(pending, PendingNotificationStore.ReadAll(store, log)) };
        // an open window rings (or reports missed) its alarm itself, and sets the next one
        if (WindowKeepsRing(slot, storedId, options))
        {
            log.Write("The app's window is open on this data folder; it rings notification " + id + " itself");
            return Success;
        }
        // a snooze ringing now is no longer one a window would need to take up
        if (pending.Snoozes > 0)
            SnoozeRecord.Clear(store);

        var time = options.Time ?? TimeProvider.System;
        var now = time.GetUtcNow();
        var icon = IconPath(appIconPath, log);
        if (now - pending.DueUtc > LateRingLimit)
        {
            // Cleared first: it is shown once, even if showing it fails below.
            PendingNotificationStore.Clear(store, slot);
            if (!FirstOfItsMinute(pending, options, log))
            {
                Rearm(pending, now, time, options, log);
                return Success;
            }
            var alarmTime = TimeZoneInfo.ConvertTime(pending.DueUtc, time.LocalTimeZone).ToString("HH:mm", CultureInfo.InvariantCulture);
            log.Write("Alarm of " + alarmTime + " started " + (int)(now - pending.DueUtc).TotalMinutes + " minutes late; shown as missed, not rung");
            var missed = pending.MissedMessage.Length > 0 ? pending.MissedMessage : alarmTime + " " + pending.Message;
            // quiet: a missed alarm is news to read, not a ring into a room the user may have left
            var showingMissed = NotificationDelivery.Show(new NotificationContent(pending.Title, missed, icon, "", AppPlaysSound: true), options, log);
            Rearm(pending, now, time, options, log);
            using var shown = showingMissed.GetAwaiter().GetResult();
            if (shown is not null)
                return Success;
            KeepMissed(store, pending.Title, missed, log);
            return NotificationFailed;
        }

        // The ring comes first, sound and notification, and the next day's alarm right after it:
        // a kill in between still leaves one, as the app sets it again at its next start.
        var result = Success;
        var rules = RingSettings.Read(store);
        Func<TimeSpan, float>? gain = rules.Rising ? t => RisingGain.At(t) : null;
        var soundPath = FindClip(pending.SoundName, findClipByName, log);
        IAlarmPlayer? player = null;
        if (soundPath is null)
            result |= SoundFailed;
        else if ((player = (options.OpenPlayer ?? ((path, l) => OpenPlayer(path, l, gain?.Invoke(TimeSpan.Zero) ?? 1f)))(soundPath, log)) is null)
            result |= SoundFailed;

        using var awake = options.KeepAwake?.Invoke();
        using (player)
        {
            // The timer starts this run ahead of the ring: with the clip open and the bus reached
            // it waits for the second itself (a window opened meanwhile takes the ring over).
            FreedesktopNotifier? ready = null;
            var early = pending.DueUtc - now;
            if (early > TimeSpan.Zero && early <= MaxEarly)
            {
                ready = NotificationDelivery.Connect(options);
                // the wait from now: opening the clip and the bus took part of it
                var left = pending.DueUtc - time.GetUtcNow();
                if (left > TimeSpan.Zero)
                    Task.Delay(left, time).Wait();
                // meanwhile the app may have set the alarm again (its window quit: a fresh timer
                // and run) or opened its window, which rings it
                if (storedId is int stored && options.StillPending?.Invoke(slot, stored) == false)
                {
                    ready?.Dispose();
                    log.Write("Notification " + id + " was replaced while it waited for its second; nothing to ring");
                    return Success;
                }
                if (WindowKeepsRing(slot, storedId, options))
                {
                    ready?.Dispose();
                    log.Write("The app's window opened before the alarm's second; it rings notification " + id + " itself");
                    return Success;
                }
            }
            // Cleared first: it rings once, even if showing it fails below.
            PendingNotificationStore.Clear(store, slot);
            if (!FirstOfItsMinute(pending, options, log))
            {
                ready?.Dispose();
                Rearm(pending, now, time, options, log);
                return Success;
            }

            // without a player of ours the user is told, and the server may sound its own alarm
            var message = player is null && options.Texts is { } text ? pending.Message + "\n" + text("notify.silent") : pending.Message;
            var content = new NotificationContent(pending.Title, message, icon, soundPath ?? "", player is not null,
                Buttons(pending, options), player is null ? ServerAlarmSound : "");
            var showing = NotificationDelivery.Show(content, options, log, ready);
            // a notification that comes late (the session was still starting) still ends the ring
            var ended = new TaskCompletionSource<NotificationEnd>(TaskCreationOptions.RunContinuationsAsynchronously);
            _ = showing.ContinueWith(t =>
            {
                if (t.Result is { } late)
                    late.Ended.ContinueWith(e => ended.TrySetResult(e.Result), TaskScheduler.Default);
            }, TaskScheduler.Default);
            var ringFor = options.RingFor ?? RingFor(rules, answerable: showing.IsCompletedSuccessfully && showing.Result is not null);
            var ringing = player is null ? Task.CompletedTask : Task.Run(() => player.PlayLooped(ringFor, ended.Task, gain));

            Rearm(pending, now, time, options, log);

            using var notifier = showing.GetAwaiter().GetResult();
            if (notifier is null)
                result |= NotificationFailed;
            if (player is not null)
                ringing.GetAwaiter().GetResult();
            else
                notifier?.Ended.Wait(ringFor);   // still there to open the app when it is clicked
            // neither heard nor seen: the next window start tells the user
            if (notifier is null && player is null)
                KeepMissed(store, pending.Title, pending.MissedMessage.Length > 0 ? pending.MissedMessage : pending.Message, log);

            var end = notifier is { Ended.IsCompleted: true } ? notifier.Ended.Result : (NotificationEnd?)null;
            switch (end)
            {
                case NotificationEnd.Clicked:
                    options.OpenApp?.Invoke();
                    break;
                case NotificationEnd.Snoozed:
                    Snooze(pending, rules, store, time, options, log);
                    break;
                case NotificationEnd.Stopped:
                    log.Write("Alarm stopped from the notification");
                    break;
                case null when notifier is not null:
                    ShowMissed(notifier, pending, icon, time, options, log);
                    break;
            }
        }
        return result;
    }

    /// How long a ring lasts unanswered: the user's ring length; "until stopped" lasts until the
    /// notification is answered, at most the longest choice, and without a notification to
    /// answer (no server) as long as it always did, since nothing could stop it sooner.
    public static TimeSpan RingFor(RingSettings rules, bool answerable) =>
        rules.RingLength ?? (answerable ? RingSettings.UnansweredCeiling : DefaultRingFor);

    // Snooze while snoozes are left and a timer can be set for it; stop always.
    private static IReadOnlyList<(string Key, string Label)>? Buttons(PendingNotification pending, NotifyModeOptions options)
    {
        if (options.Texts is not { } text)
            return null;
        var buttons = new List<(string, string)>();
        if (pending.Snoozes < RingSettings.MaxSnoozes && options.Scheduler is not null)
            buttons.Add((FreedesktopNotifier.SnoozeAction, text("alarm.snooze")));
        buttons.Add((FreedesktopNotifier.StopAction, text("alarm.stop")));
        return buttons;
    }

    /// The snooze button: the same alarm once more after the snooze length, through the same
    /// timer as any alarm. It takes the place of the next regular ring, which its own run sets again.
    private static void Snooze(PendingNotification pending, RingSettings rules, ISettingsStore store, TimeProvider time, NotifyModeOptions options, ILog log)
    {
        if (pending.Snoozes >= RingSettings.MaxSnoozes || options.Scheduler?.Invoke() is not { } scheduler)
        {
            log.Write("Error : snooze asked for, but no snooze can be set; the alarm is stopped");
            return;
        }
        var now = time.GetUtcNow();
        var id = scheduler.NextId();
        // a timer of its own: the alarms keep theirs, the next regular ring included
        scheduler.Schedule(Again(pending, id, rules.SnoozeLength, now, time, pending.Snoozes + 1) with { AlarmId = LocalNotification.SnoozeAlarmId });
        // a window opened during the snooze replaces the timers; it takes the snooze up from here
        if (PendingNotificationStore.Read(store, log, LocalNotification.SnoozeAlarmId) is { } snoozed)
            SnoozeRecord.Write(store, new SnoozeRecord(snoozed.DueUtc, snoozed.Snoozes, DateTime.MinValue + (pending.DailyAt ?? TimeSpan.Zero)));
        log.Write("Snoozed (" + (pending.Snoozes + 1) + " of " + RingSettings.MaxSnoozes + "); rings again at "
            + AlarmTime.LocalWall(now + rules.SnoozeLength, time.LocalTimeZone).ToString("HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// A ring nobody answered: the notification turns into the missed-alarm words, quiet, and stays until closed.
    private static void ShowMissed(FreedesktopNotifier notifier, PendingNotification pending, string icon, TimeProvider time, NotifyModeOptions options, ILog log)
    {
        var alarmTime = TimeZoneInfo.ConvertTime(pending.DueUtc, time.LocalTimeZone).ToString("HH:mm", CultureInfo.InvariantCulture);
        var missed = pending.MissedMessage.Length > 0 ? pending.MissedMessage : alarmTime + " " + pending.Message;
        log.Write("Alarm of " + alarmTime + " rang unanswered; shown as missed");
        try
        {
            notifier.NotifyAsync(new NotificationContent(pending.Title, missed, icon, "", AppPlaysSound: true), notifier.ShownId ?? 0)
                .WaitAsync(options.BusTimeout ?? DefaultBusTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.Write("Error : missed-alarm notification not shown: " + e.Message);
        }
    }

    /// The window library's device, else the desktop's own player.
    private static IAlarmPlayer? OpenPlayer(string path, ILog log, float volume) =>
        (IAlarmPlayer?)ClipPlayer.Open(path, log) ?? ExternalClipPlayer.Start(path, log, volume: volume);

    /// Sets this alarm's next ring, as the app would on its next start; the other alarms keep
    /// their timers. A snooze has no next ring: its alarm's own timer holds that.
    private static void Rearm(PendingNotification pending, DateTimeOffset now, TimeProvider time, NotifyModeOptions options, ILog log)
    {
        if (options.RearmAlarms is { } rearm && pending.DailyAt is not null)
        {
            // after this ring's own moment: a timer a moment early must not set it once more
            rearm(pending.AlarmId, pending.DueUtc > now ? pending.DueUtc : now);
            return;
        }
        if (pending.DailyAt is not { } dailyAt || pending.Slot == LocalNotification.SnoozeAlarmId
            || options.Scheduler?.Invoke() is not { } scheduler)
            return;
        var due = AlarmTime.Next(now, time.LocalTimeZone, dailyAt);
        var id = scheduler.NextId();
        // the wait from this moment: cancelling ran programs, and the service adds it to its own now
        scheduler.Schedule(Again(pending, id, due - time.GetUtcNow(), now, time, snoozes: 0) with { AlarmId = pending.Slot });
        log.Write("Next alarm set for " + AlarmTime.LocalWall(due, time.LocalTimeZone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    /// The same alarm as a new notification after `delay`.
    private static LocalNotification Again(PendingNotification pending, int id, TimeSpan delay, DateTimeOffset now, TimeProvider time, int snoozes) =>
        new(id, delay, pending.Title, pending.Message, "Notification with callback", true, pending.SoundName,
            true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1f, 0f, 0f, 1f),
            "sync", new Color(0f, 0.5f, 0f, 1f), pending.LargeIcon, true,
            "notification created at " + TimeZoneInfo.ConvertTime(now, time.LocalTimeZone).DateTime.ToString(CultureInfo.CurrentCulture),
            MissedMessage: pending.MissedMessage, DailyAt: pending.DailyAt, Snoozes: snoozes);

    /// False when another alarm's run has rung this minute already: alarms of one minute ring once.
    private static bool FirstOfItsMinute(PendingNotification pending, NotifyModeOptions options, ILog log)
    {
        if (options.ClaimRing?.Invoke(pending.DueUtc) != false)
            return true;
        log.Write("Notification " + pending.Id + " (alarm " + pending.Slot + "): another alarm of the same minute rang; not rung twice");
        return false;
    }

    // A timer made while the settings could not be written (full disk, read-only folder) has an
    // id the file never got: the file still holds the alarm that was pending before, which is the
    // one the user set. Ring that rather than nothing; an older id was really replaced.
    private static PendingNotification? ScheduledWhileUnsaved(PendingNotification? pending, int id, ISettingsStore store, ILog log)
    {
        if (pending is null || pending.Id == id || store is not ISettingsHealth { SaveProblem: { } problem })
            return null;
        if (id < store.GetInt(PendingNotificationStore.NextIdKey, 1))
            return null;
        log.Write($"Notification {id} was scheduled while the settings could not be saved ({problem}); ringing the stored alarm");
        return pending with { Id = id };
    }

    /// A quiet notification that tells something (no ring, no wait for it to close).
    public static void ShowNotice(string title, string message, string icon, ILog log)
    {
        using var shown = NotificationDelivery.Show(new NotificationContent(title, message, IconPath(icon, log), "", AppPlaysSound: true),
            new NotifyModeOptions(RetryFor: TimeSpan.Zero), log).GetAwaiter().GetResult();
    }

    /// The words of an alarm that reached the user neither as a sound nor as a notification,
    /// kept for the window's next start.
    private static void KeepMissed(ISettingsStore store, string title, string words, ILog log)
    {
        PendingNotificationStore.WriteMissed(store, new MissedAlarm(title, words));
        log.Write("The alarm reached no one; its words are kept for the app's next start");
    }

    /// Shows the words an earlier alarm could not deliver (taken from the store by the window
    /// at its start); false, logged, when even now no notification can be shown.
    public static async Task<bool> ShowKeptMissed(MissedAlarm missed, ILog log, string? appIconPath, NotifyModeOptions options)
    {
        var content = new NotificationContent(missed.Title, missed.Words, IconPath(appIconPath, log), "", AppPlaysSound: true);
        using var shown = await NotificationDelivery.Show(content, options, log).ConfigureAwait(false);
        return shown is not null;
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
        // an icon theme's name (the installed app's icon), not a file
        if (!appIconPath.Contains('/', StringComparison.Ordinal))
            return appIconPath;
        if (!File.Exists(appIconPath))
        {
            log.Write("Error : app icon not found: " + appIconPath);
            return "";
        }
        return Path.GetFullPath(appIconPath);
    }
}
