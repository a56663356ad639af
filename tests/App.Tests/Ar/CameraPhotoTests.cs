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
        ar.Arm();
        Assert.False(shutter.Interactable);
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        Assert.True(shutter.Interactable);

        ar.Host.Click("CameraButton");
        ar.Host.Run(1.2);
        var photo = ar.Scene.FindObjectOfType<SaveRenderTextureToPng>()!;
        Assert.NotNull(photo.SavedPath);
        Assert.Equal((720, 1280), (storage.Files[photo.SavedPath!].Width, storage.Files[photo.SavedPath!].Height));
        Assert.True(ar.Host.Find("SScanvas").ActiveSelf);

        ar.Host.Click("ShareButton");
        ar.Host.Frames(2);
        Assert.NotNull(ar.Scene.Find("SharePanel"));
        Assert.Equal((540, 960), (storage.Files[photo.ScreenshotPath].Width, storage.Files[photo.ScreenshotPath].Height));
    }
}
