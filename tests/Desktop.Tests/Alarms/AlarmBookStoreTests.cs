/*
 * Checks that AlarmBook keeps its alarms in a SqliteSettingsStore on a real file in a temporary
 * folder. Where saving matters, a test closes the store and opens the file again, so the values
 * read come from disk. The first alarm is also tied to the older single-alarm keys for time,
 * switch and voice, and the two views must agree. The clock is fixed and the log is kept in a
 * list, so next rings are exact dates and unwanted log lines can be counted.
 */
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Engine.Core;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Alarms;

/// The alarm list on the real settings file, as the previous version left it and after edits.
public sealed class AlarmBookStoreTests : IDisposable
{
    static readonly TimeZoneInfo Tokyo = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder, log and clock.
    /// </summary>
    readonly TempFolder dir = new();
    readonly ListLog log = new();
    readonly FakeTimeProvider time = new(new DateTimeOffset(2027, 1, 8, 1, 0, 0, TimeSpan.Zero));   // Fri 10:00 in Tokyo

    /// <summary>
    /// The zone must be set before a store or book uses the clock, since the dates expected below
    /// are Tokyo time.
    /// </summary>
    public AlarmBookStoreTests() => time.SetLocalTimeZone(Tokyo);
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call opens the same file; the caller disposes the store.
    /// </summary>
    SqliteSettingsStore Open() => new(dir.File(SqliteSettingsStore.FileName), log, time);

    // what the one-alarm version wrote: the next ring tomorrow 06:45, on, voice 4
    void WriteOldStore(SqliteSettingsStore store)
    {
        store.SetString(SettingsKeys.AlarmKey, DateValue.Encode(new DateTime(2027, 1, 9, 6, 45, 0)));
        store.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
        // Voices count from zero, so 3 is the fourth.
        store.SetInt(SettingsKeys.VoSelect, 3);
        store.SetString("__notify.pending", "{\"id\":4}");
    }

    [Fact]
    public void An_old_store_opens_with_its_one_alarm_unchanged_and_nothing_written()
    {
        using (var store = Open()) WriteOldStore(store);

        using var reopened = Open();
        // Read before All() and compared after it: listing the old alarm must not write anything
        // to the file.
        long commits = reopened.Commits;
        var all = new AlarmBook(reopened, log, time).All();

        var only = Assert.Single(all);
        // Of the stored date only the time of day, 06:45, is kept; the alarm gets id 1 and rings
        // daily because no days were stored.
        Assert.Equal(new Alarm(1, new TimeSpan(6, 45, 0), AlarmDays.Daily, true, 3), only);
        Assert.Equal(commits, reopened.Commits);
        Assert.Equal("{\"id\":4}", reopened.GetString("__notify.pending", ""));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Editing_the_first_alarm_from_the_list_keeps_the_old_keys_in_step()
    {
        using (var store = Open())
        {
            WriteOldStore(store);
            var book = new AlarmBook(store, log, time);
            // The copy keeps the id and the enabled state, so only time, days and voice change.
            book.Update(book.First() with { Time = new TimeSpan(5, 10, 0), Days = AlarmDays.Weekdays, Voice = 1 });
        }

        using var reopened = Open();
        // Friday 10:00: a weekday alarm at 05:10 next rings on Monday, and AlarmKey says so
        Assert.Equal(new DateTime(2027, 1, 11, 5, 10, 0), DateValue.Decode(reopened.GetString(SettingsKeys.AlarmKey, ""), default, Tokyo));
        Assert.Equal(SwitchValue.On, reopened.GetInt(SettingsKeys.AlSwitchKey, 0));
        Assert.Equal(1, reopened.GetInt(SettingsKeys.VoSelect, 0));
        var first = new AlarmBook(reopened, log, time).First();
        Assert.Equal((new TimeSpan(5, 10, 0), AlarmDays.Weekdays, true, 1), (first.Time, first.Days, first.Enabled, first.Voice));

        // the settings card switching it off is what the list then shows
        reopened.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.Off);
        Assert.False(new AlarmBook(reopened, log, time).First().Enabled);
    }

    [Fact]
    public void Twenty_alarms_round_trip_and_a_twenty_first_is_refused()
    {
        var expected = new List<Alarm>();
        using (var store = Open())
        {
            var book = new AlarmBook(store, log, time);
            expected.Add(book.First());
            // Starts at 1 because First() already supplies one alarm; nineteen more reach the
            // limit of 20.
            for (int i = 1; i < Alarm.MaxCount; i++)
            {
                // The added 1 keeps the mask from being zero, so each alarm has at least one day;
                // i = 19 gives mask 20.
                var days = AlarmDays.FromMask(i % 127 + 1);
                // The values vary so that a mix-up between rows would show: i = 9 gives 09:03,
                // switched off, voice 3.
                var added = book.Add(new TimeSpan(i % 24, i * 7 % 60, 0), days, enabled: i % 3 != 0, voice: i % 6)!;
                // WithSkipNext returns a changed alarm, which has to be saved with Update and also
                // be the one expected later.
                if (i % 4 == 0) { added = added.WithSkipNext(true, time.GetUtcNow(), Tokyo); book.Update(added); }
                expected.Add(added);
            }
            // At the limit Add returns null instead of throwing.
            Assert.Null(book.Add(Alarm.DefaultTime, AlarmDays.Daily));
        }

        using var reopened = Open();
        var book2 = new AlarmBook(reopened, log, time);
        Assert.Equal(expected, book2.All());
        Assert.Equal(Enumerable.Range(1, 20), book2.All().Select(a => a.Id));

        // a removed id is not given again
        Assert.True(book2.Remove(5));
        // Removing number 5 makes room for one more, which gets 21, one past the highest id so
        // far.
        Assert.Equal(21, book2.Add(Alarm.DefaultTime, AlarmDays.Daily)!.Id);
        // The first alarm cannot be removed; the attempt returns false.
        Assert.False(book2.Remove(Alarm.FirstId));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_damaged_entry_is_skipped_with_one_log_line_and_the_rest_still_rings()
    {
        using var store = Open();
        var book = new AlarmBook(store, log, time);
        var a = book.Add(new TimeSpan(11, 0, 0), AlarmDays.Daily)!;
        var b = book.Add(new TimeSpan(12, 0, 0), AlarmDays.Daily)!;
        var c = book.Add(new TimeSpan(13, 0, 0), AlarmDays.Daily)!;
        // Three kinds of damage follow: a row with an impossible hour, an id that is no number,
        // and unreadable days on the first alarm.
        store.SetString(AlarmBook.RowKey(b.Id), "time=25:00;days=mon;on=1;voice=0");
        store.SetString(SettingsKeys.AlarmIdsKey, store.GetString(SettingsKeys.AlarmIdsKey, "") + ",x");
        store.SetString(AlarmBook.RowKey(Alarm.FirstId), "days=someday");

        var all = book.All();
        // The second listing meets the same damage but must add no log lines, so the count below
        // stays at three.
        book.All();

        Assert.Equal([1, a.Id, c.Id], all.Select(x => x.Id));
        // Unreadable days do not cost the first alarm its place; it falls back to daily.
        Assert.Equal(AlarmDays.Daily, all[0].Days);
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.StartsWith("Error : alarm " + b.Id + " skipped: no valid time", StringComparison.Ordinal));
        // It is 10:00 in Tokyo, so the intact 11:00 alarm is next, whatever happened to the 12:00
        // row.
        var next = NextAlarm.Find(all, time.GetUtcNow(), Tokyo);
        Assert.Equal(a.Id, next!.Value.Alarm.Id);
    }
}
