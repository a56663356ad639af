/*
 * Follows a character from arming through a floor click to slider moves and deletion. ArHost
 * starts the camera screen, Arm opens the way for one placement, and a click or TryPlace sets the
 * character down and records it in the statics RaycastAR.ARobj, ARangle and ARradius. Slider
 * events then work from those statics and the camera's present ground point. The later tests check
 * that a deleted character, or one from another host, is left untouched by the same calls.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Tests.Ar;

/// The placement statics outlive a screen, so these tests run one at a time.
[Collection(ArStatics.Name)]
public class PlacementTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 2e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static Slider SliderOf(ArHost ar, string name) => ar.Host.Find(name).GetComponent<Slider>()!;

    [Fact]
    public void An_armed_click_on_the_floor_stands_character_0_there_facing_the_viewer_and_disarms()
    {
        var ar = ArHost.Start("cam0");
        var p = ar.Placement;
        Assert.False(p.SetRayGround);
        Assert.False(ar.Host.Find("RaycastGround").ActiveSelf);

        ar.Arm();
        Assert.True(p.SetRayGround);
        Assert.True(ar.Host.Find("RaycastGround").ActiveSelf);
        Assert.True(ar.Host.Find("SetsumeiText").ActiveSelf);
        // The chooser button is off while a placement is pending and comes back once the character
        // stands.
        Assert.False(ar.Host.Find("CharacterButton").GetComponent<Button>()!.Interactable);

        var spot = new Vector3(0.4f, 0, 3f);
        ar.Host.ClickAt(ar.ScreenOf(spot));
        var placed = Assert.Single(ar.Placed);
        Assert.Equal("ARChara0", placed.Name);
        // The spot goes to a canvas point and back through a ray, so it is matched within 0.02,
        // while the height must be exactly 0.
        Near(spot, placed.Transform.Position, 0.02f);
        Assert.Equal(0f, placed.Transform.Position.Y);
        Assert.Same(placed, RaycastAR.ARobj);
        Assert.False(p.SetRayGround);
        Assert.False(ar.Host.Find("RaycastGround").ActiveSelf);
        Assert.True(ar.Host.Find("CharacterButton").GetComponent<Button>()!.Interactable);
        Assert.True(CallEditWindow.syokaiAr);

        // it turns to the camera about the vertical axis only, and shows its figure and face
        var toCamera = ArPlacement.GroundPoint(ar.Camera.Transform.Position) - placed.Transform.Position;
        var forward = placed.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        // A dot product of 0.999 allows about 2.6 degrees between the facing and the direction to
        // the camera.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), forward) > 0.999f);
        Assert.NotNull(placed.Find("base")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(placed.Find("face")!.GetComponent<SpriteRenderer>()!.Sprite);

        // one arming places one character
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(-0.5f, 0, 2.5f)));
        Assert.Single(ar.Placed);
        // the chooser's choice is the template copied
        ar.Arm(2);
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(-0.6f, 0, 2.5f)));
        Assert.Equal(["ARChara0", "ARChara2"], ar.Placed.Select(o => o.Name).OrderBy(n => n));
    }

    [Fact]
    public void Taps_that_do_not_pass_every_check_leave_placement_armed()
    {
        var ar = ArHost.Start("cam0");
        // Worked out once, with the camera in its starting pose, and used for the refused floor
        // taps and for the final good one. A refusal therefore comes from the one condition
        // changed before it, and each condition is put back before the next.
        var floorSpot = ar.ScreenOf(new Vector3(0, 0, 3));

        ar.Host.ClickAt(floorSpot);                          // idle: nothing, even on the floor
        Assert.Empty(ar.Placed);

        ar.Arm();
        ar.Host.Click("RotateButton");                       // over a control
        ar.Host.ClickAt(new Vector2(360, 1270));             // the ray points above the horizon
        var camPos = ar.Camera.Transform.LocalPosition;
        ar.Camera.Transform.LocalPosition = camPos with { Y = -0.5f };   // under the floor
        ar.Host.ClickAt(floorSpot);
        ar.Camera.Transform.LocalPosition = camPos;
        var ground = ar.Host.Find("Ground");
        ground.Tag = "Wall";                                 // the floor is not tagged as the ground
        ar.Host.ClickAt(floorSpot);
        ground.Tag = RaycastAR.GroundTag;
        ground.GetComponent<PlaneCollider>()!.Enabled = false;   // nothing to hit
        ar.Host.ClickAt(floorSpot);
        ground.GetComponent<PlaneCollider>()!.Enabled = true;
        Assert.Empty(ar.Placed);
        // The refused taps leave the arming as it was, so the user can simply tap again.
        Assert.True(ar.Placement.SetRayGround);

        // a ground collider raised above the floor: the character still stands at y = 0
        ground.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // A slanting ray meets the raised collider nearer to the viewer than z = 3. Landing at z =
        // 3 and y = 0 shows that the collider decides whether a tap counts, while the point comes
        // from the plane y = 0.
        ar.Host.ClickAt(floorSpot);
        var placed = Assert.Single(ar.Placed);
        Assert.Equal(0f, placed.Transform.Position.Y);
        Near(new Vector3(0, 0, 3), placed.Transform.Position, 0.02f);
    }

    [Fact]
    public void The_sliders_move_the_edited_character_around_the_viewer_as_in_the_worked_example()
    {
        var ar = ArHost.Start("cam0");
        // With the attitude component off, the camera keeps the pose set by hand below, which the
        // expected numbers depend on.
        ar.Camera.GetComponent<Gyro>()!.Enabled = false;
        ar.Camera.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        ar.Camera.Transform.LocalRotation = Quaternion.Identity;
        ar.Arm();
        // The same ray as in the worked placement example, passed in directly so that no screen
        // projection blurs the result: it lands at (0, 0, 2), 2 from the viewer at angle pi/2.
        Assert.True(ar.Placement.TryPlace(new Ray(new Vector3(0, 1.5f, 0), new Vector3(0, -0.6f, 0.8f)), ar.Camera));
        ar.Host.Frames();
        var o = RaycastAR.ARobj!;
        Near(new Vector3(0, 0, 2), o.Transform.Position);
        Assert.Equal(MathF.PI / 2, RaycastAR.ARangle, 4);
        Assert.Equal(2f, RaycastAR.ARradius, 4);

        var radius = SliderOf(ar, "RadiusSlider");
        var angle = SliderOf(ar, "AngleSlider");
        radius.Value = 1;
        // The radius slider adds to the placement distance: 2 + 1 = 3, along the unchanged angle.
        Near(new Vector3(0, 0, 3), o.Transform.Position);
        angle.Value = 0.5f;
        Near(new Vector3(-1.4383f, 0, 2.6327f), o.Transform.Position);
        Assert.Equal(3f, RaycastAR.ARradius, 4);             // the angle kept the radius

        // two radius events of 1: placement distance + 1, not + 2
        ar.Placement.TargetPositionSlider(1);
        // Repeating the event gives 3 again, since the sum starts from the placement distance 2
        // and not from the current radius.
        ar.Placement.TargetPositionSlider(1);
        Assert.Equal(3f, RaycastAR.ARradius, 4);
        Assert.Equal(MathF.PI / 2 + 0.5f, RaycastAR.ARangle, 4);

        // the camera moved: the radius event combines the new camera point with the stored angle
        ar.Camera.Transform.LocalPosition = new Vector3(1, 1.5f, -1);
        // The viewer now stands over (1, 0, -1), so the distance to the placement point is the
        // root of 1 + 9, about 3.1623. The angle is still the stored pi/2 + 0.5, measured for the
        // old viewpoint, so the character does not return to its placement point yet.
        ar.Placement.TargetPositionSlider(0);
        var c = new Vector3(1, 0, -1);
        Assert.Equal(Vector3.Distance(c, new Vector3(0, 0, 2)), RaycastAR.ARradius, 4);
        Near(ArPlacement.FromPolar(c, MathF.PI / 2 + 0.5f, RaycastAR.ARradius), o.Transform.Position);
        // angle 0 then radius 0 puts it back on its placement point
        ar.Placement.TargetPositionSliderX(0);
        // Angle and radius now both refer to the moved camera with no offset, and together they
        // give the placement point again.
        ar.Placement.TargetPositionSlider(0);
        Near(new Vector3(0, 0, 2), o.Transform.Position);

        var scale = SliderOf(ar, "ScaleSlider");
        scale.Value = 1.5f;
        Assert.Equal(new Vector3(1.5f), o.Transform.LocalScale);
        // The scale is also kept on the character's own component, beside its transform.
        Assert.Equal(1.5f, o.GetComponent<ARTargetCamera>()!.scaleVal);
        Assert.Equal(0f, o.Transform.Position.Y);
    }

    [Fact]
    public void Delete_removes_the_edited_character_and_later_operations_leave_everything_alone()
    {
        var ar = ArHost.Start("cam0");
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0.5f, 0, 3)));
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(-0.5f, 0, 4)));
        Assert.Equal(2, ar.Placed.Count);
        // The second character placed is the selected one, so the first is the one that must
        // survive the delete.
        var first = ar.Placed.Single(o => o != RaycastAR.ARobj);
        var keep = first.Transform.Position;

        ar.Host.Click("EditButton");
        // Lets the window slide in, so that the click on DeleteButton finds it in place.
        ar.Host.Run(0.4);
        Assert.True(CallEditWindow.OpenEditmenu);
        ar.Host.Click("DeleteButton");
        ar.Host.Run(0.4);
        Assert.Same(first, Assert.Single(ar.Placed));
        Assert.False(CallEditWindow.OpenEditmenu);           // the delete closed the window

        // Values that would show: a scale of 2 or a radius step of 1 would alter the survivor if a
        // call fell through to it. Its position and scale are therefore compared exactly.
        ar.Placement.TargetScaleSlider(2);
        ar.Placement.TargetPositionSlider(1);
        ar.Placement.TargetPositionSliderX(1);
        ar.Placement.DeleteAR();
        ar.Host.Frames();
        Assert.Same(first, Assert.Single(ar.Placed));
        Assert.Equal(keep, first.Transform.Position);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.False(CallEditWindow.OpenEditmenu);
    }

    [Fact]
    public void A_character_of_an_earlier_visit_is_never_acted_on()
    {
        var ar = ArHost.Start("cam0");
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        // This object belongs to the first host's scene and was not deleted, so a check for a
        // missing or destroyed character would not be enough to protect it.
        var old = RaycastAR.ARobj!;

        var again = ArHost.Start("cam0");
        Assert.Same(old, RaycastAR.ARobj);                   // the statics outlive the visit
        again.Placement.TargetPositionSlider(2);
        again.Placement.TargetScaleSlider(3);
        again.Placement.DeleteAR();
        again.Host.Frames();
        Assert.Equal(Vector3.One, old.Transform.LocalScale);
        Assert.Empty(again.Placed);
    }
}
