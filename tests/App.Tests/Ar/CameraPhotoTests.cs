/*
 * Drives the camera screen through a headless host, from placing a character to taking and sharing
 * a photo. Each test starts the screen, registers an in-memory photo storage, arms a character and
 * clicks the ground to place it. The shutter click then saves a photo and brings up the preview,
 * from which the share panel opens. File sizes are read back from the storage, and share requests
 * from the list of calls the host records.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Capture;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Ar;

/// The photo on the camera screen itself: usable once a character stands, saved from the view
/// the world is drawn into, shared through the in-window share panel.
[Collection(ArStatics.Name)]
public class CameraPhotoTests
{
    [Fact]
    public void The_photo_button_works_once_a_character_stands_and_the_share_control_opens_the_share_panel()
    {
        var ar = ArHost.Start("cam0");
        var storage = new MemoryPhotoStorage();
        ar.Host.Services.Add<IPhotoStorage>(storage);
        var shutter = ar.Host.Find("CameraButton").GetComponent<Button>()!;
        Assert.False(shutter.Interactable);
        // Arming is not enough to free the shutter. It stays disabled until the click on the
        // ground has put the character down.
        ar.Arm();
        Assert.False(shutter.Interactable);
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        Assert.True(shutter.Interactable);

        ar.Host.Click("CameraButton");
        // The saved path and the preview are read after 1.2 seconds, which leaves time for the
        // photo to be stored.
        ar.Host.Run(1.2);
        var photo = ar.Scene.FindObjectOfType<SaveRenderTextureToPng>()!;
        Assert.NotNull(photo.SavedPath);
        Assert.Equal((720, 1280), (storage.Files[photo.SavedPath!].Width, storage.Files[photo.SavedPath!].Height));
        Assert.True(ar.Host.Find("SScanvas").ActiveSelf);

        ar.Host.Click("ShareButton");
        ar.Host.Frames(2);
        Assert.NotNull(ar.Scene.Find("SharePanel"));
        // The shared copy is a second file at three quarters of the photo's size: 720 x 0.75 = 540
        // and 1280 x 0.75 = 960.
        Assert.Equal((540, 960), (storage.Files[photo.ScreenshotPath].Width, storage.Files[photo.ScreenshotPath].Height));
    }

    [Fact]
    public void The_share_panel_over_the_photo_preview_takes_clicks_and_closes_back_to_the_preview()
    {
        var ar = ArHost.Start("cam0");
        ar.Host.Services.Add<IPhotoStorage>(new MemoryPhotoStorage());
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        ar.Host.Click("CameraButton");
        ar.Host.Run(1.2);
        var photo = ar.Scene.FindObjectOfType<SaveRenderTextureToPng>()!;
        ar.Host.Click("ShareButton");
        ar.Host.Run(0.3);

        const string panel = InWindowShareSheet.PanelName;
        var share = ar.Host.Share;
        // Both actions run without reopening the panel, so the first must leave it open. Reading
        // the last recorded call keeps the two apart.
        foreach (var (action, line) in new[] { (ShareAction.CopyImage, ar.Host.Game.Texts["share.copied"]), (ShareAction.Open, ar.Host.Game.Texts["share.opened"]) })
        {
            ar.Host.Click(panel + action);
            Assert.Equal((action, photo.ScreenshotPath), (share.Calls[^1].Action, share.Calls[^1].Argument));
            ar.Host.Frames();
            Assert.Equal(line, ar.Host.TextOf(panel + "Result"));
        }

        // its close button, then Esc with it open again: the panel goes, the preview stays
        ar.Host.Click(panel + "Close");
        ar.Host.Frames();
        Assert.Null(ar.Scene.Find(panel));
        Assert.True(ar.Host.Find("SScanvas").ActiveSelf);
        ar.Host.Click("ShareButton");
        ar.Host.Run(0.3);
        ar.Host.PressKey(Key.Escape);
        ar.Host.Frames();
        Assert.Null(ar.Scene.Find(panel));
        Assert.True(ar.Host.Find("SScanvas").ActiveSelf);
    }

    /// <summary>
    /// One Esc may undo one layer at a time. Each window is opened and closed on its own here, and
    /// the scene is left when none remains.
    /// </summary>
    [Fact]
    public void Esc_closes_the_preview_the_chooser_and_the_edit_window_before_it_leaves_the_screen()
    {
        var ar = ArHost.Start("cam0");
        ar.Host.Services.Add<IPhotoStorage>(new MemoryPhotoStorage());
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        ar.Host.Click("CameraButton");
        ar.Host.Run(1.2);
        ar.Host.PressKey(Key.Escape);
        Assert.False(ar.Host.Find("SScanvas").ActiveSelf);

        ar.Host.Click("CharacterButton");
        ar.Host.Run(0.4);
        ar.Host.PressKey(Key.Escape);
        ar.Host.Run(0.4);
        Assert.False(ar.Scene.FindObjectOfType<ARCharacterSelect>()!.charamenuOpen);

        ar.Host.Click("EditButton");
        ar.Host.Run(0.4);
        ar.Host.PressKey(Key.Escape);
        ar.Host.PressKey(Key.Escape);                          // while it slides away: still its own
        ar.Host.Run(0.4);
        Assert.False(CallEditWindow.OpenEditmenu);
        // The second Esc above must not have reached the screen itself, or the clock would be
        // loading by now.
        Assert.Equal("Camera", ar.Scene.Name);

        ar.Host.PressKey(Key.Escape);                          // nothing open: back to the clock
        ar.Host.Run(1.0);
        Assert.Equal("Main", ar.Host.Game.Scenes.Active?.Name);
    }
}
