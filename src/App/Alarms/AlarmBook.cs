using System.Globalization;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Alarms;

/// The list of alarms in the settings store. The first alarm is the one the old keys describe
/// (AlarmKey, AlSwitchKey, VO_SELECT) and is read from them every time, so an edit from the
/// settings card shows here at once; the others each have an entry of their own. Every write
/// is a set of its own, ordered so that a crash between two leaves a list that still reads.
public sealed class AlarmBook(ISettingsStore store, ILog log, TimeProvider time)
{
    // an entry is logged once per text, not on every read
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public ISettingsStore Store => store;

    public IReadOnlyList<Alarm> All()
    {
        var list = new List<Alarm> { First() };
        foreach (var id in ExtraIds())
            if (ReadExtra(id) is { } alarm) list.Add(alarm);
        return list;
    }

    public Alarm? Find(int id) => id == Alarm.FirstId ? First() : ExtraIds().Contains(id) ? ReadExtra(id) : null;

    public int Count => All().Count;

    public Alarm First()
    {
        var zone = time.LocalTimeZone;
        var fallback = DateValue.Decode(SettingsKeys.DefaultDateText, default);
        var dt = DateValue.Decode(store.GetString(SettingsKeys.AlarmKey, SettingsKeys.AlarmKeyDefault), fallback, zone);
        bool on = SwitchValue.IsOn(store.GetInt(SettingsKeys.AlSwitchKey, SettingsKeys.AlSwitchKeyDefault));
        int voice = store.GetInt(SettingsKeys.VoSelect, SettingsKeys.VoSelectDefault);
        var days = AlarmDays.Daily;
        DateTimeOffset? skip = null;
        var row = store.GetString(RowKey(Alarm.FirstId), "");
        if (row.Length > 0 && !AlarmRowText.ReadFirst(row, out days, out skip, out var problem))
            Report(row, "Error : the first alarm's days are unreadable (" + problem + "); it rings every day");
        return new Alarm(Alarm.FirstId, new TimeSpan(dt.Hour, dt.Minute, dt.Second), days, on, voice, skip);
    }

    /// A new alarm at the end of the list; null when the list is full.
    public Alarm? Add(TimeSpan at, AlarmDays days, bool enabled = true, int voice = Alarm.RandomVoice)
    {
        var ids = ExtraIds();
        if (All().Count >= Alarm.MaxCount) return null;
        int id = Math.Max(store.GetInt(SettingsKeys.AlarmNextIdKey, SettingsKeys.AlarmNextIdKeyDefault), Alarm.FirstId + 1);
        while (ids.Contains(id) || store.GetString(RowKey(id), "").Length > 0) id++;
        // the counter first, so no id is handed out twice; the entry before the id that names it
        store.SetInt(SettingsKeys.AlarmNextIdKey, id + 1);
        var alarm = new Alarm(id, at, days, enabled, voice);
        store.SetString(RowKey(id), AlarmRowText.Write(alarm));
        store.SetString(SettingsKeys.AlarmIdsKey, string.Join(",", ids.Append(id)));
        return alarm;
    }

    /// Writes an alarm that is in the list; false for one that is not.
    public bool Update(Alarm alarm)
    {
        if (alarm.IsFirst)
        {
            WriteFirst(alarm);
            return true;
        }
        if (!ExtraIds().Contains(alarm.Id)) return false;
        store.SetString(RowKey(alarm.Id), AlarmRowText.Write(alarm));
        return true;
    }

    /// Removes an alarm after the first; the first stays (it is the settings card's alarm).
    public bool Remove(int id)
    {
        var ids = ExtraIds();
        if (id == Alarm.FirstId || !ids.Remove(id)) return false;
        store.SetString(SettingsKeys.AlarmIdsKey, string.Join(",", ids));
        store.SetString(RowKey(id), "");
        return true;
    }

    /// The first alarm in its old keys, as the settings card would store it: AlarmKey holds the
    /// next ring, the switch is written last.
    void WriteFirst(Alarm alarm)
    {
        store.SetInt(SettingsKeys.VoSelect, alarm.Voice);
        store.SetString(RowKey(Alarm.FirstId), AlarmRowText.WriteFirst(alarm));
        var zone = time.LocalTimeZone;
        var due = alarm.NextRing(time.GetUtcNow(), zone);
        store.SetString(SettingsKeys.AlarmKey, DateValue.Encode(AlarmTime.LocalWall(due, zone).Date + alarm.Time));
        store.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.From(alarm.Enabled));
    }

    /// The first alarm's days and skip only: what the list adds to the settings card's alarm.
    public void WriteFirstDaysAndSkip(Alarm alarm) =>
        store.SetString(RowKey(Alarm.FirstId), AlarmRowText.WriteFirst(alarm));

    public static string RowKey(int id) => SettingsKeys.AlarmRowKey + id.ToString(CultureInfo.InvariantCulture);

    List<int> ExtraIds()
    {
        var text = store.GetString(SettingsKeys.AlarmIdsKey, SettingsKeys.AlarmIdsKeyDefault);
        var ids = new List<int>();
        if (text.Length == 0) return ids;
        foreach (var part in text.Split(','))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > Alarm.FirstId)
            {
                if (!ids.Contains(id)) ids.Add(id);
            }
            else Report(text, "Error : alarm list: unreadable id \"" + part + "\" skipped");
        }
        return ids;
    }

    Alarm? ReadExtra(int id)
    {
        var row = store.GetString(RowKey(id), "");
        var alarm = AlarmRowText.Read(id, row, out var problem);
        if (alarm is null) Report(id + "\n" + row, "Error : alarm " + id + " skipped: " + (row.Length == 0 ? "no entry" : problem));
        return alarm;
    }

    void Report(string what, string line)
    {
        if (reported.Add(what)) log.Write(line);
    }
}
