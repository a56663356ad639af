using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Clock;

/// The texts of snoozing and ringing that are put together from a number.
public static class RingTexts
{
    /// "スヌーズ中 あと4分59秒".
    public static string SnoozeCountdown(TextTable texts, TimeSpan left) =>
        texts.Format("alarm.snoozed", (int)left.TotalMinutes, left.Seconds);

    /// A choice in minutes ("5分"); 0 reads "止めるまで".
    public static string Minutes(TextTable texts, int minutes) =>
        minutes == 0 ? texts["alarm.untilstopped"] : texts.Format("alarm.minutes", minutes);
}
