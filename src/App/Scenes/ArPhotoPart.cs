/*
 * Builds the photo controls around one SaveRenderTextureToPng component and returns it with the
 * shutter button, which the guide, the chooser and RaycastAR also use. The shutter calls the
 * component's OnClick, and the preview's three buttons call its share, post and cancel handlers.
 * Guard, preview and flash each get a layer of their own, and the component holds references to
 * them. The caller must still set RenderTextureRef, which supplies the pixels of the photo.
 */
using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's photo: the shutter button, the white flash, and the preview with its
/// share, post and close controls, the post result line and the saved-to line.
public static class ArPhotoPart
{
    public static (SaveRenderTextureToPng Photo, Button CameraButton) Build(UiFactory ui, Transform buttons)
    {
        var scene = ui.Scene;
        var photo = scene.Create("SaveRenderTextureToPng").AddComponent<SaveRenderTextureToPng>();
        // An empty shutter path means no sound: the clip stays null and nothing is loaded.
        photo.camerasound = ui.Content.Shutter.Length > 0 ? scene.Game.Assets.LoadClip(ui.Content.Path(ui.Content.Shutter)) : null;

        var shutter = ui.Image("CameraButton", buttons, ui.UiSprite("button_shutter"), new Place(Anchors.Bottom, new Vector2(150, 150), new Vector2(0, 70)),
            keepAspect: true);
        var cameraButton = shutter.SceneObject.AddComponent<Button>();
        cameraButton.TargetGraphic = shutter;
        cameraButton.AddListener(photo.OnClick);

        var guardCanvas = Layers.PhotoGuard.Create(scene);
        var guard = ui.Catcher("PhotoTouchGuard", guardCanvas.Transform);
        // Starts inactive so that it does not catch presses before a photo is taken.
        guard.SceneObject.SetActive(false);
        photo.falseUIimage = guard.SceneObject;

        var preview = Layers.PhotoPreview.Create(scene);
        photo.SScanvas = preview;
        ui.Overlay("PhotoBackdrop", preview.Transform, new Color(0.1f, 0.06f, 0.12f, 0.88f));
        var image = ui.Empty("SSimage", preview.Transform, new Place(Anchors.Center, new Vector2(720, 1280), new Vector2(0, 70)));
        photo.SSimage = image;
        // The frame shows as a border around the 450 by 800 picture: 12 at each side, 11 above and
        // below. It is created before the picture so that it lies behind it.
        var frame = ui.Box("PhotoFrame", image.Transform, "card", Color.White, Place.Sized(474, 822), 24);
        frame.RaycastTarget = false;
        // The component is handed SSimage and not this RawImage, so the picture should stay
        // beneath that parent.
        ui.Empty("PhotoPicture", image.Transform, Place.Sized(450, 800)).AddComponent<RawImage>();

        // Three buttons of 200 at −215, 0 and 215 leave gaps of 15 and span 630; a longer caption
        // has little room to grow.
        var (share, _) = ui.Pill("ShareButton", preview.Transform, ui.Scene.Game.Texts["camera.share"], new Place(Anchors.Bottom, new Vector2(200, 84), new Vector2(-215, 60)),
            "button_pill_blue", Palette.Sky, fontSize: 30);
        share.AddListener(photo.OnPostOther);
        var (post, _) = ui.Pill("PostButton", preview.Transform, ui.Scene.Game.Texts["camera.post"], new Place(Anchors.Bottom, new Vector2(200, 84), new Vector2(0, 60)), fontSize: 30);
        post.AddListener(photo.OnPostTwitter);
        var (close, _) = ui.Pill("PhotoCloseButton", preview.Transform, ui.Scene.Game.Texts["camera.close"], new Place(Anchors.Bottom, new Vector2(200, 84), new Vector2(215, 60)),
            "button_pill_white", Palette.Cream, Palette.Ink, 30);
        close.AddListener(photo.OnCallCancel);
        // Result and Message start empty, so neither line shows anything until a text is set.
        photo.Result = ui.Label("Result", preview.Transform, new TextOptions
        {
            Text = "", FontSize = 26, Place = new Place(Anchors.Bottom, new Vector2(700, 40), new Vector2(0, 150)),
        });
        photo.Message = ui.Label("PhotoMessage", preview.Transform, new TextOptions
        {
            Text = "", FontSize = 22, Bold = false, Place = new Place(Anchors.Top, new Vector2(700, 80), new Vector2(0, -20)),
        });

        var flashCanvas = Layers.Flash.Create(scene);
        photo.whiteRawImage = ui.Overlay("whiteRawImage", flashCanvas.Transform, new Color(1, 1, 1, 0));
        // The flash covers the whole screen even while its alpha is 0, so as a touch target it
        // could take presses meant for the controls.
        photo.whiteRawImage.RaycastTarget = false;
        return (photo, cameraButton);
    }
}
