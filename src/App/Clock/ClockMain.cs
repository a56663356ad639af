using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Clock;

/// Controller of the clock screen: the fade-in, the clock texts, and the way to the AR screen.
public sealed class ClockMain : Component
{
    public SceneObject? ClockSettingObj;
    public SceneObject? UiTextMesh1;
    public SceneObject? UiTextMesh2;
    public SceneObject? UiTextMesh3;
    public SceneObject? AMPMText;
    public SceneObject? TimeSpanTextMesh;
    public SceneObject? AlarmTimeText;
    public SceneObject? AlarmImageObj;
    public DateTime dt1;
    public bool menuOpen;
    bool alm = false;
    public Text? AlarmTestText;
    public SceneObject? StopButton;
    public SceneObject? AlarmSwitch;
    public SceneObject? BirthdayAlarmSwitch;
    public SceneObject? BgScript;
    public TimeSpan AlarmTs;
    public SceneObject? Chara;
    public SceneObject? blackRawImage;
    bool ReadTime = false;

    /// True from the ring until the alarm is stopped.
    public bool Ringing => alm;
    /// True while the time is being read aloud.
    public bool Reading => ReadTime;

    public static readonly Vector3 AmPmWide = new(-170, 24, 0);
    public static readonly Vector3 AmPmNarrow = new(-100, 24, 0);

    Text? date, hoursMinutes, seconds, ampm;

    protected override void Awake()
    {
        date = UiTextMesh1?.GetComponent<Text>();
        hoursMinutes = UiTextMesh2?.GetComponent<Text>();
        seconds = UiTextMesh3?.GetComponent<Text>();
        ampm = AMPMText?.GetComponent<Text>();
    }

    protected override void Start()
    {
        if (blackRawImage != null)
        {
            blackRawImage.SetActive(true);
            Game.Assets.UnloadUnused();
            var overlay = blackRawImage.GetComponent<RawImage>()!;
            Scene.Tweens.Alpha(overlay, 0f, 2.0, () => blackRawImage.SetActive(false));
        }
        StopButton?.SetActive(false);
        if (AlarmTestText != null) AlarmTestText.Value = "";
        if (TimeSpanTextMesh?.GetComponent<Text>() is { } span) span.Value = "";
        Game.Services.Get<ISystemBars>()?.RequestImmersiveFullScreen();
    }

    protected override void OnGUI()
    {
        if (date != null) date.Value = ClockTexts.Date(Game.Clock.Now);
        if (hoursMinutes != null) hoursMinutes.Value = ClockTexts.HoursMinutes(Game.Clock.Now);
        if (seconds != null) seconds.Value = ClockTexts.Seconds(Game.Clock.Now);
        if (ampm != null) ampm.Value = ClockTexts.AmPm(Game.Clock.Now);
        if (AMPMText != null && hoursMinutes != null)
            AMPMText.Transform.LocalPosition = ClockTexts.IsTwoDigitHour(hoursMinutes.Value) ? AmPmWide : AmPmNarrow;
    }

    /// The camera button: darken over half a second, then open the AR screen.
    public void OnCallCameraMain()
    {
        if (blackRawImage == null) { Game.Scenes.LoadScene(SceneNames.Camera); return; }
        var overlay = blackRawImage.GetComponent<RawImage>()!;
        Scene.Tweens.StopAll(blackRawImage);   // a fade-in still running must not hide the overlay mid-way
        overlay.Color = new Color(0, 0, 0, 0);
        blackRawImage.SetActive(true);
        Scene.Tweens.AlphaFromTo(overlay, 0f, 1f, 0.5, () => Game.Scenes.LoadScene(SceneNames.Camera));
    }
}
