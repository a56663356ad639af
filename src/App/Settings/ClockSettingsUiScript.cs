using System.Drawing;
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Clock;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// The clock screen's settings: the sliding menus with their panel chain, the alarm and birthday
/// settings with their pickers, and the reset.
public sealed class ClockSettingsUiScript : Component, IEscapeHandler
{
    public SceneObject? clockObjct;
    public Text? _textDate;
    public Text? _textTime;
    public SceneObject? _menuCanvas;
    public SceneObject? _charamenuCanvas;
    public SceneObject? _charamenuCanvas2;
    public SceneObject? _charamenuCanvas3;
    public SceneObject? _charamenuCanvas4;
    public SceneObject? _backmenuCanvas;
    public SceneObject? _soundmenuCanvas;
    public SceneObject? _photoBGmenuCanvas;
    public SceneObject? _yomiageCanvas;
    public SceneObject? selecterPanel;
    public SceneObject? selecterPanel2;
    public SceneObject? selecterPanel3;
    public SceneObject? selecterPanel4;
    public SceneObject? selecterPanelBG;
    public SceneObject? selecterPanelPhotoBG;
    public TimeSpan AlarmTimeTs;
    public DateTime DT;
    public TimeSpan TS;
    public DateTime Birthday;
    public SceneObject? StampUI;
    public SceneObject? noTouchImage;
    public bool ChangeFace;
    /// The note that the alarm rings only while the app is open, shown where nothing can start it later.
    public SceneObject? OpenOnlyHint;

    bool menuOpen, charamenuOpen, charamenuOpen2, charamenuOpen3, charamenuOpen4,
        backmenuOpen, soundmenuOpen, photoBGmenuOpen, yomiagemenuOpen;

    public static readonly Vector3 ClosedPosition = new(0, -1300, 0);
    public static readonly Vector3 OpenPosition = Vector3.Zero;
    public const double SlideSeconds = 0.3;

    public const string ResetMessage = "确定初始化设置吗?(重置所有设置)" + "              ";
    public const string ResetConfirm = "Yes";
    public const string ResetDecline = "No";
    public const string ResetDismiss = "Close";

    const string TimeFormat = "HH':'mm";
    const string DateFormat = "MM月dd日";

    ClockMain? Clock => clockObjct?.GetComponent<ClockMain>();
    NotificationScript? Notification => clockObjct?.GetComponent<NotificationScript>();
    Toggle? AlarmToggle => Clock?.AlarmSwitch?.GetComponent<Toggle>();
    Toggle? BirthdayToggle => Clock?.BirthdayAlarmSwitch?.GetComponent<Toggle>();

    protected override void Start()
    {
        noTouchImage?.SetActive(false);
        LoadSettings();
        foreach (var menu in new[] { _charamenuCanvas, _charamenuCanvas2, _charamenuCanvas3, _charamenuCanvas4,
                     _backmenuCanvas, _soundmenuCanvas, _photoBGmenuCanvas, _yomiageCanvas })
            if (menu != null) menu.Transform.LocalPosition = ClosedPosition;
        ShowOpenOnlyHint();
    }

    void ShowOpenOnlyHint() =>
        OpenOnlyHint?.SetActive(Game.Services.Get<INotificationService>() is not { CanFireWhileClosed: true });

    // ---- menus -------------------------------------------------------------------------------

    void Guard() => noTouchImage?.SetActive(true);
    void Unguard() => noTouchImage?.SetActive(false);

    void Slide(SceneObject? menu, bool open, Action onComplete)
    {
        if (menu == null) { onComplete(); return; }
        Scene.Tweens.MoveLocal(menu.Transform, open ? OpenPosition : ClosedPosition, SlideSeconds, onComplete);
    }

    static void Fill(SceneObject? panel) => panel?.GetComponent<ISelectPanel>()?.OpenSelectPanel();
    static void Empty(SceneObject? panel) => panel?.GetComponent<ISelectPanel>()?.ClearSelectPanel();

    void SetMenuOpen(bool open)
    {
        menuOpen = open;
        if (Clock is { } c) c.menuOpen = open;
    }

    public void OnCallMenu()
    {
        Guard();
        if (!menuOpen)
        {
            Slide(_menuCanvas, true, Unguard);
            SetMenuOpen(true);
            ShowOpenOnlyHint();
            if (StampUI?.GetComponent<IStampPanel>() is { StampOpen: true } stamp)
            {
                stamp.CallCloseStamp();
                if (stamp.StampIcon != null) stamp.StampIcon.Color = Color.White;
            }
        }
        else
        {
            Slide(_menuCanvas, false, Unguard);
            SetMenuOpen(false);
        }
    }

    public void OnCallCharaMenu()
    {
        Guard();
        if (!charamenuOpen)
        {
            Fill(selecterPanel);
            Slide(_charamenuCanvas, true, Unguard);
            charamenuOpen = true;
        }
        else
        {
            Slide(_charamenuCanvas, false, () => { Empty(selecterPanel); charamenuOpen = false; Unguard(); });
        }
    }

    public void OnCallCharaMenu2()
    {
        Guard();
        if (!charamenuOpen2)
        {
            Slide(_charamenuCanvas2, true, () => { Empty(selecterPanel); Unguard(); });
            charamenuOpen2 = true;
        }
        else
        {
            Fill(selecterPanel);
            Slide(_charamenuCanvas2, false, () => { Empty(selecterPanel2); charamenuOpen2 = false; Unguard(); });
        }
    }

    public void OnCallCharaMenu3()
    {
        Guard();
        if (!charamenuOpen3)
        {
            Slide(_charamenuCanvas3, true, () => { Empty(selecterPanel2); Unguard(); });
            charamenuOpen3 = true;
        }
        else
        {
            Fill(selecterPanel2);
            Slide(_charamenuCanvas3, false, () => { Empty(selecterPanel3); charamenuOpen3 = false; Unguard(); });
        }
    }

    public void OnCallCharaMenu4()
    {
        Guard();
        if (!charamenuOpen4)
        {
            Slide(_charamenuCanvas4, true, () => { Empty(selecterPanel3); Unguard(); });
            charamenuOpen4 = true;
        }
        else
        {
            bool faceOnly = ChangeFace;
            // a face-only change came straight from the settings menu: there is no pose panel to go back to
            if (!faceOnly) Fill(selecterPanel3);
            Slide(_charamenuCanvas4, false, () =>
            {
                Empty(selecterPanel4);
                charamenuOpen4 = false;
                Unguard();
                if (faceOnly) ChangeFace = false;
            });
        }
    }

    public void OnCallFaceMenu()
    {
        ChangeFace = true;
        Guard();
        if (!charamenuOpen4)
        {
            selecterPanel4?.GetComponent<IFaceSelectPanel>()?.OpenFaceSelectPanel();
            Slide(_charamenuCanvas4, true, () => { Empty(selecterPanel3); Unguard(); });
            charamenuOpen4 = true;
        }
        else
        {
            Fill(selecterPanel3);
            Slide(_charamenuCanvas4, false, () => { Empty(selecterPanel4); charamenuOpen4 = false; Unguard(); });
        }
    }

    public void OnCallBackGroundMenu()
    {
        Guard();
        if (!backmenuOpen)
        {
            Fill(selecterPanelBG);
            Slide(_backmenuCanvas, true, Unguard);
            backmenuOpen = true;
        }
        else
        {
            Slide(_backmenuCanvas, false, () => { Empty(selecterPanelBG); backmenuOpen = false; Unguard(); });
        }
    }

    public void OnCallSerectSoundMenu()
    {
        Guard();
        Slide(_soundmenuCanvas, !soundmenuOpen, Unguard);
        soundmenuOpen = !soundmenuOpen;
    }

    public void OnCallSerectYomiageMenu()
    {
        Guard();
        Slide(_yomiageCanvas, !yomiagemenuOpen, Unguard);
        yomiagemenuOpen = !yomiagemenuOpen;
    }

    public void OnCallSerectPhotoBgMenu()
    {
        Guard();
        if (!photoBGmenuOpen)
        {
            selecterPanelPhotoBG?.SetActive(true);
            Slide(_photoBGmenuCanvas, true, Unguard);
            photoBGmenuOpen = true;
        }
        else
        {
            Slide(_photoBGmenuCanvas, false, () => { selecterPanelPhotoBG?.SetActive(false); photoBGmenuOpen = false; Unguard(); });
        }
    }

    public int EscapePriority => 10;

    /// Esc goes back one menu: the deepest open one closes, the settings menu last.
    public bool OnEscape()
    {
        // a slide is running: swallow the key rather than start a second slide of the same menu
        if (noTouchImage is { ActiveSelf: true }) return true;
        if (charamenuOpen4) OnCallCharaMenu4();
        else if (charamenuOpen3) OnCallCharaMenu3();
        else if (charamenuOpen2) OnCallCharaMenu2();
        else if (charamenuOpen) OnCallCharaMenu();
        else if (backmenuOpen) OnCallBackGroundMenu();
        else if (photoBGmenuOpen) OnCallSerectPhotoBgMenu();
        else if (soundmenuOpen) OnCallSerectSoundMenu();
        else if (yomiagemenuOpen) OnCallSerectYomiageMenu();
        else if (menuOpen) OnCallMenu();
        else return false;
        return true;
    }

    /// The screen rectangle of a UI element, top-left origin, as the pickers are anchored.
    RectangleF GetScreenRect(SceneObject element)
    {
        var rt = element.RectTransform;
        var scale = element.Transform.LossyScale;
        float w = rt.Size.X * scale.X, h = rt.Size.Y * scale.Y;
        var world = element.Transform.Position;
        var screenHeight = Game.Services.Renderer.CanvasSize.Y;
        var r = new RectangleF(world.X, screenHeight - world.Y, w, h);
        r.X -= w * rt.Pivot.X;
        r.Y -= h * (1 - rt.Pivot.Y);
        return r;
    }

    // ---- alarm and birthday --------------------------------------------------------------------

    IPickers? Pickers
    {
        get
        {
            var p = Game.Services.Get<IPickers>();
            if (p == null) Game.Log.Write("data is null");
            return p;
        }
    }

    public void OnTime(SceneObject button) =>
        Pickers?.ShowTimePicker(GetScreenRect(button), DT, v => TimePicked(PickerValue.FromSeconds(v)));

    public void OnDate(SceneObject button) =>
        Pickers?.ShowDatePicker(GetScreenRect(button), Birthday, v => DatePicked(PickerValue.FromSeconds(v)));

    void TimePicked(DateTime v)
    {
        var text = v.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (_textTime != null) _textTime.Value = text;
        SetAlarmTimeText(text);
        DT = new DateTime(v.Year, v.Month, v.Day, v.Hour, v.Minute, 0);
        TS = new TimeSpan(v.Hour, v.Minute, 0);
        var toggle = AlarmToggle;
        if (toggle == null || toggle.IsOn) AlarmSwitch();
        else toggle.IsOn = true;   // its event runs AlarmSwitch
    }

    void DatePicked(DateTime v)
    {
        if (_textDate != null) _textDate.Value = v.ToString(DateFormat, CultureInfo.CurrentCulture);
        Birthday = v;
        Game.Settings.SetString(SettingsKeys.BirthdayKey, DateValue.Encode(Birthday));
    }

    void SetAlarmTimeText(string text)
    {
        if (Clock?.AlarmTimeText?.GetComponent<Text>() is { } t) t.Value = text;
    }

    /// Applies the alarm switch: schedules the next ring (today or tomorrow) or cancels it.
    public void AlarmSwitch()
    {
        var notification = Notification;
        notification?.CancelAll();
        if (AlarmToggle is not { IsOn: true })
        {
            notification?.CancelAll();
            Game.Log.Write("ローカル通知オフ");
            Game.Log.Write("アラームオフ");
            Game.Settings.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.Off);
            return;
        }
        Game.Log.Write("アラームオン");

        // the real wait until the clock next shows the alarm time, which is not a difference of
        // two times of day on the nights the clocks change
        var provider = Game.Clock.Provider;
        var zone = provider.LocalTimeZone;
        var utc = provider.GetUtcNow();
        var timeOfDay = new TimeSpan(DT.Hour, DT.Minute, DT.Second);
        var due = AlarmTime.Next(utc, zone, timeOfDay);
        AlarmTimeTs = due - utc;

        // dt1 keeps the alarm's own time of day, also when a skipped hour moves the ring past it
        var next = AlarmTime.LocalWall(due, zone).Date + timeOfDay;
        if (Clock is { } clock) { clock.dt1 = next; clock.DueUtc = due; }

        Game.Log.Write("ローカル通知オン");
        if (notification != null)
        {
            notification.NotificationTimeSpan = AlarmTimeTs;
            notification.ScheduleCustom();
        }
        Game.Settings.SetString(SettingsKeys.AlarmKey, DateValue.Encode(next));
        Game.Settings.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
    }

    public void BirthdayAlarmSwitch()
    {
        if (BirthdayToggle is { IsOn: true })
        {
            Game.Log.Write("誕生日アラームオン");
            Game.Settings.SetInt(SettingsKeys.BirSwitchKey, SwitchValue.On);
        }
        else
        {
            Game.Log.Write("誕生日アラームオフ");
            Game.Settings.SetInt(SettingsKeys.BirSwitchKey, SwitchValue.Off);
        }
    }

    public void LoadSettings()
    {
        Game.Log.Write("データロード");
        Notification?.CancelAll();

        var zone = Game.Clock.Provider.LocalTimeZone;
        var fallback = DateValue.Decode(SettingsKeys.DefaultDateText, default);
        // a text we did not write (not a decimal 64-bit number) reads as the default
        DT = DateValue.Decode(Game.Settings.GetString(SettingsKeys.AlarmKey, SettingsKeys.AlarmKeyDefault), fallback, zone);
        SetAlarmTimeText(DT.ToString(TimeFormat, CultureInfo.InvariantCulture));
        Birthday = DateValue.Decode(Game.Settings.GetString(SettingsKeys.BirthdayKey, SettingsKeys.BirthdayKeyDefault), fallback, zone);
        if (_textTime != null) _textTime.Value = DT.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (_textDate != null) _textDate.Value = Birthday.ToString(DateFormat, CultureInfo.CurrentCulture);

        var alarm = AlarmToggle;
        if (SwitchValue.IsOn(Game.Settings.GetInt(SettingsKeys.AlSwitchKey, SettingsKeys.AlSwitchKeyDefault)))
        {
            if (alarm == null || alarm.IsOn) AlarmSwitch();
            else alarm.IsOn = true;   // its event runs AlarmSwitch
        }
        else
        {
            if (alarm != null) alarm.IsOn = false;
            AlarmSwitch();
        }

        var birthday = BirthdayToggle;
        if (SwitchValue.IsOn(Game.Settings.GetInt(SettingsKeys.BirSwitchKey, SettingsKeys.BirSwitchKeyDefault)))
        {
            if (birthday != null) birthday.IsOn = true;
        }
        else
        {
            if (birthday != null) birthday.IsOn = false;
            BirthdayAlarmSwitch();
        }
    }

    /// Asks first, then forgets every setting and starts the clock screen afresh.
    public void ResetSaveData() =>
        Pickers?.ShowConfirmDialog(ResetMessage, ResetConfirm, ResetDecline, ResetDismiss, ResetNow);

    void ResetNow()
    {
        Notification?.CancelAll();
        Game.Settings.DeleteAll();
        Game.Log.Write("セーブデータ削除！");
        Game.Scenes.LoadScene(SceneNames.Main);
    }
}
