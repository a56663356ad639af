/*
 * Drives a RestKeeper with made-up millisecond timestamps and checks when it counts as at rest and
 * which work it asks for. A frame is FrameStarting followed by FrameEnded; the rest flag is read
 * and released bytes are reported between the two. The table-driven test covers rest and trimming,
 * the other one covers settling the heap after a burst.
 */
using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public sealed class RestKeeperTests
{
    // Frames as (ms, drew, bytes released during it); what each frame is at rest and what it asks.
    public static TheoryData<string, (long Ms, bool Drew, long Released)[], bool[], RestWork[]> Runs => new()
    {
        {
            "a clock drawing once a second rests; a tap in between does not",
            [(1000, true, 0), (2000, true, 0), (2016, true, 0), (3000, true, 0)],
            [true, true, false, true],
            [RestWork.None, RestWork.None, RestWork.None, RestWork.None]
        },
        {
            "frames that drew nothing do not count: the next drawn one still comes after a rest",
            [(1000, true, 0), (1100, false, 0), (1200, false, 0), (2000, true, 0)],
            [true, false, false, true],
            [RestWork.None, RestWork.None, RestWork.None, RestWork.None]
        },
        {
            "what is released at rest goes back at once, a little released while busy waits",
            [(1000, true, 0), (1016, true, 1 << 20), (1032, true, 0), (2000, true, 1 << 20), (2016, true, 0)],
            [true, false, false, true, false],
            [RestWork.None, RestWork.None, RestWork.None, RestWork.Trim, RestWork.None]
        },
        {
            "many megabytes released while busy go back too",
            [(1000, true, 0), (1016, true, 6 << 20), (1032, true, 3 << 20), (1048, true, 1 << 20)],
            [true, false, false, false],
            [RestWork.None, RestWork.None, RestWork.Trim, RestWork.None]
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void At_rest_means_drawn_frames_half_a_second_apart(string what, (long Ms, bool Drew, long Released)[] frames, bool[] atRest, RestWork[] work)
    {
        // a settler that never settles nor collects, so only the rest and the trims show
        var keeper = new RestKeeper(settler: new HeapSettler(long.MaxValue / 4, long.MaxValue / 4));
        // A drawn frame at 0 gives the first row entry something to be measured from: at 1000 the
        // gap is a full second, hence at rest.
        keeper.FrameStarting(0);
        keeper.FrameEnded(0, drew: true, 0);
        var rests = new List<bool>();
        var asked = new List<RestWork>();
        foreach (var (ms, drew, released) in frames)
        {
            keeper.FrameStarting(ms);
            rests.Add(keeper.AtRest);
            // Reported before FrameEnded, whose answer has to take it into account. In the last
            // row 6 MB is not enough, 3 MB more makes 9 and asks for a trim, and the following 1
            // MB does not ask again, so the count starts over after a trim.
            keeper.Released(released);
            asked.Add(keeper.FrameEnded(ms, drew, 0));
        }
        Assert.True(atRest.SequenceEqual(rests), $"{what}: at rest {string.Join(",", rests)}");
        Assert.True(work.SequenceEqual(asked), $"{what}: asked {string.Join(",", asked)}");
    }

    [Fact]
    public void After_a_burst_the_heap_is_settled_once_the_loop_has_rested()
    {
        var keeper = new RestKeeper(settler: new HeapSettler(3000));
        var settles = new List<long>();
        foreach (long ms in new long[] { 0, 16, 32, 1000, 2000, 3000, 4000, 5000, 6000 })
        {
            keeper.FrameStarting(ms);
            if (keeper.FrameEnded(ms, drew: true, 0).HasFlag(RestWork.Settle)) settles.Add(ms);
        }
        // The frame at 1000 is the first at rest, 968 ms after the one at 32, and 3000 ms on from
        // it is 4000. The frames at 5000 and 6000 must not settle again.
        Assert.Equal([4000L], settles);
    }
}
