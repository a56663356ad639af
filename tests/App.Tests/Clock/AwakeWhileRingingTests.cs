/*
 * Runs the app in a headless host with a settable clock and checks two things: how long the
 * machine is held awake, and what a resume from sleep does. Each test stores an alarm, moves the
 * clock past it, then reads the recorded power holds or the ringing and missed flags. Frames drive
 * the app, so a clock change takes effect only once a frame has run.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Tests.Clock;

/// The machine is kept awake while an alarm rings or is snoozed, and checks the alarm as soon as it wakes.
public class AwakeWhileRingingTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// The stored date lies three days before Day, so the tests rest on the time of day alone.
    /// </summary>
    static SettingsHost AlarmAt(TimeSpan alarm, DateTime start, params (string, object)[] more) =>
        SettingsHost.Start(start, SettingsHost.StoreWith(
            [(SettingsKeys.AlarmKey, DateValue.Encode(Day.AddDays(-3) + alarm)), (SettingsKeys.AlSwitchKey, SwitchValue.On), .. more]));

    [Fact]
    public void One_hold_from_the_first_ring_through_the_snooze_until_stop()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        var power = app.Host.Power;
        Assert.Empty(power.Holds);

        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var hold = Assert.Single(power.Holds);
        app.ClickFrozen("SnoozeButton");
        app.At(Day + new TimeSpan(0, 7, 35, 0, 0));
        Assert.False(hold.Released);
        app.At(Day + new TimeSpan(0, 7, 40, 0, 100));
        Assert.True(app.Clock.Ringing);
        app.ClickFrozen("StopButton");
        app.At(Day + new TimeSpan(0, 7, 40, 1, 0));

        // Holds keeps released entries too, so a single entry shows that the second ring took no
        // hold of its own.
        Assert.Same(hold, Assert.Single(power.Holds));
        Assert.True(hold.Released);
    }

    [Fact]
    public void A_ring_that_ends_unanswered_lets_the_machine_sleep_again()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50), (RingSettings.RingLengthKey, 1));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        Assert.Equal(1, app.Host.Power.Held);
        app.At(Day + new TimeSpan(0, 7, 31, 0, 200));
        Assert.Equal(0, app.Host.Power.Held);
        Assert.True(app.Clock.Missed);
    }

    [Theory]
    // minutes after the alarm time at which the machine wakes, rings (else shown as missed)
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void After_a_resume_the_alarm_due_during_the_sleep_is_checked_at_once(int minutesLate, bool rings)
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 0, 0));
        app.At(Day + new TimeSpan(7, 20, 0));
        // asleep: no frame runs until the machine is back and says so
        app.Host.Time.SetLocalNow(Day + new TimeSpan(7, 30 + minutesLate, 0));
        app.Host.Power.RaiseResumed();
        // The resume event only queues the check for the UI thread; the alarm is judged when the
        // next frame runs.
        Assert.True(app.Host.Game.UiThread.Pending > 0);

        var saved = app.Host.FrameTime;
        // With a zero frame time the frame runs without moving the clock, so the lateness stays at
        // exactly minutesLate.
        app.Host.FrameTime = TimeSpan.Zero;
        app.Host.Frames();
        app.Host.FrameTime = saved;

        Assert.Contains("Resumed from sleep; alarm checked", app.Host.Log.Lines);
        Assert.Equal(rings, app.Clock.Ringing);
        Assert.Equal(!rings, app.Clock.Missed);
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
    }
}
