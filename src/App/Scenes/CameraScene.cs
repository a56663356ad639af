using System.Collections;
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The AR screen ("Camera"): for now a dark screen with the way back to the clock.
public sealed class CameraScene(ContentCatalogue content) : ISceneBuilder
{
    public int EstimatedSteps => 1;

    public IEnumerator Build(Scene scene)
    {
        var ui = new UiFactory(scene, content);
        var canvas = Canvas.Create(scene, "Canvas");
        ui.FullImage("CameraBackdrop", canvas.Transform, null).Color = new Color(0.12f, 0.12f, 0.16f);
        ui.Label("CameraHint", canvas.Transform, new TextOptions { Text = "Camera", FontSize = 44, Place = Place.Sized(600, 80), Color = new Color(1, 1, 1, 0.6f) });
        var back = ui.IconButton("BackButton", canvas.Transform, "back", new Vector2(0f, 1f), new Vector2(80, -80), 112, "button_round_white");
        var top = Canvas.Create(scene, "FadeCanvas", 100);
        var black = ui.Overlay("blackRawImage", top.Transform, Color.Black);
        var cam = scene.Create("WebCam").AddComponent<WebCam>();
        cam.blackRawImage = black.SceneObject;
        back.AddListener(cam.OnCallClockMain);
        AppObjects.AddCommon(scene, ui, speedOn: true);
        yield break;
    }
}
