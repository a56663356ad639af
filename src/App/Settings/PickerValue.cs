namespace CharaAlarm.App.Settings;

/// The pickers report a moment as whole seconds since 1970-01-01 00:00:00 on the wall clock,
/// with no time-zone conversion either way.
public static class PickerValue
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static DateTime FromSeconds(long seconds) => Epoch.AddSeconds(seconds);

    public static long ToSeconds(DateTime wallClock) =>
        (long)Math.Floor((DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified) - Epoch).TotalSeconds);
}
