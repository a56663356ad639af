/*
 * Exercises selecting a placed character by a long press and changing its face, pose and body
 * through the edit window. TwoStanding builds the common start: two characters, with the later one
 * selected. Hold and Release then drive the pointer, and the results are read from the static
 * RaycastAR.ARobj and CallEditWindow.OpenEditmenu, from the dropdowns and from the sprites on the
 * character's children. Those statics are why the class belongs to the ArStatics collection.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Tests.Ar;

/// Holding a placed character selects it for editing; the dropdowns re-dress it.
[Collection(ArStatics.Name)]
public class OutfitEditingTests
{
    /// <summary>
    /// Apart in x and in depth, so a press on one body does not land on the other.
    /// </summary>
    static readonly Vector3 SpotA = new(0.6f, 0, 3f), SpotB = new(-0.6f, 0, 3.5f);

    /// <summary>
    /// Arms twice because one arming places one character. B is placed last and so starts as the
    /// selected one, which lets a test see a selection of A as a change. The tests rely on Placed
    /// keeping the order of placing.
    /// </summary>
    static (ArHost Ar, SceneObject A, SceneObject B) TwoStanding()
    {
        var ar = ArHost.Start("cam0");
        ar.Arm(1);
        ar.Host.ClickAt(ar.ScreenOf(SpotA));
        ar.Arm(2);
        ar.Host.ClickAt(ar.ScreenOf(SpotB));
        Assert.Equal(2, ar.Placed.Count);
        ar.Host.Frames();
        return (ar, ar.Placed[0], ar.Placed[1]);
    }

    /// Canvas point over the middle of a character's body.
    static Vector2 BodyOf(ArHost ar, SceneObject chara) => ar.ScreenOf(chara.Transform.Position + new Vector3(0, 0.7f, 0));

    /// <summary>
    /// Leaves the pointer down, so a caller can go on to move it; Release must follow before the
    /// next separate hold.
    /// </summary>
    static void Hold(ArHost ar, Vector2 at, double seconds)
    {
        ar.Host.Input.Press(at);
        ar.Host.Run(seconds);
    }

    static void Release(ArHost ar)
    {
        ar.Host.Input.Release();
        ar.Host.Frames();
    }

    static Dropdown Dd(ArHost ar, string name) => ar.Host.Find(name).GetComponent<Dropdown>()!;
    static string Shown(SceneObject chara, string child) => chara.Find(child)!.GetComponent<SpriteRenderer>()!.Sprite!.Name;
    /// <summary>
    /// Sprites carry the file name without its extension, so catalogue paths are cut down the same
    /// way before they are compared with Shown.
    /// </summary>
    static string Pic(string path) => Path.GetFileNameWithoutExtension(path);

    [Fact]
    public void Two_short_holds_select_nothing_and_one_of_half_a_second_selects_and_opens_the_window_with_its_outfit()
    {
        var (ar, a, b) = TwoStanding();
        Assert.Same(b, RaycastAR.ARobj);
        // Two holds of 0.3 s add up to 0.6 s, more than the half second needed, so this fails if a
        // release does not clear the time.
        Hold(ar, BodyOf(ar, a), 0.3);
        Release(ar);
        Hold(ar, BodyOf(ar, a), 0.3);
        Release(ar);
        Assert.Same(b, RaycastAR.ARobj);
        Assert.False(CallEditWindow.OpenEditmenu);

        Hold(ar, BodyOf(ar, a), 0.55);
        Assert.Same(a, RaycastAR.ARobj);
        Assert.True(CallEditWindow.OpenEditmenu);
        Assert.Contains(a.Name, ar.Host.Log.Lines);
        Release(ar);

        // outfit numbers all 0: faces of body 0 pose 0, every body, the poses of body 0
        var data = a.GetComponent<FaceList>()!.data;
        // The option lists come from the selected character's own catalogue data, so they are
        // compared with that data and not with fixed names.
        Assert.Equal(data[0].face[0].facelist, Dd(ar, "FaceChangeDropdown").Options);
        Assert.Equal(data.Select(d => d.Body), Dd(ar, "BodyChangeDropdown").Options);
        Assert.Equal(data[0].Poselist, Dd(ar, "PodeChangeDropdown").Options);
        Assert.Equal(0, Dd(ar, "FaceChangeDropdown").Value);
    }

    [Fact]
    public void Frames_that_slip_off_the_body_keep_the_time_and_a_hold_while_the_window_is_open_or_closing_does_nothing()
    {
        var (ar, a, b) = TwoStanding();
        // On the body for 0.3 s, off it for 0.4 s, on it again for 0.25 s. The time off is not
        // counted, or A would be selected at 0.7 s; it is not a reset either, since 0.3 + 0.25 =
        // 0.55 s selects.
        Hold(ar, BodyOf(ar, a), 0.3);
        ar.Host.Input.MoveTo(new Vector2(360, 1100));         // off the body, above the floor
        ar.Host.Run(0.4);
        Assert.Same(b, RaycastAR.ARobj);
        ar.Host.Input.MoveTo(BodyOf(ar, a));
        ar.Host.Run(0.25);
        Assert.Same(a, RaycastAR.ARobj);
        Release(ar);

        Hold(ar, BodyOf(ar, b), 1.0);                          // the window is open
        Release(ar);
        Assert.Same(a, RaycastAR.ARobj);
        ar.Host.Click("EditCloseButton");                      // closing: still counted as open
        Hold(ar, BodyOf(ar, b), 0.25);
        Assert.Same(a, RaycastAR.ARobj);
        Release(ar);
        ar.Host.Run(0.2);
        Assert.False(CallEditWindow.OpenEditmenu);
        // With the window fully closed, the same press on B works again, so it was the window that
        // blocked the earlier ones.
        Hold(ar, BodyOf(ar, b), 0.55);
        Assert.Same(b, RaycastAR.ARobj);
        Release(ar);
    }

    [Fact]
    public void After_a_selection_the_sliders_read_the_offset_from_the_placement_point_wherever_the_camera_is()
    {
        var (ar, a, _) = TwoStanding();
        // Moves the viewer after placing, so the distance and angle to A are no longer those of
        // its placement. The sliders must still read 0, because they show an offset from the
        // placement point.
        ar.Camera.Transform.Position = new Vector3(0.8f, 1.35f, -0.7f);
        ar.Host.Frames();
        Hold(ar, BodyOf(ar, a), 0.55);
        Release(ar);
        Assert.Same(a, RaycastAR.ARobj);
        Assert.Equal(0f, ar.Host.Find("RadiusSlider").GetComponent<Slider>()!.Value, 4);
        Assert.Equal(0f, ar.Host.Find("AngleSlider").GetComponent<Slider>()!.Value, 4);
        Assert.True(Vector3.Distance(SpotA, a.Transform.Position) < 0.02f, "the selection did not move it");
        Assert.Equal(1f, ar.Host.Find("ScaleSlider").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void Pose_2_with_face_5_or_more_shows_face_4_while_the_dropdown_keeps_the_choice()
    {
        var (ar, a, _) = TwoStanding();
        Hold(ar, BodyOf(ar, a), 0.55);
        Release(ar);
        var data = a.GetComponent<FaceList>()!.data;
        var t = a.GetComponent<ARTargetCamera>()!;

        Dd(ar, "FaceChangeDropdown").Value = 6;
        Assert.Equal(Pic(data[0].face[0].faceTex[6]), Shown(a, "face"));
        Dd(ar, "PodeChangeDropdown").Value = 2;
        Assert.Equal(Pic(data[0].PoseTex[2]), Shown(a, "base"));
        // Face 6 is shown as face 4 in pose 2, but FaceNo stays 6. That is why going to pose 1
        // below brings picture 6 back without a new choice.
        Assert.Equal(Pic(data[0].face[2].faceTex[4]), Shown(a, "face"));
        Assert.Equal((2, 6), (t.PoseNo, t.FaceNo));
        Assert.Equal(6, Dd(ar, "FaceChangeDropdown").Value);
        Assert.Equal(data[0].face[2].facelist, Dd(ar, "FaceChangeDropdown").Options);
        Dd(ar, "PodeChangeDropdown").Value = 1;
        Assert.Equal(Pic(data[0].face[1].faceTex[6]), Shown(a, "face"));

        Dd(ar, "BodyChangeDropdown").Value = 3;                  // the figure follows; the face stays
        Assert.Equal(Pic(data[3].PoseTex[1]), Shown(a, "base"));
        Assert.Equal(Pic(data[0].face[1].faceTex[6]), Shown(a, "face"));
        Assert.Equal(3, t.BodyNo);
    }

    [Fact]
    public void Numbers_the_catalogue_lacks_show_picture_0_and_outfit_operations_without_a_live_character_do_nothing()
    {
        var (ar, a, _) = TwoStanding();
        Hold(ar, BodyOf(ar, a), 0.55);
        Release(ar);
        var data = a.GetComponent<FaceList>()!.data;
        // A number past the end of the list falls back to picture 0 and logs a line instead of
        // throwing.
        ar.Placement.ChangeFace(99);
        Assert.Equal(Pic(data[0].face[0].faceTex[0]), Shown(a, "face"));
        Assert.Contains(ar.Host.Log.Lines, l => l.StartsWith("data is null (face 99"));

        ar.Host.Run(0.4);                                      // the window has slid in
        ar.Host.Click("DeleteButton");
        ar.Host.Run(0.4);
        // The selected character has just been deleted. These calls must neither throw nor reach
        // the one still standing.
        ar.Placement.ChangeFace(1);
        ar.Placement.ChangeBody(1);
        ar.Placement.ChangePose(1);
        ar.Host.Frames();
        Assert.Single(ar.Placed);
    }

    [Fact]
    public void A_character_turns_only_about_the_vertical_axis_unless_it_may_tilt()
    {
        var (ar, a, _) = TwoStanding();
        ar.Camera.Transform.Position = new Vector3(0, 4f, 0);   // well above
        ar.Host.Frames();
        Assert.Equal(0f, a.Transform.Forward.Y, 4);
        a.GetComponent<ARTargetCamera>()!.enableVerticalRotation = true;
        ar.Host.Frames();
        // From (0.6, 0, 3) to the camera at (0, 4, 0) the line rises 4 over about 3.06 on the
        // level, so Y is near 0.79 and 0.5 leaves room.
        Assert.True(a.Transform.Forward.Y > 0.5f);
    }

    [Fact]
    public void The_screen_title_fades_in_over_three_seconds()
    {
        var ar = ArHost.Start("cam0");                         // 1.1 s after the load
        var title = ar.Host.Find("ARTitle").GetComponent<Image>()!;
        Assert.InRange(title.Color.A, 0.05f, 0.95f);
        // 1.1 s and 2.0 s make 3.1 s, just past the three seconds of the fade.
        ar.Host.Run(2.0);
        Assert.Equal(1f, title.Color.A);
    }
}
