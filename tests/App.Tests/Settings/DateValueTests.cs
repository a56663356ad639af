/*
 * Checks how DateValue turns stored text into a DateTime and back. The text is a signed 64-bit
 * decimal number whose top two bits give the kind and whose lower 62 bits give the ticks, the
 * layout of DateTime.ToBinary. Decoding is run over a table of cases in fixed test zones, over
 * unreadable text that must give the caller's fallback, and against the platform's own FromBinary.
 * Encoding writes plain wall-clock ticks without kind bits, so values written this way read back
 * the same in any zone.
 */
using System.Globalization;
using CharaAlarm.App.Settings;

namespace CharaAlarm.App.Tests.Settings;

public class DateValueTests
{
    /// <summary>
    /// Bit 62 alone marks a UTC value. Next to bit 63 it marks the second pass through an ambiguous
    /// local hour.
    /// </summary>
    private const long UtcFlag = 1L << 62;
    /// <summary>
    /// The literal is a ulong above long.MaxValue, so the constant cast compiles only inside
    /// unchecked. The result is long.MinValue, the sign bit alone, which is why texts of local
    /// values start with a minus sign.
    /// </summary>
    private const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    /// <summary>
    /// The same number as UtcFlag in another role: the size of the 62-bit tick field, added to
    /// bring a negative tick count back into that field.
    /// </summary>
    private const long TicksCeiling = 1L << 62;

    /// <summary>
    /// Fixed offsets without daylight saving keep the expected times independent of the machine's
    /// zone.
    /// </summary>
    private static readonly TimeZoneInfo Plus9 =
        TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
    private static readonly TimeZoneInfo Minus5 =
        TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

    // Central European rules: +1, summer +2 from the last Sunday of March 02:00 to the last Sunday of October 03:00.
    private static readonly TimeZoneInfo Cet = TimeZoneInfo.CreateCustomTimeZone(
        "TestCET", TimeSpan.FromHours(1), "TestCET", "TestCET", "TestCEST",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>
    /// Theory rows name their zone by these keys; a key missing here throws KeyNotFoundException
    /// before anything is asserted.
    /// </summary>
    private static readonly Dictionary<string, TimeZoneInfo> Zones = new()
    {
        ["+9"] = Plus9, ["-5"] = Minus5, ["CET"] = Cet,
    };

    /// <summary>
    /// The invariant culture fixes the minus sign, which a current culture could otherwise replace.
    /// </summary>
    private static string Text(long binary) => binary.ToString(CultureInfo.InvariantCulture);
    private static long Ticks(int y, int mo, int d, int h, int mi, int s) => new DateTime(y, mo, d, h, mi, s).Ticks;
    /// <summary>
    /// Takes UTC ticks, not the local wall clock. A negative count gets 2^62 added, so −6 h becomes
    /// 2^62 − 216000000000, which fits the field with bit 62 clear; then bit 63 is set. The
    /// ambiguous-hour case needs bit 62 as well and therefore builds its text by hand.
    /// </summary>
    private static string LocalText(long utcTicks) => Text((utcTicks < 0 ? utcTicks + TicksCeiling : utcTicks) | LocalFlag);

    /// <summary>
    /// Columns are the failure label, the stored text, the zone key, the expected kind and the
    /// expected wall clock. For example 22:30 UTC on 30 April is 07:30 on 1 May at +9, but 17:30 on
    /// 30 April at −5. The expected DateTime carries no kind of its own; the fourth column holds
    /// it.
    /// </summary>
    public static TheoryData<string, string, string, DateTimeKind, DateTime> Cases => new()
    {
        // kind 0: the wall clock, whatever the zone
        { "kind 0", "638501439090000000", "+9", DateTimeKind.Unspecified, new DateTime(2024, 5, 1, 7, 5, 9) },
        { "kind 0", "638501439090000000", "-5", DateTimeKind.Unspecified, new DateTime(2024, 5, 1, 7, 5, 9) },
        { "default", SettingsKeys.AlarmKeyDefault, "+9", DateTimeKind.Unspecified, new DateTime(2000, 1, 1, 0, 0, 0) },
        { "default", SettingsKeys.BirthdayKeyDefault, "-5", DateTimeKind.Unspecified, new DateTime(2000, 1, 1, 0, 0, 0) },
        { "kind 0 first tick", "0", "+9", DateTimeKind.Unspecified, DateTime.MinValue },
        { "kind 0 last tick", Text(DateTime.MaxValue.Ticks), "+9", DateTimeKind.Unspecified, DateTime.MaxValue },
        // kind 1: a UTC moment, not converted
        { "kind 1", Text(Ticks(2024, 5, 1, 7, 30, 0) | UtcFlag), "+9", DateTimeKind.Utc, new DateTime(2024, 5, 1, 7, 30, 0) },
        // kind 2: the tick field is the UTC moment, converted to the zone
        { "kind 2", LocalText(Ticks(2024, 4, 30, 22, 30, 0)), "+9", DateTimeKind.Local, new DateTime(2024, 5, 1, 7, 30, 0) },
        { "kind 2 other zone", LocalText(Ticks(2024, 4, 30, 22, 30, 0)), "-5", DateTimeKind.Local, new DateTime(2024, 4, 30, 17, 30, 0) },
        { "kind 2 winter", LocalText(Ticks(2024, 1, 15, 10, 0, 0)), "CET", DateTimeKind.Local, new DateTime(2024, 1, 15, 11, 0, 0) },
        { "kind 2 summer", LocalText(Ticks(2024, 7, 1, 10, 0, 0)), "CET", DateTimeKind.Local, new DateTime(2024, 7, 1, 12, 0, 0) },
        // the second 02:30 of 27 Oct 2024 (ambiguous hour flagged by bit 62 next to bit 63)
        { "kind 2 ambiguous hour", Text(Ticks(2024, 10, 27, 1, 30, 0) | LocalFlag | UtcFlag), "CET", DateTimeKind.Local, new DateTime(2024, 10, 27, 2, 30, 0) },
        // 0001-01-01 03:00 at +9 is 6 h before the first UTC tick: stored wrapped by 2^62
        { "kind 2 wrapped negative", LocalText(-TimeSpan.FromHours(6).Ticks), "+9", DateTimeKind.Local, new DateTime(1, 1, 1, 3, 0, 0) },
        { "kind 2 near the end", LocalText(Ticks(9999, 12, 31, 20, 0, 0)), "-5", DateTimeKind.Local, new DateTime(9999, 12, 31, 15, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_every_kind(string name, string text, string zone, DateTimeKind kind, DateTime expected)
    {
        // The case name doubles as the failure message.
        Assert.True(DateValue.TryDecode(text, out var value, Zones[zone]), name);
        Assert.Equal(expected.Ticks, value.Ticks);
        // DateTime equality ignores Kind, so ticks and kind are each asserted.
        Assert.Equal(kind, value.Kind);
    }

    /// <summary>
    /// Tests the LocalText helper rather than DateValue: the wrapped case in the table only means
    /// something if its input has this exact bit pattern.
    /// </summary>
    [Fact]
    public void Wrapped_negative_local_text_is_negative()
    {
        // 2^63 + 2^62 − 6 h, read as a signed number
        Assert.Equal("-4611686234427387904", LocalText(-TimeSpan.FromHours(6).Ticks));
    }

    [Fact]
    public void Encode_writes_the_plain_wall_clock_tick_count()
    {
        Assert.Equal("638501439090000000", DateValue.Encode(new DateTime(2024, 5, 1, 7, 5, 9)));
        // the kind of the value does not leak into the text
        Assert.Equal("638501439090000000", DateValue.Encode(new DateTime(2024, 5, 1, 7, 5, 9, DateTimeKind.Local)));
        Assert.Equal("638501439090000000", DateValue.Encode(new DateTime(2024, 5, 1, 7, 5, 9, DateTimeKind.Utc)));
        // Ties the stored default to the encoder: the constant must be the tick count of
        // 2000-01-01 00:00.
        Assert.Equal(SettingsKeys.AlarmKeyDefault, DateValue.Encode(new DateTime(2000, 1, 1)));
    }

    /// <summary>
    /// Encoded text has no kind bits, so the zone must not shift it. Any shift would show at once
    /// on DateTime.MinValue or MaxValue, where one direction leaves the valid range.
    /// </summary>
    [Theory]
    [InlineData("+9")]
    [InlineData("-5")]
    [InlineData("CET")]
    public void Written_values_round_trip(string zone)
    {
        // The second value is one tick before 2000-01-01, so rounding to milliseconds or seconds
        // would fail here.
        foreach (var time in new[] { new DateTime(2024, 5, 1, 7, 30, 0), new DateTime(1999, 12, 31, 23, 59, 59, 999).AddTicks(9999), DateTime.MinValue, DateTime.MaxValue })
            Assert.Equal(time, DateValue.Decode(DateValue.Encode(time), default, Zones[zone]));
    }

    [Fact]
    public void Agrees_with_the_platform_binary_form_in_the_device_zone()
    {
        // The last date lies a full day after the first tick, so converting it to UTC stays in
        // range for any real zone offset.
        foreach (var time in new[] { new DateTime(2024, 5, 1, 7, 30, 0), new DateTime(2024, 7, 1, 12, 0, 0), new DateTime(1, 1, 2) })
        {
            foreach (var kind in new[] { DateTimeKind.Unspecified, DateTimeKind.Utc, DateTimeKind.Local })
            {
                // SpecifyKind changes only the label and leaves the ticks alone, so the same wall
                // clock is tried under all three kinds.
                var original = DateTime.SpecifyKind(time, kind);
                string text = Text(original.ToBinary());
                // No zone is passed, because FromBinary converts with the machine's zone and
                // Decode has to arrive at the same result.
                var ours = DateValue.Decode(text, default);
                Assert.Equal(DateTime.FromBinary(original.ToBinary()), ours);
                Assert.Equal(kind, ours.Kind);
            }
        }
    }

    /// <summary>
    /// The text must be an optional minus and ASCII digits only: blanks, a plus sign, separators,
    /// exponents, hex and full-width digits are refused. The last two rows parse as numbers but
    /// hold 3155378976000000000 ticks, one more than DateTime.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(" 630822816000000000")]
    [InlineData("630822816000000000 ")]
    [InlineData("+630822816000000000")]
    [InlineData("630,822,816,000,000,000")]
    [InlineData("6.3e17")]
    [InlineData("0x10")]
    [InlineData("１２３")]
    [InlineData("9223372036854775808")]      // above the 64-bit range
    [InlineData("-9223372036854775809")]     // below it
    [InlineData("3155378976000000000")]      // kind 0, one tick past the last date
    [InlineData("7767064994427387904")]      // kind 1, one tick past the last date
    public void Malformed_or_out_of_range_text_gives_the_fallback(string? text)
    {
        var fallback = new DateTime(2000, 1, 1);
        // Needed beside the Decode check: several rows are 2000-01-01 with stray characters, the
        // same date as the fallback, so only this assertion tells a refusal from a lenient parse.
        Assert.False(DateValue.TryDecode(text, out _, Plus9));
        Assert.Equal(fallback, DateValue.Decode(text, fallback, Plus9));
    }

    [Fact]
    public void Local_value_that_lands_before_the_first_date_gives_the_fallback()
    {
        // UTC 0001-01-01 00:00 is the previous day at −5; the platform's own reader silently
        // moves such a value a day on, we treat it as unreadable.
        var fallback = new DateTime(2000, 1, 1);
        // LocalText(0) is bit 63 alone, "-9223372036854775808", which still fits a long; the
        // refusal comes from the date at −5, not from the number.
        Assert.Equal(fallback, DateValue.Decode(LocalText(0), fallback, Minus5));
    }
}
