using System.Globalization;

namespace CharaAlarm.App.Clock;

/// The words of snoozing, ring length and rising volume, in one place until they move into the text table.
public static class RingTexts
{
    public const string Snooze = "スヌーズ";
    public const string Stop = "止める";
    public const string SnoozeLength = "スヌーズの長さ";
    public const string RingLength = "鳴らす長さ";
    public const string UntilStopped = "止めるまで";
    public const string Rising = "だんだん大きく";
    public const string RingMenu = "鳴り方";

    /// "スヌーズ中 あと4分59秒".
    public static string SnoozeCountdown(TimeSpan left) =>
        "スヌーズ中 あと" + ((int)left.TotalMinutes).ToString(CultureInfo.InvariantCulture) + "分"
        + left.Seconds.ToString(CultureInfo.InvariantCulture) + "秒";

    /// A choice in minutes ("5分"); 0 is "止めるまで".
    public static string Minutes(int minutes) =>
        minutes == 0 ? UntilStopped : minutes.ToString(CultureInfo.InvariantCulture) + "分";
}
