using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public sealed class HeapSettlerTests
{
    // Frames as (ms, at rest); the ms of the frames that settle.
    public static TheoryData<string, (long, bool)[], long[]> Runs => new()
    {
        { "start-up, then the clock rests", [(0, false), (500, false), (1500, true), (2500, true), (3500, true), (4500, true), (5500, true), (99_000, true)], [4500] },
        { "a tap before the rest is long enough starts it again", [(0, false), (1000, true), (3000, true), (3100, false), (4100, true), (6000, true), (7100, true)], [7100] },
        { "every return to rest after activity, once", [(0, false), (1000, true), (4000, true), (5000, true), (9000, false), (10_000, true), (13_000, true), (16_000, true)], [4000, 13_000] },
        { "never at rest", [(0, false), (5000, false), (10_000, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_heap_is_settled_once_after_each_burst_when_the_loop_has_rested_3_s(string what, (long, bool)[] frames, long[] settles)
    {
        var settler = new HeapSettler(3000);
        var got = frames.Where(f => settler.Due(f.Item1, f.Item2)).Select(f => f.Item1).ToArray();
        Assert.True(settles.SequenceEqual(got), $"{what}: {string.Join(",", got)}");
    }
}
