/*
 * Exercises the camera screen's chooser, guide and edit window without a camera or real placement.
 * Boot registers a small scene that builds these parts with the app's own factories, and returns a
 * Screen holding references to them. Tests press buttons or call the handlers, run the host for
 * part or all of a slide, and read positions and flags. Some state, such as
 * CallEditWindow.OpenEditmenu and syokaiAr, is static and outlives a scene, which is why the class
 * sits in the "AR statics" collection and some tests boot twice.
 */
using System.Collections;
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Ui;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Ar;

/// The chooser, guide and edit window as the camera screen builds them, with placement stood in
/// for by a call that does what a tap on the floor does to them.
[Collection("AR statics")]
public class ArScreenTests
{
    /// <summary>
    /// Turns a plain action into a scene builder that does its work in a single step.
    /// </summary>
    sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public int EstimatedSteps => 1;
        /// <summary>
        /// As an iterator, this runs the action when the loader first advances it, not when Build
        /// is called; the yield break is what makes it an iterator.
        /// </summary>
        public IEnumerator Build(Scene scene) { build(scene); yield break; }
    }

    /// <summary>
    /// The parts of one booted scene. The null! fields are filled while the scene is being built,
    /// so they may be used only after Boot returns.
    /// </summary>
    sealed class Screen
    {
        public HeadlessHost Host = null!;
        public ARCharacterSelect Chooser = null!;
        public Example Guide = null!;
        public ArEditWindowPart.Parts Edit = null!;
        public Button CameraButton = null!;
        /// <summary>
        /// How often the chooser has asked for placement to be armed; it stands in for the real
        /// placement code.
        /// </summary>
        public int Armed;
        public Button CharacterButton => Host.Find("CharacterButton").GetComponent<Button>()!;

        /// What a tap on the floor does to these parts once placement is armed.
        public void Place()
        {
            CameraButton.Interactable = true;
            CharacterButton.Interactable = true;
            // A static flag that tells the edit window a character has been placed; the edit hint
            // waits for it.
            CallEditWindow.syokaiAr = true;
        }
    }

    /// <summary>
    /// Builds the scene and returns it ready for input. `initialSelect` is the character chosen
    /// before any icon is tapped.
    /// </summary>
    static Screen Boot(int initialSelect = 0)
    {
        var s = new Screen { Host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0)) };
        s.Host.Game.Scenes.Register("Ar", () => new Builder(scene =>
        {
            var ui = new UiFactory(scene, AppHost.Content);
            var canvas = Canvas.Create(scene, "Canvas");
            var buttons = ui.Fill("mainUI", canvas.Transform);
            // Bare objects are enough as character templates, because nothing is placed in these
            // tests.
            var templates = Enumerable.Range(0, 4).Select(i => scene.Create("Chara" + i)).ToArray();
            // The build order matters: guide and chooser both need the camera button, and the
            // chooser also needs the guide's object.
            var (_, cameraButton) = ArPhotoPart.Build(ui, buttons.Transform);
            s.CameraButton = cameraButton;
            s.Guide = ArGuidePart.Build(ui, buttons.Transform, cameraButton);
            s.Chooser = ArChooserPart.Build(ui, buttons.Transform, templates, cameraButton, s.Guide.SceneObject, () => s.Armed++);
            // Set while the scene is still being built, so the chooser starts its first frame with
            // this choice.
            s.Chooser.select = initialSelect;
            s.Edit = ArEditWindowPart.Build(ui, buttons.Transform, buttons.Transform);
        }));
        s.Host.Game.Scenes.Boot("Ar");
        // These frames let the build run and the components start; before them the fields of `s`
        // could still be null.
        s.Host.Frames(2);
        return s;
    }

    static Vector3 Pos(Screen s, string name) => s.Host.Find(name).Transform.LocalPosition;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Confirming_without_tapping_an_icon_arms_the_initial_choice_and_keeps_the_photo_button_off(int initial)
    {
        var s = Boot(initial);
        Assert.False(s.CameraButton.Interactable);             // the guide disables it at first
        s.Host.Click("CharacterButton");
        // 0.4 s is enough for the panel to finish sliding, so it must stand exactly at zero.
        s.Host.Run(0.4);
        Assert.True(s.Chooser.charamenuOpen);
        Assert.Equal(Vector3.Zero, Pos(s, "CharaMenu"));
        Assert.Equal(ARCharacterSelect.Highlight, s.Chooser.iconback[initial].Color);

        s.Host.Click("SelectCharaButton");
        Assert.Equal(1, s.Armed);
        Assert.Equal(initial, s.Chooser.select);
        // No time runs between the click and these checks: confirming shuts the panel at once,
        // without the slide that the character button uses.
        Assert.False(s.Host.Find("CharaMenu").ActiveSelf);
        Assert.Equal(ARCharacterSelect.ClosedPosition, Pos(s, "CharaMenu"));
        Assert.False(s.Guide.syokai);
        s.Host.Frames();
        Assert.False(s.Host.Find("SetumeiText0").ActiveSelf);
        // The guide is gone after confirming, but the photo button waits for a character to stand
        // on the floor, which Place imitates.
        Assert.False(s.CameraButton.Interactable);
        s.Place();
        Assert.True(s.CameraButton.Interactable);
    }

    [Fact]
    public void Icon_2_moves_the_preview_and_highlights_only_itself()
    {
        var s = Boot();
        s.Host.Click("CharacterButton");
        s.Host.Run(0.4);
        s.Host.Click("CharaIcon2");
        // The preview has its own offset for each character: x is -40 for icon 2 and 35 for icon
        // 3, at the same height.
        Assert.Equal(new Vector3(-40, -205, 0), Pos(s, "CharaImage"));
        Assert.Equal(s.Chooser.CharaImage[2], s.Host.Find("CharaImage").GetComponent<Image>()!.Sprite);
        Assert.Equal(new[] { false, false, true, false }, s.Chooser.iconback.Select(b => b.Color == ARCharacterSelect.Highlight));
        Assert.All(s.Chooser.iconback.Where((_, i) => i != 2), b => Assert.Equal(ARCharacterSelect.Unhighlighted, b.Color));
        Assert.Equal(2, s.Chooser.select);
        Assert.Contains("キャラクターセレクト2", s.Host.Log.Lines);
        s.Host.Click("CharaIcon3");
        Assert.Equal(new Vector3(35, -205, 0), Pos(s, "CharaImage"));
    }

    [Fact]
    public void A_second_press_of_the_character_button_within_the_slide_closes_the_panel()
    {
        var s = Boot();
        s.Chooser.OnCallCharaMenu();
        s.Host.Run(0.1);
        s.Chooser.OnCallCharaMenu();                          // finds it open: starts closing
        // While it slides shut the panel still counts as open; the flag falls once the slide has
        // ended.
        Assert.True(s.Chooser.charamenuOpen);
        s.Host.Run(0.5);
        Assert.False(s.Chooser.charamenuOpen);
        Assert.False(s.Host.Find("CharaMenu").ActiveSelf);
        Assert.Equal(ARCharacterSelect.ClosedPosition, Pos(s, "CharaMenu"));
    }

    /// A toggle during a slide turns the window round where it stands: from then on it only
    /// moves back towards where it started, never on to the far end first and then jumps.
    [Theory]
    [InlineData("CharaMenu", 2)]
    [InlineData("CharaMenu", 3)]
    [InlineData("EditWindow", 2)]
    [InlineData("EditWindow", 3)]
    public void A_toggle_during_the_slide_reverses_it_from_where_it_stands(string window, int toggles)
    {
        var s = Boot();
        s.Host.Run(0.4);
        // Both windows are driven through their handlers, so one test body covers the two of them.
        Action toggle = window == "CharaMenu" ? s.Chooser.OnCallCharaMenu : s.Edit.Window.OnClickEditButton;
        var closed = window == "CharaMenu" ? ARCharacterSelect.ClosedPosition : CallEditWindow.ClosedPosition;
        float Y() => Pos(s, window).Y;

        toggle();
        // Press i + 1 happens in round i. With three toggles, round 1 presses to close and round 2
        // presses to open again, each 0.1 s into the slide before it.
        for (int i = 1; i < toggles; i++)
        {
            s.Host.Run(0.1);
            // Where the window stands at the moment of the press; the movement after it is
            // measured against this height.
            float at = Y();
            bool opening = i % 2 == 0;                       // the press before this one closed it
            toggle();
            var path = new List<float>();
            s.Host.Run(0.05);
            // Three successive frames are sampled, so a window that first ran on the old way or
            // jumped would be caught. The 0.01 allows for float rounding.
            for (int f = 0; f < 3; f++) { s.Host.Frames(); path.Add(Y()); }
            // closing goes down (more negative), opening up; never first past where it stood
            Assert.All(path, y => Assert.True(opening ? y >= at - 0.01f : y <= at + 0.01f, $"toggle {i + 1} from {at} went to {y}"));
        }
        s.Host.Run(0.6);
        // An even number of toggles ends closed and an odd number ends open at zero, so
        // interrupted slides must not leave an offset behind.
        Assert.Equal(toggles % 2 == 0 ? closed : Vector3.Zero, Pos(s, window));
        Assert.Equal(toggles % 2 == 1, window == "CharaMenu" ? s.Chooser.charamenuOpen : CallEditWindow.OpenEditmenu);
    }

    [Fact]
    public void Two_toggles_within_the_slide_close_the_window_and_it_counts_as_open_until_closed()
    {
        var s = Boot();
        s.Host.Run(0.4);
        Assert.Equal(CallEditWindow.ClosedPosition, Pos(s, "EditWindow"));
        var w = s.Edit.Window;
        w.OnClickEditButton();
        Assert.True(CallEditWindow.OpenEditmenu);
        // The guard object is active for as long as the window counts as open, including the time
        // it takes to close.
        Assert.True(s.Host.Find("EditTouchGuard").ActiveSelf);
        s.Host.Run(0.1);
        w.OnClickEditButton();
        s.Host.Run(0.25);                                      // still closing: a hold must not start editing
        Assert.True(CallEditWindow.OpenEditmenu);
        // 0.25 s after the second press the window is still closing and 0.45 s after it is closed,
        // so the flag has to change between the two.
        s.Host.Run(0.2);
        Assert.False(CallEditWindow.OpenEditmenu);
        Assert.False(s.Host.Find("EditTouchGuard").ActiveSelf);
        Assert.Equal(CallEditWindow.ClosedPosition, Pos(s, "EditWindow"));
        Assert.True(s.Host.Find("EditWindow").ActiveSelf);    // closed only by moving it away
        Assert.NotNull(s.Host.Scene.Find("FaceChangeDropdown"));
    }

    [Fact]
    public void The_edit_hint_blinks_only_after_a_placement_until_the_window_is_first_opened()
    {
        var s = Boot();
        // Opening the window once is enough to use up the hint for this visit, even though nothing
        // had been placed yet.
        s.Edit.Window.OnClickEditButton();                     // opened on a visit without placement
        s.Host.Run(0.5);
        s.Edit.Window.OnClickEditButton();
        s.Host.Run(0.5);
        s.Place();
        s.Host.Frames(3);
        Assert.False(s.Host.Find("touchEdit").ActiveSelf);     // the window was opened already

        // The visit before left syokaiAr true. The hint staying hidden here shows that a new visit
        // does not inherit that placement.
        var t = Boot();
        t.Host.Frames(3);
        Assert.False(t.Host.Find("touchEdit").ActiveSelf);
        t.Place();
        t.Host.Frames();
        Assert.True(t.Host.Find("touchEdit").ActiveSelf);
        var a0 = t.Edit.Window.touchEdit!.Color.A;
        t.Host.Frames();
        // Two neighbouring frames must differ in alpha, which is how the blinking is seen.
        Assert.NotEqual(a0, t.Edit.Window.touchEdit.Color.A);
        t.Host.Click("EditButton");
        t.Host.Frames();
        Assert.False(t.Host.Find("touchEdit").ActiveSelf);
    }

    [Fact]
    public void A_visit_that_left_the_window_open_starts_with_it_closed()
    {
        var s = Boot();
        s.Edit.Window.OnClickEditButton();
        s.Host.Run(0.5);
        Assert.True(CallEditWindow.OpenEditmenu);
        // The first visit ends with the static open flag still true. If a new scene kept it, the
        // first press of the edit button would close a window that is already shut.
        var again = Boot();
        Assert.False(CallEditWindow.OpenEditmenu);
        again.Host.Click("EditButton");                        // the first press opens it
        Assert.True(CallEditWindow.OpenEditmenu);
    }

    [Fact]
    public void The_guide_texts_blink_together_until_a_character_is_confirmed()
    {
        var s = Boot();
        var a = s.Guide.setumeiText[0].Color.A;
        s.Host.Frames(5);
        // Equal colours mean the two texts share one rhythm, and the changed alpha below shows
        // that it is moving.
        Assert.Equal(s.Guide.setumeiText[0].Color, s.Guide.setumeiText[1].Color);
        Assert.NotEqual(a, s.Guide.setumeiText[0].Color.A);
        Assert.True(s.Host.Find("SetumeiText1").ActiveSelf);
    }
}
