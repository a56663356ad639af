using System.Globalization;

namespace CharaAlarm.App.Clock;

/// The clock face's texts in the device culture.
public static class ClockTexts
{
    public static string Date(DateTime now, CultureInfo? culture = null) =>
        now.ToString("yyyy年MM月dd日(ddd)", culture ?? CultureInfo.CurrentCulture);

    public static string HoursMinutes(DateTime now, CultureInfo? culture = null) =>
        now.ToString("h:mm", culture ?? CultureInfo.CurrentCulture);

    public static string Seconds(DateTime now, CultureInfo? culture = null) =>
        now.ToString(":ss", culture ?? CultureInfo.CurrentCulture);

    public static string AmPm(DateTime now, CultureInfo? culture = null) =>
        now.ToString("tt", culture ?? CultureInfo.CurrentCulture);

    /// The hour text starts with 10, 11 or 12: the designator moves further left.
    public static bool IsTwoDigitHour(string hoursMinutes) =>
        hoursMinutes.StartsWith("10", StringComparison.Ordinal)
        || hoursMinutes.StartsWith("11", StringComparison.Ordinal)
        || hoursMinutes.StartsWith("12", StringComparison.Ordinal);
}
