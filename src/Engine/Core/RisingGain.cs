namespace CharaAlarm.Engine.Core;

/// The volume of a rising ring over time: it starts quiet but plainly audible and reaches full
/// volume after RiseTime. The rise is even in decibels, which the ear hears as an even rise;
/// an even rise in amplitude would sound loud almost at once.
public static class RisingGain
{
    public static readonly TimeSpan RiseTime = TimeSpan.FromSeconds(30);
    /// Where the rise starts: -18 dB, about an eighth of full amplitude (a quiet voice across a room).
    public const double StartDecibels = -18;
    public static readonly float StartGain = (float)Math.Pow(10, StartDecibels / 20);

    /// The gain (0–1 amplitude) `elapsed` after the ring started; full volume when not rising.
    public static float At(TimeSpan elapsed, bool rising = true)
    {
        if (!rising || elapsed >= RiseTime) return 1f;
        if (elapsed <= TimeSpan.Zero) return StartGain;
        double db = StartDecibels * (1 - elapsed / RiseTime);
        return (float)Math.Pow(10, db / 20);
    }
}
