using CharaAlarm.Desktop.Power;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Sharing;

namespace CharaAlarm.Desktop.Tests.Power;

/// The ringing alarm's hold on sleep and idle, and the wake-up signal, against a stand-in
/// logind on a private bus (logind is not on these machines).
public sealed class LogindPowerTests
{
    // generous: a private bus and its stand-in answer slowly with three suites on the machine
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public async Task A_hold_takes_a_sleep_and_idle_block_inhibitor_and_releasing_it_closes_the_lock()
    {
        using var bus = PrivateBus.Start(out var reason);
        // Ends the test here as skipped, which is why the lines below may treat bus as not null.
        // Skip needs SkippableFact; under a plain Fact it would count as a failure.
        Skip.If(bus == null, "no private session bus: " + reason);
        using var logind = await StandInLogind.StartAsync(bus!.Address);
        var log = new RecordingLog();
        using var power = new LogindPower(() => bus.Address, log);

        var hold = power.Hold("An alarm is ringing");
        var inhibitor = logind.WaitForInhibitor(Wait) ?? throw new TimeoutException("no Inhibit call");
        // "block" holds sleep off entirely, whereas logind's "delay" mode would only put it off
        // for a short time.
        Assert.Equal(("sleep:idle", "CharaAlarm", "An alarm is ringing", "block"), (inhibitor.What, inhibitor.Who, inhibitor.Why, inhibitor.Mode));
        // held until released
        await Task.Delay(200);
        Assert.False(inhibitor.Released.IsCompleted);
        await WaitLogged(log, "power: sleep and idle held off while the alarm rings");

        hold.Dispose();
        await inhibitor.Released.WaitAsync(Wait);
    }

    [SkippableFact]
    public async Task The_end_of_a_sleep_is_reported_and_the_start_of_one_is_not()
    {
        using var bus = PrivateBus.Start(out var reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        using var logind = await StandInLogind.StartAsync(bus!.Address);
        using var power = new LogindPower(() => bus.Address, new RecordingLog());
        int resumed = 0;
        var woke = new TaskCompletionSource();
        power.Resumed += () => { Interlocked.Increment(ref resumed); woke.TrySetResult(); };
        // Has to finish before the signals are sent, because a bus signal is lost to anyone who
        // has not subscribed yet.
        await power.StartAsync().WaitAsync(Wait);

        logind.PrepareForSleep(true);
        logind.PrepareForSleep(false);
        await woke.Task.WaitAsync(Wait);
        Assert.Equal(1, Volatile.Read(ref resumed));
    }

    [SkippableFact]
    public async Task A_bus_missing_at_one_hold_is_tried_again_at_the_next()
    {
        using var bus = PrivateBus.Start(out var reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        using var logind = await StandInLogind.StartAsync(bus!.Address);
        var log = new RecordingLog();
        string address = "unix:path=/nonexistent/chara-no-bus";
        // The address is asked for through a delegate, so a later hold can see a new one; Volatile
        // is used because the call may come from another thread.
        using var power = new LogindPower(() => Volatile.Read(ref address), log);

        power.Hold("An alarm is ringing").Dispose();
        // The first hold must have failed before the address changes, or it might still connect to
        // the working bus and hide what is being tested.
        await WaitLogged(log, "power: cannot keep the machine awake while the alarm rings");
        Volatile.Write(ref address, bus.Address);
        using var hold = power.Hold("An alarm is ringing");
        Assert.NotNull(logind.WaitForInhibitor(Wait));
    }

    [Fact]
    public async Task Without_logind_a_hold_does_nothing_and_says_so_once()
    {
        var log = new RecordingLog();
        using var power = new LogindPower(() => "unix:path=/nonexistent/chara-no-bus", log);
        using (power.Hold("An alarm is ringing")) { }
        using (power.Hold("An alarm is ringing")) { }
        await WaitLogged(log, "power: cannot keep the machine awake while the alarm rings");
        // Gives a second message time to arrive; checking at once could pass before it was logged.
        await Task.Delay(300);
        Assert.Single(log.Lines, l => l.StartsWith("power:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks every 20 ms, because the line is written in the background. A timeout only ends the
    /// loop; the assertion after it fails the test and shows what was logged instead.
    /// </summary>
    static async Task WaitLogged(RecordingLog log, string start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)) && clock.Elapsed < Wait)
            await Task.Delay(20);
        Assert.Contains(log.Lines, l => l.StartsWith(start, StringComparison.Ordinal));
    }
}
