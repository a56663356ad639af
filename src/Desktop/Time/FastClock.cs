using System.Globalization;

namespace CharaAlarm.Desktop.Time;

/// A clock that runs Speed times as fast as another from the moment it is made, for the long-run
/// benchmark, which lives through days of the clock within an hour (CHARA_ALARM_CLOCK_SPEED).
/// Wall time and time stamps (the frame clock) both run fast, so the app sees no clock jump and
/// its animations and waits keep pace with the clock; its zone is the other clock's.
public sealed class FastClock : TimeProvider
{
    readonly TimeProvider inner;
    readonly DateTimeOffset origin;
    readonly long originStamp;

    public FastClock(TimeProvider inner, double speed)
    {
        if (!(speed >= 1)) throw new ArgumentOutOfRangeException(nameof(speed));
        this.inner = inner;
        Speed = speed;
        origin = inner.GetUtcNow();
        originStamp = inner.GetTimestamp();
    }

    public double Speed { get; }

    public override DateTimeOffset GetUtcNow() => origin + inner.GetElapsedTime(originStamp) * Speed;

    public override long GetTimestamp() => originStamp + (long)((inner.GetTimestamp() - originStamp) * Speed);

    public override long TimestampFrequency => inner.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

    /// The clock the benchmark asks for through the environment, else the given one.
    public static TimeProvider FromEnvironment(TimeProvider clock, Func<string, string?> env) =>
        double.TryParse(env("CHARA_ALARM_CLOCK_SPEED"), NumberStyles.Float,
            CultureInfo.InvariantCulture, out var s) && s > 1 ? new FastClock(clock, s) : clock;
}
