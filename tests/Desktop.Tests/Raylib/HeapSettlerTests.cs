/*
 * Feeds HeapSettler made-up times and byte counts, so neither a real clock nor a real collection
 * is involved. Due is asked with the frame's time and says when the loop has rested long enough to
 * settle the heap; YoungDue is asked with the bytes allocated so far and says when to collect the
 * young generation. Both remember earlier calls, so each run uses a new settler and passes its
 * frames in order.
 */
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
        // The filter calls Due exactly once per frame, in order, which matters because each call
        // moves its state. In the first run rest begins at 1500, so 4500 is due at exactly 3000
        // ms, and 5500 and 99,000 stay silent until new activity.
        var got = frames.Where(f => settler.Due(f.Item1, f.Item2)).Select(f => f.Item1).ToArray();
        Assert.True(settles.SequenceEqual(got), $"{what}: {string.Join(",", got)}");
    }

    // Frames as (managed bytes allocated so far, at rest); the frames that collect the young generation.
    public static TheoryData<string, (long, bool)[], int[]> Trickles => new()
    {
        { "every MB allocated at rest", [(0, true), (600_000, true), (1_100_000, true), (1_500_000, true), (2_200_000, true), (3_300_000, true)], [2, 4, 5] },
        { "what busy frames allocate does not count", [(0, false), (50_000_000, false), (50_100_000, true), (50_900_000, true), (51_200_000, true)], [4] },
        { "going busy starts the count again", [(0, true), (900_000, true), (950_000, false), (1_200_000, true), (2_100_000, true), (2_300_000, true)], [5] },
    };

    [Theory]
    [MemberData(nameof(Trickles))]
    public void At_rest_the_young_generation_is_collected_after_each_MB_allocated(string what, (long, bool)[] frames, int[] collects)
    {
        var settler = new HeapSettler(3000, 1_000_000);
        // Indexes are kept, not byte counts. In the last run the count restarts at the first
        // resting frame, 1,200,000: 2,100,000 is only 900,000 further, while 2,300,000 passes the
        // limit and gives index 5.
        var got = frames.Select((f, i) => (i, due: settler.YoungDue(f.Item1, f.Item2))).Where(x => x.due).Select(x => x.i).ToArray();
        Assert.True(collects.SequenceEqual(got), $"{what}: {string.Join(",", got)}");
    }
}
