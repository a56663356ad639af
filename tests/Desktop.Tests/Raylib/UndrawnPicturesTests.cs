using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public sealed class UndrawnPicturesTests
{
    const long MB = 1 << 20;
    const long Budget = 8 * MB;
    const long Age = 5000;

    // Pictures by name, each resident with its size and when it was last drawn, released as the renderer would.
    sealed class Screen(params (string Name, long Bytes)[] pictures)
    {
        readonly (string Name, long Bytes)[] all = pictures;
        readonly Dictionary<string, (long Frame, long Ms)> resident = new();
        long frame;
        long lastFrameMs = -10_000;

        public IReadOnlyCollection<string> Resident => resident.Keys;

        // One frame at nowMs drawing these pictures (decoded again if they were released).
        public void Frame(long nowMs, params string[] drawn)
        {
            frame++;
            foreach (var name in drawn) resident[name] = (frame, nowMs);
            var entries = new List<UndrawnPictures.Entry>();
            for (int i = 0; i < all.Length; i++)
                if (resident.TryGetValue(all[i].Name, out var r)) entries.Add(new(i, all[i].Bytes, r.Frame, r.Ms));
            var release = new List<int>();
            UndrawnPictures.Choose(entries.ToArray(), frame, nowMs, nowMs - lastFrameMs >= (long)RestKeeper.FrameGap.TotalMilliseconds, Budget, Age, release);
            lastFrameMs = nowMs;
            foreach (int i in release) resident.Remove(all[i].Name);
        }
    }

    static readonly (string, long)[] Pictures =
        [("title", 1 * MB), ("logo", 1 * MB), ("bg", 4 * MB), ("figure", 3 * MB), ("face", 3 * MB), ("preview1", 3 * MB), ("preview2", 3 * MB), ("preview3", 3 * MB)];

    [Fact]
    public void The_start_up_screens_pictures_age_out_once_the_clock_rests_and_only_then()
    {
        var screen = new Screen(Pictures);
        for (long t = 0; t < 1000; t += 16) screen.Frame(t, "title", "logo");
        // the clock slides in: frames at 60 fps for 8 s, the start-up pictures fit in the budget
        for (long t = 1000; t < 9000; t += 16) screen.Frame(t, "bg", "figure", "face");
        Assert.Equal(["bg", "face", "figure", "logo", "title"], screen.Resident.Order());

        // at rest the clock draws once a second: what it has not drawn for 5 s goes
        screen.Frame(10_000, "bg", "figure", "face");
        Assert.Equal(["bg", "face", "figure"], screen.Resident.Order());
        for (long t = 11_000; t < 60_000; t += 1000) screen.Frame(t, "bg", "figure", "face");
        Assert.Equal(["bg", "face", "figure"], screen.Resident.Order());
    }

    [Fact]
    public void Pictures_left_a_moment_ago_stay_for_a_quick_return_at_rest()
    {
        var screen = new Screen(Pictures);
        screen.Frame(0, "bg", "figure", "face", "preview1");
        for (long t = 1000; t <= 4000; t += 1000) screen.Frame(t, "bg", "figure", "face");
        Assert.Contains("preview1", screen.Resident);
        screen.Frame(5000, "bg", "figure", "face");
        Assert.DoesNotContain("preview1", screen.Resident);
    }

    [Fact]
    public void Beyond_the_budget_the_least_recently_drawn_go_first_and_what_the_frame_draws_stays()
    {
        var screen = new Screen(Pictures);
        screen.Frame(0, "preview1");
        screen.Frame(16, "preview2");
        screen.Frame(32, "preview3");
        screen.Frame(48, "bg", "figure", "face");
        // 9 MB undrawn, over 8: the oldest preview goes, and no more
        Assert.Equal(["bg", "face", "figure", "preview2", "preview3"], screen.Resident.Order());

        // a frame drawing more than the budget keeps all it draws
        screen.Frame(64, "bg", "figure", "face", "preview1", "preview2", "preview3");
        Assert.Equal(6, screen.Resident.Count);
    }
}
