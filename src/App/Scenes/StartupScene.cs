/*
 * Builds the launch screen in one pass: a tinted backdrop and hidden title art on one canvas, a
 * white overlay on a second. Two helper objects carry it on at run time, AwakeScene holding the
 * overlay and ShowAfterFirstFrame the title, and the common app objects come last.
 */
using System.Collections;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The start-up screen: title art under a white overlay that fades out while the clock loads.
public sealed class StartupScene(ContentCatalogue content) : ISceneBuilder
{
    public int EstimatedSteps => 1;

    public IEnumerator Build(Scene scene)
    {
        var ui = new UiFactory(scene, content);
        var canvas = Layers.Screen.Create(scene);
        ui.FullImage("Backdrop", canvas.Transform, null).Color = new Color(1f, 0.96f, 0.93f, 1f);
        var title = ui.Image("Title", canvas.Transform, ui.Picture(content.TitleArt), Place.At(new Vector2(0.5f, 0.52f), new Vector2(660, 400)));
        title.PreserveAspect = true;
        title.SceneObject.SetActive(false);

        var top = Layers.Fade.Create(scene);
        var white = ui.Overlay("WhiteFade", top.Transform, Color.White);
        var awake = scene.Create("AwakeScene").AddComponent<AwakeScene>();
        awake.whiteRawImage = white;
        scene.Create("ShowTitle").AddComponent<ShowAfterFirstFrame>().target = title.SceneObject;
        AppObjects.AddCommon(scene, ui, speedOn: true);
        // Nothing is yielded before this, so the whole screen is built in the first MoveNext call.
        yield break;
    }
}
