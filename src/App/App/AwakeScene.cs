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
        // one fade: the clock screen comes in when it has run out (a tween started on every
        // loading frame piled up a hundred copies of it, each applied every frame)
        var op = async;
        if (whiteRawImage != null) Scene.Tweens.Alpha(whiteRawImage, 0f, 2.0, () => op.AllowSceneActivation = true);
        else op.AllowSceneActivation = true;
        string? logged = null;
        while (!async.IsDone)
        {
            // the progress sits at 90% for most of the fade: a line each time it moves, not each frame
            var progress = (async.Progress * 100).ToString(CultureInfo.InvariantCulture) + "%";
            if (progress != logged) Game.Log.Write(logged = progress);
            yield return Wait.Seconds(0);
        }
        yield return async;
    }
}
