using System.Globalization;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Alarms;

/// What the tray item says about the alarms, and what its menu entries do. The entries' ids
/// are fixed, so a click that arrives after the menu changed still means the same thing.
public static class AlarmTray
{
    public const int Open = 1, Next = 2, Skip = 3, AllOnOff = 4, Separator = 5, Quit = 6;

    /// The tray's texts and state, e.g. "次のアラーム 07:30 (あと 7時間12分)".
    public sealed record View(string ToolTip, string NextLabel, bool CanSkip, bool AnyOn, string AllOnOffLabel);

    public static View For(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone, TextTable texts)
    {
        bool anyOn = alarms.Any(a => a.Enabled);
        var allLabel = texts[anyOn ? "tray.alloff" : "tray.allon"];
        if (NextAlarm.Find(alarms, now, zone) is not { } next)
            return new View(texts["tray.off"], texts["tray.off"], false, anyOn, allLabel);
        var at = AlarmTime.LocalWall(next.DueUtc, zone).ToString("HH':'mm", CultureInfo.InvariantCulture);
        var left = next.DueUtc - now;
        // whole minutes left, as a clock reads them
        int minutes = (int)Math.Floor(left.TotalMinutes);
        var tip = texts.Format("tray.next", at, (minutes / 60).ToString(CultureInfo.InvariantCulture), (minutes % 60).ToString(CultureInfo.InvariantCulture));
        return new View(tip, texts.Format("tray.nextalarm", at), true, anyOn, allLabel);
    }

    /// The view for the window's alarms as the clock screen last applied them.
    public static View For(Game game)
    {
        var settings = game.Scenes.Active?.Find("ClockSettings")?.GetComponent<ClockSettingsUiScript>();
        var alarms = settings is { AppliedAlarms.Count: > 0 } ? settings.AppliedAlarms
            : new AlarmBook(game.Settings, game.Log, game.Clock.Provider).All();
        var now = game.Clock.Provider.GetUtcNow();
        var view = For(alarms, now, game.Clock.Provider.LocalTimeZone, game.Texts);
        // while snoozed the tooltip counts down to the snooze's ring, as the clock screen does
        if (game.Scenes.Active?.Find("ClockMain")?.GetComponent<ClockMain>() is { Session.Snoozed: true } clock)
            view = view with { ToolTip = RingTexts.SnoozeCountdown(game.Texts, clock.Session.SnoozeLeft(now)) };
        return view;
    }

    /// A menu entry was chosen (on the UI thread): skip the next ring, or all alarms off or on.
    public static void Clicked(Game game, int entry)
    {
        var now = game.Clock.Provider.GetUtcNow();
        var zone = game.Clock.Provider.LocalTimeZone;
        var book = new AlarmBook(game.Settings, game.Log, game.Clock.Provider);
        switch (entry)
        {
            case Skip when NextAlarm.Find(book.All(), now, zone) is { } next:
                AlarmCommandHandler.Run(game, ["skip", next.Alarm.Id.ToString(CultureInfo.InvariantCulture)]);
                break;
            case AllOnOff:
                var all = book.All();
                var verb = all.Any(a => a.Enabled) ? "off" : "on";
                foreach (var a in all) AlarmCommandHandler.Run(game, [verb, a.Id.ToString(CultureInfo.InvariantCulture)]);
                break;
        }
    }
}
