using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.Engine.Tests.Core;

/// The pure rules of a ring: the rising gain, the stored choices, the snooze session.
public class RingRulesTests
{
    [Theory]
    // seconds after the start, expected gain (amplitude), tolerance
    [InlineData(-1.0, 0.1259, 0.0005)]   // a clock stepping back never goes below the start
    [InlineData(0.0, 0.1259, 0.0005)]    // -18 dB: quiet, not silent
    [InlineData(1.0, 0.1349, 0.0005)]    // -17.4 dB: the first second is audible and already rising
    [InlineData(10.0, 0.2512, 0.0005)]   // -12 dB
    [InlineData(15.0, 0.3548, 0.0005)]   // -9 dB: half way in decibels
    [InlineData(20.0, 0.5012, 0.0005)]   // -6 dB
    [InlineData(30.0, 1.0, 0.0)]
    [InlineData(600.0, 1.0, 0.0)]
    public void The_rising_gain_climbs_evenly_in_decibels_from_minus_18_to_full_over_30_seconds(double seconds, double gain, double tolerance)
    {
        Assert.InRange(RisingGain.At(TimeSpan.FromSeconds(seconds)), gain - tolerance, gain + tolerance);
        Assert.Equal(1f, RisingGain.At(TimeSpan.FromSeconds(seconds), rising: false));
    }

    [Fact]
    public void The_rising_gain_never_falls()
    {
        float last = 0;
        for (int ms = 0; ms <= 31_000; ms += 100)
        {
            var g = RisingGain.At(TimeSpan.FromMilliseconds(ms));
            Assert.True(g >= last, $"at {ms} ms");
            last = g;
        }
    }

    [Theory]
    // stored snooze, stored ring length, stored rising → read back
    [InlineData(null, null, null, 10, 0, false)]   // never written: 10 min, until stopped, off
    [InlineData(5, 30, 1, 5, 30, true)]
    [InlineData(15, 1, -1, 15, 1, false)]
    [InlineData(7, 45, 2, 10, 0, false)]           // values this build does not offer read as the defaults
    [InlineData(-5, -1, 0, 10, 0, false)]
    public void Stored_ring_choices_read_back_or_fall_back_to_the_defaults(int? snooze, int? ring, int? rising, int snoozeOut, int ringOut, bool risingOut)
    {
        var store = new MemorySettingsStore();
        if (snooze is { } s) store.SetInt(RingSettings.SnoozeKey, s);
        if (ring is { } r) store.SetInt(RingSettings.RingLengthKey, r);
        if (rising is { } u) store.SetInt(RingSettings.RisingKey, u);

        var read = RingSettings.Read(store);

        Assert.Equal(new RingSettings(snoozeOut, ringOut, risingOut), read);
        Assert.Equal(ringOut == 0 ? null : TimeSpan.FromMinutes(ringOut), read.RingLength);
    }

    static readonly DateTimeOffset T0 = new(2024, 5, 1, 7, 30, 0, 250, TimeSpan.Zero);

    [Fact]
    public void A_session_rings_snoozes_three_times_and_then_only_stops()
    {
        var s = new RingSession();
        Assert.False(s.CanSnooze);
        Assert.False(s.Snooze(T0, TimeSpan.FromMinutes(5)));   // nothing rings: nothing to snooze

        var t = T0;
        s.Ring(t);
        for (int i = 1; i <= RingSettings.MaxSnoozes; i++)
        {
            Assert.True(s.Snooze(t, TimeSpan.FromMinutes(5)));
            Assert.Equal(i, s.Snoozes);
            Assert.Equal(RingStep.None, s.Step(s.SnoozeDue.AddTicks(-1), null));
            Assert.Equal(RingStep.RingAgain, s.Step(s.SnoozeDue, null));
            t = s.SnoozeDue;
            s.Ring(t);
        }
        Assert.False(s.CanSnooze);
        Assert.False(s.Snooze(t, TimeSpan.FromMinutes(5)));
        Assert.True(s.Ringing);

        s.End();
        s.Ring(t.AddDays(1));
        Assert.True(s.CanSnooze);
        Assert.Equal(0, s.Snoozes);
    }

    [Fact]
    public void A_snooze_ends_on_a_whole_second_and_its_countdown_starts_at_the_full_length()
    {
        var s = new RingSession();
        s.Ring(T0);
        s.Snooze(T0.AddSeconds(3), TimeSpan.FromMinutes(5));
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 7, 35, 3, TimeSpan.Zero), s.SnoozeDue);
        Assert.Equal(TimeSpan.FromMinutes(5), s.SnoozeLeft(T0.AddSeconds(3)));
        Assert.Equal(new TimeSpan(0, 4, 59), s.SnoozeLeft(T0.AddSeconds(4)));
        Assert.Equal(TimeSpan.Zero, s.SnoozeLeft(s.SnoozeDue.AddMinutes(2)));
    }

    [Theory]
    [InlineData(null, 3600, false)]   // until stopped: rings on
    [InlineData(1, 59.9, false)]
    [InlineData(1, 60, true)]
    [InlineData(30, 1799, false)]
    [InlineData(30, 1800, true)]
    public void A_ring_ends_unanswered_once_the_ring_length_has_passed(int? minutes, double after, bool ends)
    {
        var s = new RingSession();
        s.Ring(T0);
        var length = minutes is { } m ? TimeSpan.FromMinutes(m) : (TimeSpan?)null;
        Assert.Equal(ends ? RingStep.Unanswered : RingStep.None, s.Step(T0.AddSeconds(after), length));
    }
}
