/*
 * Walks the character, body, pose and face menus through `DressUpHost` and compares three places
 * that hold a selection: the store, the statics of the four levels, and the sprites on the clock.
 * Picks on the first three levels move only the statics, and the tap on a face commits the
 * selection to the store and the clock. Other tests check what the panels contain, that they are
 * emptied once covered or closed, and that the separate face entry leaves everything but the face
 * as it was. Since the statics are shared by the whole process, the class belongs to the
 * collection that does not run in parallel.
 */
using System.Numerics;
using CharaAlarm.App.Character;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Ui;
using static CharaAlarm.App.Settings.SettingsKeys;

namespace CharaAlarm.App.Tests.Character;

[Collection(SelectionStatics.Name)]
public class SelectionTests
{
    [Fact]
    public void An_empty_store_shows_character_0_in_its_first_body_pose_and_face()
    {
        var app = DressUpHost.Start();
        Assert.Same(app.Figure(0, 0, 0), app.BodyLayer);
        Assert.Same(app.Face(0, 0, 0, 0), app.FaceLayer);
        Assert.Equal("Selected:" + DressUpHost.Content.Characters[0].Name, app.Host.TextOf("FaceSelectCharaName"));
        // The statics are set by loading the screen alone, with no menu opened.
        Assert.Equal((0, 0, 0), (CharaManager2.BodyID, CharaManager3.PoseID, CharaManager4.FaceID));
        Assert.True(app.Host.Find("TouchButtonObj0").ActiveSelf);
        Assert.False(app.Host.Find("TouchButtonObj1").ActiveSelf);
    }

    [Fact]
    public void A_full_selection_through_the_menus_stores_all_four_keys_before_the_menus_close()
    {
        var app = DressUpHost.Start();
        app.PickUpToFaces(2, 1, 2);
        // A plain click, not `Tap`, which would also run the slide. The checks that follow need
        // the moment when the selection is stored and the menus are still on their way down.
        app.Host.Click("FaceItem4");

        // The default of −1 makes a key that was not written show up, where a default of 0 could
        // pass for a stored first entry.
        Assert.Equal((2, 1, 2, 4), (app.Store.GetInt(CharaSelect, -1), app.Store.GetInt(BodySelect, -1),
            app.Store.GetInt(PoseSelect, -1), app.Store.GetInt(FaceSelect, -1)));
        Assert.Same(app.Figure(2, 1, 2), app.BodyLayer);
        Assert.Same(app.Face(2, 1, 2, 4), app.FaceLayer);
        var menus = new[] { "CharaMenu", "CharaMenu2", "CharaMenu3", "CharaMenu4", "SettingsMenu" };
        Assert.All(menus, m => Assert.True(app.Host.Find(m).Transform.LocalPosition.Y > -1300, m + " is already down"));

        app.Host.Run(DressUpHost.Slide);
        Assert.All(menus, m => Assert.Equal(ClockSettingsUiScript.ClosedPosition, app.Host.Find(m).Transform.LocalPosition));
        Assert.False(app.Host.Find("noTouchImage").ActiveSelf);
        // every panel has been emptied behind its closing menu
        Assert.Empty(app.FacePanel.objList);
        Assert.Empty(app.Host.Scene.FindObjectOfType<CharaSelecterPanel>(true)!.objList);
        Assert.Equal("Selected:" + DressUpHost.Content.Characters[2].Name, app.Host.TextOf("SelectCharaName"));
        Assert.True(app.Host.Find("TouchButtonObj2").ActiveSelf);
        Assert.False(app.Host.Find("TouchButtonObj0").ActiveSelf);
    }

    [Fact]
    public void A_selection_abandoned_before_the_face_changes_neither_the_store_nor_the_clock()
    {
        var app = DressUpHost.Start((CharaSelect, 1), (BodySelect, 2), (PoseSelect, 1), (FaceSelect, 3));
        // Taken after the start, so that writes made while filling the store or loading the screen
        // do not count against the menus.
        var writes = app.Store.Writes;
        app.OpenCharacterMenu();
        app.Tap("CharaItem3");
        app.Tap("BodyItem0");
        // back out of every level and the settings
        app.Tap("CharaMenu3Back");
        app.Tap("CharaMenu2Back");
        app.Tap("CharaMenuBack");
        app.Tap("SettingsMenuClose");

        Assert.Equal(writes, app.Store.Writes);
        Assert.Same(app.Figure(1, 2, 1), app.BodyLayer);
        Assert.Same(app.Face(1, 2, 1, 3), app.FaceLayer);
        // The abandoned picks remain in the statics, 3 and 0, while the store still says 1 and 2.
        // Code that needs the selection on display must therefore not take it from the statics
        // after such a visit.
        Assert.Equal((3, 0), (CharaManager.CharaID, CharaManager2.BodyID));
    }

    [Fact]
    public void The_face_entry_changes_only_the_face_and_leaves_the_alarm_voice_alone()
    {
        var app = DressUpHost.Start((CharaSelect, 1), (BodySelect, 2), (PoseSelect, 1), (FaceSelect, 3), (VoSelect, 5));
        // Voice and schedule are remembered before the menus open, because the face entry must not
        // choose a new alarm voice or schedule anything again.
        var voice = app.Notification.AlarmSound;
        var scheduled = app.Host.Notifications.Scheduled.Count;
        app.Tap("SettingsButton");
        app.Tap("FaceMenuButton");
        // the panel shows the stored character, body and pose
        Assert.Same(app.Figure(1, 2, 1), app.Host.Find("FaceItem0").GetComponent<CharaItem4>()!.iconBackImage!.Sprite);
        app.Tap("FaceItem6");

        Assert.Equal((1, 2, 1, 6), (app.Store.GetInt(CharaSelect, -1), app.Store.GetInt(BodySelect, -1),
            app.Store.GetInt(PoseSelect, -1), app.Store.GetInt(FaceSelect, -1)));
        Assert.Same(app.Face(1, 2, 1, 6), app.FaceLayer);
        // The flag marks that the face panel was entered directly. Left set, it would carry over
        // into the next full selection.
        Assert.False(app.Menus.ChangeFace);
        Assert.Same(voice, app.Notification.AlarmSound);
        Assert.Equal(scheduled, app.Host.Notifications.Scheduled.Count);
        Assert.Equal(ClockSettingsUiScript.ClosedPosition, app.Host.Find("CharaMenu4").Transform.LocalPosition);
        // only the face menu went away; the pose panel was not refilled behind it
        Assert.Equal(ClockSettingsUiScript.OpenPosition, app.Host.Find("SettingsMenu").Transform.LocalPosition);
        Assert.Empty(app.Host.Scene.FindObjectOfType<CharaSelecterPanel3>(true)!.objList);
    }

    [Fact]
    public void Panels_fill_from_the_current_level_and_never_hold_an_item_twice()
    {
        var app = DressUpHost.Start((CharaSelect, 2));
        app.OpenCharacterMenu();
        var chara = app.Host.Scene.FindObjectOfType<CharaSelecterPanel>(true)!;
        // Fills the panel a second time while it is already full: it must replace its items,
        // giving 4 and not 8.
        chara.OpenSelectPanel();
        app.Host.Frames();
        Assert.Equal(4, chara.grid!.Transform.Children.Count(t => t.SceneObject.ActiveSelf));
        // Counts hidden children too, so old items that were merely switched off would be noticed.
        Assert.Equal(4, chara.grid.Transform.ChildCount);
        Assert.Equal(DressUpHost.Content.Characters.Select(c => new System.Numerics.Vector3(c.ItemOffsets.Portrait, 0)),
            chara.charaItemList.Select(i => i.iconImage!.Transform.LocalPosition));
        Assert.Equal(DressUpHost.Content.Characters.Select(c => c.Name), chara.charaItemList.Select(i => i.charaName!.Value));

        // picking a character does not move the label off the stored one
        app.Tap("CharaItem1");
        Assert.Equal("Selected:" + DressUpHost.Content.Characters[2].Name, app.Host.TextOf("SelectCharaName"));
        var bodies = app.Host.Scene.FindObjectOfType<CharaSelecterPanel2>(true)!;
        var c1 = DressUpHost.Content.Characters[1];
        Assert.Equal(c1.Bodies.Select(b => b.Name), bodies.charaItemList2.Select(i => i.charaName!.Value));
        // Body portraits share one offset for all entries, unlike the character portraits above,
        // whose offsets come from the catalogue.
        Assert.All(bodies.charaItemList2, i => Assert.Equal(new Vector3(-15, -280, 0), i.iconImage!.Transform.LocalPosition));
        Assert.Equal(Enumerable.Range(0, 4).Select(b => app.Host.Game.Assets.LoadSprite(DressUpHost.Content.Path(c1.Bodies[b].Picture))),
            bodies.charaItemList2.Select(i => i.iconImage!.Sprite));

        app.Tap("BodyItem3");
        var poses = app.Host.Scene.FindObjectOfType<CharaSelecterPanel3>(true)!;
        Assert.Equal(c1.Bodies[3].Poses.Select(p => p.Name), poses.charaItemList3.Select(i => i.charaName!.Value));
        // A pose item shows the figure itself, the same sprite the clock uses as its body layer,
        // whereas a body item has a picture of its own.
        Assert.Equal(Enumerable.Range(0, c1.Bodies[3].Poses.Length).Select(p => app.Figure(1, 3, p)), poses.charaItemList3.Select(i => i.iconImage!.Sprite));
        Assert.All(poses.charaItemList3, i => Assert.Equal(new Vector3(-15, -160, 0), i.iconImage!.Transform.LocalPosition));
        // the body panel was emptied once covered
        Assert.Empty(bodies.objList);
        Assert.Equal(0, bodies.grid!.Transform.ChildCount);
    }

    /// <summary>
    /// The offset depends on character and pose together: character 2 has x = −50 for poses 0 and
    /// 1, −10 for pose 2 and 0 for pose 3. The body is 1 throughout.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 15, -500)]
    [InlineData(1, 0, -15, -430)]
    [InlineData(2, 0, -50, -500)]
    [InlineData(2, 1, -50, -500)]
    [InlineData(2, 2, -10, -500)]
    [InlineData(3, 2, 20, -500)]
    [InlineData(2, 3, 0, -500)]   // not moved: where the item template has it
    public void Face_items_show_each_face_over_the_figure_at_the_character_s_offset(int c, int p, float x, float y)
    {
        var app = DressUpHost.Start();
        app.PickUpToFaces(c, 1, p);
        var items = app.FacePanel.charaItemList4;
        int faces = DressUpHost.Content.Characters[c].Bodies[1].Poses[p].Faces.Length;
        // Labels count from 1 while the item index counts from 0, so `FaceItem0` reads 表情1.
        Assert.Equal(Enumerable.Range(1, faces).Select(i => "表情" + i), items.Select(i => i.charaName!.Value));
        Assert.Equal(Enumerable.Range(0, faces).Select(f => app.Face(c, 1, p, f)), items.Select(i => i.iconImage!.Sprite));
        Assert.All(items, i =>
        {
            // The figure lies behind the face as a second image, and it is this back image that
            // gets the offset.
            Assert.Same(app.Figure(c, 1, p), i.iconBackImage!.Sprite);
            Assert.Equal(new Vector3(x, y, 0), i.iconBackImage.Transform.LocalPosition);
        });
    }

    [Fact]
    public void After_a_restart_the_levels_hold_the_stored_body_pose_and_face()
    {
        // The host is not kept, as only the statics matter here. The values differ from one
        // another and from 0, so neither a mix-up of levels nor a missed load can pass.
        DressUpHost.Start((CharaSelect, 3), (BodySelect, 2), (PoseSelect, 1), (FaceSelect, 5));
        Assert.Equal((2, 1, 5), (CharaManager2.BodyID, CharaManager3.PoseID, CharaManager4.FaceID));
    }
}
