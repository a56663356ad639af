using System.Collections;
using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.App;

/// The start-up screen: loads the clock screen in the background and lets it in once the white
/// overlay has faded out.
public sealed class AwakeScene : Component
{
    public SceneLoadOperation? async;
    public RawImage? whiteRawImage;

    protected override void Start() => StartCoroutine(Load(), "Load");

    IEnumerator Load()
    {
        Game.Services.Get<ISystemBars>()?.RequestImmersiveFullScreen();
        async = Game.Scenes.LoadSceneAsync(SceneNames.Main);
        async.AllowSceneActivation = false;
        while (!async.IsDone)
        {
            Game.Log.Write((async.Progress * 100).ToString(CultureInfo.InvariantCulture) + "%");
            if (whiteRawImage != null)
            {
                var op = async;
                Scene.Tweens.Alpha(whiteRawImage, 0f, 2.0, () => op.AllowSceneActivation = true);
            }
            yield return Wait.Seconds(0);
        }
        yield return async;
    }
}
