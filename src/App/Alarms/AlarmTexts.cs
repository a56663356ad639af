using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Alarms;

/// The keys of the alarm list's texts in the text tables.
public static class AlarmTexts
{
    public const string ListTitle = "alarm.list.title";
    public const string EditTitle = "alarm.edit.title";
    public const string Add = "alarm.list.add";
    public const string Full = "alarm.list.full";
    public const string TimeLabel = "alarm.edit.time";
    public const string VoiceLabel = "alarm.edit.voice";
    public const string SkipNext = "alarm.edit.skipnext";
    public const string Skipping = "alarm.list.skipping";
    public const string Delete = "alarm.edit.delete";
    public const string DeleteQuestion = "alarm.edit.deletequestion";

    /// "毎日", "平日", "土日", or the culture's short weekday names, Monday first ("月 水 金").
    public static string Days(TextTable texts, AlarmDays days, CultureInfo culture) =>
        days.IsDaily ? texts["alarm.days.daily"] : days == AlarmDays.Weekdays ? texts["alarm.days.weekdays"]
        : days == AlarmDays.Weekend ? texts["alarm.days.weekend"] : days.ShortNames(culture);
}
