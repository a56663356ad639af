using System.Globalization;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Alarms;

/// The alarm list's own texts, kept together.
public static class AlarmTexts
{
    public const string ListTitle = "アラーム一覧";
    public const string EditTitle = "アラーム編集";
    public const string Add = "＋ アラームを追加";
    public const string Full = "アラームは20件までです";
    public const string TimeLabel = "時刻";
    public const string VoiceLabel = "ボイス";
    public const string SkipNext = "次の1回だけ休む";
    public const string Skipping = "次の1回はお休み";
    public const string Delete = "削除";
    public const string DeleteQuestion = "このアラームを削除しますか？";
    public const string Daily = "毎日";
    public const string Weekdays = "平日";
    public const string Weekend = "土日";
    /// The voice choices, as the voice panel names them.
    public static readonly string[] Voices = ["闹铃声1", "闹铃声2", "闹铃声3", "闹铃声4", "闹铃声5", "随机"];

    /// "毎日", "平日", "土日", or the culture's short weekday names, Monday first ("月 水 金").
    public static string Days(AlarmDays days, CultureInfo culture) =>
        days.IsDaily ? Daily : days == AlarmDays.Weekdays ? Weekdays : days == AlarmDays.Weekend ? Weekend : days.ShortNames(culture);
}
