using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's photo: the shutter button, the white flash, and the preview with its
/// share, post and close controls, the post result line and the saved-to line.
public static class ArPhotoPart
{
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static (SaveRenderTextureToPng Photo, Button CameraButton) Build(UiFactory ui, Transform buttons, int sortOrder = 60)
    {
        var scene = ui.Scene;
        var photo = scene.Create("SaveRenderTextureToPng").AddComponent<SaveRenderTextureToPng>();
        photo.camerasound = ui.Content.Shutter.Length > 0 ? scene.Game.Assets.LoadClip(ui.Content.Path(ui.Content.Shutter)) : null;

        var shutter = ui.Image("CameraButton", buttons, ui.UiSprite("button_shutter"), Bottom, new Vector2(150, 150), new Vector2(0, 70), Bottom);
        shutter.PreserveAspect = true;
        var cameraButton = shutter.SceneObject.AddComponent<Button>();
        cameraButton.TargetGraphic = shutter;
        cameraButton.AddListener(photo.OnClick);

        var guardCanvas = Canvas.Create(scene, "PhotoGuardCanvas", sortOrder - 1);
        var guard = ui.FullImage("PhotoTouchGuard", guardCanvas.Transform, null);
        guard.Color = new Color(0, 0, 0, 0);
        guard.SceneObject.SetActive(false);
        photo.falseUIimage = guard.SceneObject;

        var preview = Canvas.Create(scene, "SScanvas", sortOrder);
        photo.SScanvas = preview;
        ui.Overlay("PhotoBackdrop", preview.Transform, new Color(0.1f, 0.06f, 0.12f, 0.6f));
        var image = ui.Empty("SSimage", preview.Transform);
        image.RectTransform.Place(Centre, new Vector2(720, 1280), new Vector2(0, 70));
        photo.SSimage = image;
        var frame = Surfaces.Box(ui, "PhotoFrame", image.Transform, "card", Color.White, 24, Centre, new Vector2(474, 822), Vector2.Zero);
        frame.RaycastTarget = false;
        var picture = ui.Empty("PhotoPicture", image.Transform);
        picture.RectTransform.Place(Centre, new Vector2(450, 800), Vector2.Zero);
        picture.AddComponent<RawImage>();

        var (share, _) = Surfaces.TextButton(ui, "ShareButton", preview.Transform, "シェア", "button_pill_blue", Surfaces.Sky, Color.White, 30,
            Bottom, new Vector2(200, 84), new Vector2(-215, 60), Bottom);
        share.AddListener(photo.OnPostOther);
        var (post, _) = Surfaces.TextButton(ui, "PostButton", preview.Transform, "投稿", "button_pill", Surfaces.Pink, Color.White, 30,
            Bottom, new Vector2(200, 84), new Vector2(0, 60), Bottom);
        post.AddListener(photo.OnPostTwitter);
        var (close, _) = Surfaces.TextButton(ui, "PhotoCloseButton", preview.Transform, "とじる", "button_pill_white", Color.White, Surfaces.Ink, 30,
            Bottom, new Vector2(200, 84), new Vector2(215, 60), Bottom);
        close.AddListener(photo.OnCallCancel);
        photo.Result = ui.Text("Result", preview.Transform, "", 26, Bottom, new Vector2(700, 40), new Vector2(0, 150), color: Color.White);
        photo.Message = ui.Text("PhotoMessage", preview.Transform, "", 22, new Vector2(0.5f, 1f), new Vector2(700, 80), new Vector2(0, -20),
            pivot: new Vector2(0.5f, 1f), bold: false, color: Color.White);

        var flashCanvas = Canvas.Create(scene, "FlashCanvas", 90);
        photo.whiteRawImage = ui.Overlay("whiteRawImage", flashCanvas.Transform, new Color(1, 1, 1, 0));
        photo.whiteRawImage.RaycastTarget = false;
        return (photo, cameraButton);
    }
}
