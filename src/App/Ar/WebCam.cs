using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ar;

/// The AR screen's controller: fades in on load and leads back to the clock.
public sealed class WebCam : Component, IEscapeHandler
{
    public SceneObject? blackRawImage;

    protected override void Start()
    {
        if (blackRawImage?.GetComponent<RawImage>() is not { } overlay) return;
        blackRawImage.SetActive(true);
        overlay.Color = Color.Black;
        Scene.Tweens.Alpha(overlay, 0f, 0.5, () => blackRawImage.SetActive(false));
    }

    bool leaving;

    public int EscapePriority => 10;

    /// Esc on the camera screen goes back to the clock, as the back button does.
    public bool OnEscape()
    {
        if (!leaving) OnCallClockMain();
        return true;
    }

    /// Darkens the screen, then loads the clock screen.
    public void OnCallClockMain()
    {
        leaving = true;
        if (blackRawImage?.GetComponent<RawImage>() is not { } overlay) { Game.Scenes.LoadScene(SceneNames.Main); return; }
        Scene.Tweens.StopAll(blackRawImage);   // a fade-in still running must not hide the overlay mid-way
        overlay.Color = new Color(0, 0, 0, 0);
        blackRawImage.SetActive(true);
        Scene.Tweens.AlphaFromTo(overlay, 0f, 1f, 0.5, () => Game.Scenes.LoadScene(SceneNames.Main));
    }
}
