/*
 * Checks how the figure answers touches, in an app started by DressUpHost from stored selections.
 * Two tests compare the sprites the face panel keeps in touchBody and touchFace with expected
 * ones; the others click the figure or call the touch component directly, then read the drawn
 * layers, the played clip names and the guard. Entries 0–3 are the everyday reactions, 4 is the
 * head's and 5 the smile's, and one index selects the body and the face alike. A test that changes
 * the selection in the store calls the panel's matching Set method before it looks again.
 */
using System.Numerics;
using CharaAlarm.App.Character;
using CharaAlarm.Engine.Ui;
using static CharaAlarm.App.Settings.SettingsKeys;

namespace CharaAlarm.App.Tests.Character;

[Collection(SelectionStatics.Name)]
public class TouchTests
{
    // The touch tables: the pose of the body layer, and pose/face of the face layer, of entries 0–5.
    static readonly int[][] BodyPose =
    [
        [1, 1, 2, 2, 1, 2],
        [1, 1, 0, 0, 2, 2],
        [1, 1, 1, 1, 2, 2],
        [1, 0, 2, 1, 0, 2],
    ];

    /// <summary>
    /// Rows are characters and columns are touch entries, as in BodyPose, with pose and face joined
    /// by a slash: row 1, column 2 is "0/6", pose 0 with face 6. A row is split at its spaces
    /// before each part is split at the slash, so it needs exactly one space between entries.
    /// </summary>
    static readonly string[] FacePose =
    [
        "1/2 1/2 2/3 2/4 1/5 2/0",
        "1/1 1/4 0/6 0/3 2/2 2/0",
        "1/4 1/0 1/6 1/6 2/2 2/0",
        "1/5 0/4 2/4 1/5 0/1 2/0",
    ];

    public static TheoryData<int, int> Costumes()
    {
        var data = new TheoryData<int, int>();
        for (int c = 0; c < 4; c++)
            for (int b = 0; b < 4; b++) data.Add(c, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Costumes))]
    public void Touch_sprites_are_fixed_poses_and_expressions_of_the_stored_costume(int c, int b)
    {
        // the stored pose and face play no part in them
        var app = DressUpHost.Start((CharaSelect, c), (BodySelect, b), (PoseSelect, 2), (FaceSelect, 6));
        var panel = app.FacePanel;
        for (int k = 0; k < 6; k++)
        {
            var qg = FacePose[c].Split(' ')[k].Split('/').Select(int.Parse).ToArray();
            int q = qg[0], g = qg[1];
            // The table's "1/5" holds for bodies 0–2 of character 0. In body 3 that one face comes
            // from pose 0, while the body sprite still follows BodyPose.
            if (c == 0 && b == 3 && k == 4) q = 0;
            Assert.Same(app.Figure(c, b, BodyPose[c][k]), panel.touchBody[k]);
            Assert.Same(app.Face(c, b, q, g), panel.touchFace[k]);
        }
    }

    /// <summary>
    /// Moves character 0 from body 3 to body 2 to show that the exception belongs to the body:
    /// after SetChara the face is taken from pose 1 again, still with face 5.
    /// </summary>
    [Fact]
    public void Character_0_in_body_3_draws_the_fifth_touch_face_from_the_first_pose()
    {
        var app = DressUpHost.Start((BodySelect, 3));
        Assert.Same(app.Face(0, 3, 0, 5), app.FacePanel.touchFace[4]);
        Assert.Same(app.Figure(0, 3, 1), app.FacePanel.touchBody[4]);
        app.Store.SetInt(BodySelect, 2);
        app.FacePanel.SetChara();
        Assert.Same(app.Face(0, 2, 1, 5), app.FacePanel.touchFace[4]);
    }

    [Fact]
    public void Touching_the_figure_reacts_for_three_seconds_and_ignores_touches_meanwhile()
    {
        var app = DressUpHost.Start((CharaSelect, 1), (BodySelect, 2));
        var panel = app.FacePanel;
        var buttons = new[] { "CameraButton", "SettingsButton" }.Select(n => app.Host.Find(n).GetComponent<Button>()!).ToArray();

        // beside the figure nothing reacts
        app.Host.ClickAt(new Vector2(40, 500));
        Assert.False(app.Touch.touch);

        app.Host.Click("TouchBody1");
        Assert.True(app.Touch.touch);
        Assert.True(app.Guarded);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // the voice tells which of the four everyday reactions was drawn
        var voice = Assert.Single(app.PlayedClips, n => n.Contains("_touch_"));
        // The clip name ends in the entry's digit, so '2' - '0' gives 2. The reaction is drawn at
        // random, and reading it back lets the checks below name the exact sprites.
        int k = voice[^1] - '0';
        Assert.Equal("c1_touch_" + k, voice);
        Assert.InRange(k, 0, 3);
        Assert.Same(panel.touchBody[k], app.BodyLayer);
        Assert.Same(panel.touchFace[k], app.FaceLayer);

        app.Host.Run(1);
        app.Host.Click("TouchHead1");   // lands on the guard
        app.Touch.OnTouch4();          // and a direct call is turned away too
        Assert.Single(app.PlayedClips, n => n.Contains("_touch_"));
        Assert.Same(panel.touchBody[k], app.BodyLayer);

        // 1 + 2.1 s passes the three-second end. The layers go back to pose 0 and face 0 because
        // this store was given neither a pose nor a face.
        app.Host.Run(2.1);
        Assert.False(app.Touch.touch);
        Assert.False(app.Guarded);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.Same(app.Figure(1, 2, 0), app.BodyLayer);
        Assert.Same(app.Face(1, 2, 0, 0), app.FaceLayer);

        // the head has its own reaction
        app.Host.Click("TouchHead1");
        Assert.Same(panel.touchBody[4], app.BodyLayer);
        Assert.Same(panel.touchFace[4], app.FaceLayer);
        Assert.Equal("c1_touch_4", app.PlayedClips.Last());
    }

    [Fact]
    public void A_touch_of_the_figure_draws_one_of_the_four_everyday_reactions_never_the_head_s()
    {
        var app = DressUpHost.Start();
        // Quarter-second frames make each 3.25 s wait 13 steps. The wait must outlast the
        // three-second reaction, or the next click would be ignored.
        app.Host.FrameTime = TimeSpan.FromSeconds(0.25);
        for (int i = 0; i < 40; i++)
        {
            app.Host.Click("TouchLegs0");
            app.Host.Run(3.25);
        }
        // If the draw is even, 40 touches miss a given entry with a chance of 0.75^40, about 1 in
        // 100,000. The comparison also fails if the head's entry 4 ever turns up.
        var drawn = app.PlayedClips.Where(n => n.Contains("_touch_")).Distinct().Order();
        Assert.Equal(["c0_touch_0", "c0_touch_1", "c0_touch_2", "c0_touch_3"], drawn);
    }

    [Fact]
    public void A_smile_during_a_touch_is_ended_by_the_touch_and_restores_again_when_its_own_time_is_up()
    {
        var app = DressUpHost.Start((CharaSelect, 2));
        var panel = app.FacePanel;
        var standing = (app.Figure(2, 0, 0), app.Face(2, 0, 0, 0));
        app.Host.FrameTime = TimeSpan.FromSeconds(0.05);

        app.Touch.OnTouch1();
        app.Host.Run(1);
        app.Touch.Smile();
        Assert.Same(panel.touchBody[5], app.BodyLayer);
        Assert.Same(panel.touchFace[5], app.FaceLayer);
        int voices = app.PlayedClips.Count;

        app.Host.Run(2.1);   // 3.1 s: the touch's restore
        Assert.Equal(standing, (app.BodyLayer, app.FaceLayer));
        Assert.False(app.Guarded);
        Assert.False(app.Touch.touch);
        Assert.Equal(voices, app.PlayedClips.Count);   // the smile is silent

        app.Host.Run(1.9);   // 5 s: a new touch, due to end at 8 s
        app.Touch.OnTouch0();
        Assert.True(app.Touch.touch);
        // The smile began at 1 s and its restore falls between 5 s and 7.1 s, inside the second
        // touch. That restore clears the touch flag and the guard along with the sprites, so the
        // touch ends before its own three seconds are up.
        app.Host.Run(2.1);   // 7.1 s: the smile's own restore ends it early
        Assert.Equal(standing, (app.BodyLayer, app.FaceLayer));
        Assert.False(app.Guarded);
        Assert.False(app.Touch.touch);
    }

    [Fact]
    public void Touch_voices_and_zones_follow_the_stored_character_without_piling_up()
    {
        var app = DressUpHost.Start((CharaSelect, 3));
        var panel = app.FacePanel;
        // Repeated calls for the same character have to leave touch3 alone in the list; appending
        // without clearing would fail the comparison.
        panel.SetCharaVoice();
        panel.SetCharaVoice();
        Assert.Equal(panel.touch3, panel.touchSoundList);

        app.Store.SetInt(CharaSelect, 1);
        panel.SetCharaVoice();
        Assert.Equal(panel.touch1, panel.touchSoundList);
        Assert.Equal([false, true, false, false], panel.TouchButtonObj.Select(o => o.ActiveSelf));
        Assert.Equal(DressUpHost.Content.Voices[1].Touch.Select(Path.GetFileNameWithoutExtension), panel.touch1.Select(c => c!.Name));
    }
}
