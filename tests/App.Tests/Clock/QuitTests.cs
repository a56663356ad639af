using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;

namespace CharaAlarm.App.Tests.Clock;

public class QuitTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    static SettingsHost AlarmAt(TimeSpan alarm, DateTime start) =>
        SettingsHost.Start(start, SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Day + alarm)), (SettingsKeys.AlSwitchKey, SwitchValue.On)));

    // quitting while it rings (before Stop) or in the seconds before it leaves a notification
    // pending for the next ring
    [Theory]
    [InlineData(7, 30, 0, 500, 23, 59)]   // ringing: the same time tomorrow
    [InlineData(7, 29, 58, 0, 0, 0)]      // ring two seconds away: in two seconds
    public void Quitting_leaves_the_next_ring_scheduled(int h, int m, int s, int ms, int dueHours, int dueMinutes)
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 40));
        app.At(Day + new TimeSpan(0, 7, 29, 57, 100));
        app.At(Day + new TimeSpan(0, h, m, s, ms));

        app.Host.Game.Shutdown();
        var pending = Assert.IsType<CharaAlarm.Engine.Platform.LocalNotification>(app.Notifications.Pending);
        Assert.Equal((dueHours, dueMinutes), (pending.Delay.Hours, pending.Delay.Minutes));
    }

    // a quit asked for before the ring whose hooks run after its second (a slow logout): no frame
    // rang it, so it is left to the timer now; a ring the window did ring moves on to tomorrow
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 23, 59)]
    public void A_quit_that_reaches_its_hooks_after_the_second_leaves_an_unrung_ring_to_the_timer(bool rangFirst, int dueHours, int dueMinutes)
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 40));
        app.At(Day + new TimeSpan(0, 7, 29, 58, 0));
        if (rangFirst) app.At(Day + new TimeSpan(0, 7, 30, 0, 200));
        app.Host.Time.SetLocalNow(Day + new TimeSpan(7, 30, 2));

        app.Host.Game.Shutdown();
        var pending = Assert.IsType<CharaAlarm.Engine.Platform.LocalNotification>(app.Notifications.Pending);
        Assert.Equal((dueHours, dueMinutes), (pending.Delay.Hours, pending.Delay.Minutes));
        Assert.True(pending.Delay < TimeSpan.FromDays(1));
    }

    [Fact]
    public void Quitting_with_the_alarm_off_schedules_nothing()
    {
        var app = SettingsHost.Start(Day + new TimeSpan(7, 0, 0), SettingsHost.StoreWith());
        var before = app.Notifications.Scheduled.Count;
        app.Host.Game.Shutdown();
        Assert.Equal(before, app.Notifications.Scheduled.Count);
        Assert.Null(app.Notifications.Pending);
    }

    /// A component of some future panel that fails every frame and again when the app ends.
    sealed class Broken : CharaAlarm.Engine.Core.Component
    {
        /// <summary>
        /// Counts before the throw, so the test can tell that the component is still updated after
        /// its first failure.
        /// </summary>
        public int Updates;
        protected override void Update() { Updates++; throw new InvalidOperationException("broken panel"); }
        protected override void OnApplicationQuit() => throw new InvalidOperationException("broken quit");
    }

    [Fact]
    public void A_component_that_throws_is_logged_with_its_stack_the_frames_go_on_and_quitting_still_schedules_the_alarm()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 0, 0));
        var broken = app.Host.Scene.Create("BrokenPanel");
        var component = broken.AddComponent<Broken>();
        app.At(Day + new TimeSpan(7, 0, 1));
        app.At(Day + new TimeSpan(7, 0, 2));
        Assert.Equal(":02", app.Host.TextOf("UiTextMesh3"));
        Assert.Equal(2, component.Updates);
        // Update threw in both frames, yet the log holds a single line for it: a repeated failure
        // does not flood the log.
        var line = Assert.Single(app.Host.Log.Lines, l => l.StartsWith("Error : Broken.Update on BrokenPanel: "));
        Assert.Contains("broken panel", line);
        Assert.Contains(" at ", line);                 // the stack

        // Clears the notification set at startup; the one found below must come from the shutdown,
        // after the throwing quit handler. At 07:00:02 the wait is 29:58, hence 29 minutes.
        app.Notifications.CancelAll();
        app.Host.Game.Shutdown();
        Assert.Single(app.Host.Log.Lines, l => l.StartsWith("Error : Broken.OnApplicationQuit on BrokenPanel: "));
        var pending = Assert.IsType<CharaAlarm.Engine.Platform.LocalNotification>(app.Notifications.Pending);
        Assert.Equal(29, pending.Delay.Minutes);
    }
}
