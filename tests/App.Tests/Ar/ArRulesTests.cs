/*
 * Tests the camera screen's rules as plain calls, with no scene or host: the blink of its texts,
 * the hold that selects a character, and the choice of outfit pictures. Time is passed in as a
 * frame length and the ray as a delegate, so each case is exact and repeatable. The outfit rules
 * read a small catalogue built here and report their fallbacks to a recording log.
 */
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Ar;

public class ArRulesTests
{
    /// <summary>
    /// The limit is checked on the incoming alpha, before the step is added. So 1.0 still rises to
    /// 1.025, and only the next call, seeing 1.025, flips the step to -0.025 and returns 1.0. Alpha
    /// therefore overshoots each limit by one step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.025f, 0.525f, 0.025f)]
    [InlineData(1.0f, 0.025f, 1.025f, 0.025f)]      // exactly 1: no turn yet
    [InlineData(1.025f, 0.025f, 1.0f, -0.025f)]     // beyond 1: turns
    [InlineData(0.1f, -0.025f, 0.075f, -0.025f)]    // exactly 0.1: no turn yet
    [InlineData(0.075f, -0.025f, 0.1f, 0.025f)]     // below 0.1: turns
    public void The_blink_turns_only_beyond_1_and_below_0_1(float alpha, float step, float next, float stepAfter)
    {
        var s = step;
        var c = BlinkRule.Next(alpha, ref s);
        Assert.Equal(next, c.A, 5);
        Assert.Equal(stepAfter, s);
        Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
    }

    // each step: (held, released, hits body, seconds)
    public static TheoryData<string, (bool Held, bool Released, bool Hit, double Seconds)[], int> Holds => new()
    {
        { "0.5 s on the body", [(true, false, true, 0.5)], 1 },
        { "0.3 s, release, 0.3 s", [(true, false, true, 0.3), (false, true, false, 1 / 60.0), (true, false, true, 0.3)], 0 },
        { "slipping off keeps the time", [(true, false, true, 0.3), (true, false, false, 0.4), (true, false, true, 0.2)], 1 },
        { "0.49 s", [(true, false, true, 0.49)], 0 },
        { "1.0 s selects twice", [(true, false, true, 1.0)], 2 },
    };

    /// <summary>
    /// Thirty frames on the body make a selection and the count then starts again, so 60 frames
    /// give two. Slipping off pauses it: 18 frames on, 24 off and 12 on add up to 30. A release
    /// clears it, so 18 and 18 with a release between select nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void Holding_half_a_second_on_a_body_selects(string name, (bool Held, bool Released, bool Hit, double Seconds)[] script, int selections)
    {
        // The name only labels the row in the test results.
        _ = name;
        var hold = new HoldToSelect();
        int selected = 0;
        const float dt = 1 / 60f;
        foreach (var (held, released, hit, seconds) in script)
        {
            // Rounded to whole frames, 0.49 s is 29.4 and becomes 29, one short of a selection.
            int frames = (int)Math.Round(seconds * 60);
            // A release is reported in the first frame of its step only, as an event and not a
            // state.
            for (int i = 0; i < frames; i++)
                if (hold.Step(held, released && i == 0, windowOpen: false, () => hit, dt)) selected++;
        }
        Assert.Equal(selections, selected);
    }

    [Fact]
    public void Nothing_counts_and_no_ray_is_cast_while_the_window_is_open()
    {
        var hold = new HoldToSelect();
        int casts = 0;
        // Sixty frames would be enough for two selections if the window were closed. Counting
        // inside the delegate shows that the ray is not even asked for.
        for (int i = 0; i < 60; i++) Assert.False(hold.Step(true, false, windowOpen: true, () => { casts++; return true; }, 1 / 60f));
        Assert.Equal(0, casts);
        Assert.Equal(0, hold.score);
    }

    /// <summary>
    /// Body 0 has three poses with seven faces each, body 1 a single pose with a single face, so
    /// indexes valid for one are out of range for the other. Each picture name spells its own
    /// indexes, so a result such as b0p2f4 shows which entry was picked.
    /// </summary>
    static ARCharaData[] Catalogue() =>
    [
        new ARCharaData
        {
            Body = "b0", Poselist = ["p0", "p1", "p2"], PoseTex = ["b0p0", "b0p1", "b0p2"],
            face = Enumerable.Range(0, 3).Select(p => new FaceData
            {
                facelist = Enumerable.Range(0, 7).Select(f => $"f{f}").ToArray(),
                faceTex = Enumerable.Range(0, 7).Select(f => $"b0p{p}f{f}").ToArray(),
            }).ToArray(),
        },
        new ARCharaData { Body = "b1", Poselist = ["q0"], PoseTex = ["b1p0"], face = [new FaceData { facelist = ["g0"], faceTex = ["b1p0f0"] }] },
    ];

    [Theory]
    [InlineData(0, 2, 5, "b0p2f4")]      // pose 2 shows face 4 for faces 5 and above
    [InlineData(0, 2, 6, "b0p2f4")]
    [InlineData(0, 2, 4, "b0p2f4")]
    [InlineData(0, 1, 5, "b0p1f5")]
    [InlineData(1, 2, 3, "b1p0f0")]      // body 1 has neither pose 2 nor face 3: both fall back to 0
    [InlineData(9, 0, 0, "b0p0f0")]
    public void The_face_overlay_follows_the_pose_2_rule_and_falls_back_to_0(int body, int pose, int face, string overlay)
    {
        var log = new RecordingLog();
        Assert.Equal(overlay, OutfitRules.FaceOverlay(Catalogue(), body, pose, face, log));
        // A fallback must leave a line in the log, but the pose 2 rule must not. A name ending in
        // f0 from a request that was not all zeros marks a fallback here. That holds only while no
        // row asks for face 0 of a valid body and pose other than 0, 0; such a row would need
        // another test.
        Assert.Equal(overlay.EndsWith("f0") && (body, pose, face) != (0, 0, 0), log.Lines.Count > 0);
    }

    [Fact]
    public void Options_come_from_the_current_body_and_pose()
    {
        var log = new RecordingLog();
        var data = Catalogue();
        Assert.Equal(["b0", "b1"], OutfitRules.BodyOptions(data));
        Assert.Equal(["p0", "p1", "p2"], OutfitRules.PoseOptions(data, 0, log));
        Assert.Equal(["g0"], OutfitRules.FaceOptions(data, 1, 0, log));
        Assert.Equal(["g0"], OutfitRules.FaceOptions(data, 1, 2, log));   // a pose the body lacks: pose 0's
        Assert.Equal("b1p0", OutfitRules.Figure(data, 1, 2, log));
        // An empty catalogue has no entry 0 to fall back to, so the result is null instead of an
        // exception.
        Assert.Null(OutfitRules.Figure([], 0, 0, log));
    }
}
