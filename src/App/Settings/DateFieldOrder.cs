using System.Globalization;

namespace CharaAlarm.App.Settings;

/// The order of year, month and day in a culture's short date ("M/d/yyyy" → month, day, year),
/// so the date picker's fields stand, and take typed digits, in the order the user writes dates.
public static class DateFieldOrder
{
    public const char Year = 'y', Month = 'M', Day = 'd';

    public static char[] For(CultureInfo culture)
    {
        var pattern = StripQuoted(culture.DateTimeFormat.ShortDatePattern);
        int y = pattern.IndexOf(Year), m = pattern.IndexOf(Month), d = pattern.IndexOf(Day);
        // a pattern without all three (none known, but data is data): year, month, day
        if (y < 0 || m < 0 || d < 0)
            return [Year, Month, Day];
        return new[] { (y, Year), (m, Month), (d, Day) }.OrderBy(p => p.Item1).Select(p => p.Item2).ToArray();
    }

    // literal text in a pattern ('г.', "de") holds no field letters
    static string StripQuoted(string pattern)
    {
        var kept = new System.Text.StringBuilder(pattern.Length);
        char? quote = null;
        foreach (var c in pattern)
        {
            if (quote is null && c is '\'' or '"') quote = c;
            else if (c == quote) quote = null;
            else if (quote is null) kept.Append(c);
        }
        return kept.ToString();
    }
}
