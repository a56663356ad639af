using System.Globalization;

namespace CharaAlarm.App.Settings;

/// The stored text of a date: the decimal form of a signed 64-bit binary date.
/// Bits 0–61 hold 100-ns ticks since 0001-01-01 00:00:00, bits 62–63 the kind:
/// 0 = plain wall-clock time, 1 = UTC, 2 = local (the ticks hold the UTC moment,
/// a negative moment wrapped by adding 2^62). We only ever write kind 0, but read all three.
public static class DateValue
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000; // 2^62
    private const ulong UtcFlag = 0x4000_0000_0000_0000;
    private const ulong LocalFlag = 0x8000_0000_0000_0000;

    /// The wall-clock date and time as a kind-0 value, whatever the kind of <paramref name="time"/>.
    public static string Encode(DateTime time) =>
        time.Ticks.ToString(CultureInfo.InvariantCulture);

    /// Decodes <paramref name="text"/>; a text that is not a decimal 64-bit integer, or that
    /// names no representable date, gives <paramref name="fallback"/>.
    /// <paramref name="zone"/> stands in for the device's time zone (kind 2 only).
    public static DateTime Decode(string? text, DateTime fallback, TimeZoneInfo? zone = null) =>
        TryDecode(text, out var value, zone) ? value : fallback;

    public static bool TryDecode(string? text, out DateTime value, TimeZoneInfo? zone = null)
    {
        value = default;
        if (!TryParseDecimal(text, out long binary))
            return false;

        long ticks = binary & TicksMask;
        ulong bits = (ulong)binary;

        // Bit 63 marks a local value; bit 62 next to it only flags an ambiguous DST hour,
        // which does not change the wall-clock components.
        if ((bits & LocalFlag) != 0)
            return TryFromUtcTicks(ticks, zone ?? TimeZoneInfo.Local, out value);

        if (ticks > DateTime.MaxValue.Ticks)
            return false;
        value = new DateTime(ticks, (bits & UtcFlag) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    private static bool TryFromUtcTicks(long utcTicks, TimeZoneInfo zone, out DateTime value)
    {
        value = default;
        // A moment just before 0001-01-01 UTC (a local date on the first day east of Greenwich)
        // was wrapped into the top of the tick range; no real offset exceeds a day.
        if (utcTicks > TicksCeiling - TimeSpan.TicksPerDay)
            utcTicks -= TicksCeiling;

        long clamped = Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        long offset = zone.GetUtcOffset(new DateTime(clamped, DateTimeKind.Utc)).Ticks;
        long local = utcTicks + offset;
        if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks)
            return false;
        value = new DateTime(local, DateTimeKind.Local);
        return true;
    }

    // An optional leading "-" and digits only: no blanks, no "+", no group separators.
    private static bool TryParseDecimal(string? text, out long result)
    {
        result = 0;
        if (string.IsNullOrEmpty(text))
            return false;
        int start = text[0] == '-' ? 1 : 0;
        if (start == text.Length)
            return false;
        for (int i = start; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9')
                return false;
        }
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }
}
