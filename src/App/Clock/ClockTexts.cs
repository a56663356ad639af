using System.Globalization;

namespace CharaAlarm.App.Clock;

/// The clock face's texts in the device culture. The GUI pass asks for them every frame, so each
/// format keeps its last result until the second or the culture changes: no garbage per frame.
public static class ClockTexts
{
    sealed class Memo(string format)
    {
        long second = long.MinValue;
        CultureInfo? culture;
        string text = "";

        public string Get(DateTime now, CultureInfo c, string? pattern = null)
        {
            var s = now.Ticks / TimeSpan.TicksPerSecond;
            // the date's pattern comes from the text table: a language switch changes it
            if (pattern != null && !ReferenceEquals(pattern, format)) { format = pattern; second = long.MinValue; }
            if (s != second || !ReferenceEquals(c, culture))
            {
                text = now.ToString(format, c);
                second = s;
                culture = c;
            }
            return text;
        }
    }

    [ThreadStatic] static Memo? date, hm, ss, tt;

    /// `pattern`: the language's date pattern (the standard one is "yyyy年MM月dd日(ddd)"); the
    /// weekday and month names are the culture's.
    public static string Date(DateTime now, string pattern, CultureInfo? culture = null) =>
        (date ??= new Memo(pattern)).Get(now, culture ?? CultureInfo.CurrentCulture, pattern);

    // the colon quoted: a bare ":" is the culture's time separator ("." in da-DK, fi-FI, id-ID)
    public static string HoursMinutes(DateTime now, CultureInfo? culture = null) =>
        (hm ??= new Memo("h':'mm")).Get(now, culture ?? CultureInfo.CurrentCulture);

    public static string Seconds(DateTime now, CultureInfo? culture = null) =>
        (ss ??= new Memo("':'ss")).Get(now, culture ?? CultureInfo.CurrentCulture);

    public static string AmPm(DateTime now, CultureInfo? culture = null) =>
        (tt ??= new Memo("tt")).Get(now, culture ?? CultureInfo.CurrentCulture);

    /// The hour text starts with 10, 11 or 12: the designator moves further left.
    public static bool IsTwoDigitHour(string hoursMinutes) =>
        hoursMinutes.StartsWith("10", StringComparison.Ordinal)
        || hoursMinutes.StartsWith("11", StringComparison.Ordinal)
        || hoursMinutes.StartsWith("12", StringComparison.Ordinal);
}
