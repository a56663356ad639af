using System.Drawing;
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.App;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Ui;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// The clock screen's settings: the sliding menus with their panel chain, the alarm and birthday
/// settings with their pickers, and the reset.
public sealed class ClockSettingsUiScript : Component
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
    /// Where the alarm cannot ring with the app closed, says so; where it can only while the build
    /// folder its timer starts exists (the app is not installed), says that in the same line.
    public SceneObject? OpenOnlyHint;
    string? openOnlyText;
    /// The warning that the alarm makes no sound on this machine (no sound device, no player).
    public SceneObject? NoSoundHint;

    /// The menus of the clock screen as a stack; the OnCall operations below open and close its pages.
    public MenuStack? menuStack;

    // whether each menu is open (or opening), as the stack says
    bool menuOpen => IsOpen(_menuCanvas);
    bool charamenuOpen => IsOpen(_charamenuCanvas);
    bool charamenuOpen2 => IsOpen(_charamenuCanvas2);
    bool charamenuOpen3 => IsOpen(_charamenuCanvas3);
    bool charamenuOpen4 => IsOpen(_charamenuCanvas4);
    bool backmenuOpen => IsOpen(_backmenuCanvas);
    bool soundmenuOpen => IsOpen(_soundmenuCanvas);
    bool photoBGmenuOpen => IsOpen(_photoBGmenuCanvas);
    bool yomiagemenuOpen => IsOpen(_yomiageCanvas);

    public static readonly Vector3 ClosedPosition = Metrics.MenuClosed;
    public static readonly Vector3 OpenPosition = Metrics.MenuOpen;
    public const double SlideSeconds = Metrics.SlideSeconds;

    const string TimeFormat = "HH':'mm";
    // the birthday in the Gregorian calendar whatever the culture's own (ar-SA counts in Hijri)
    string DateFormat => Game.Texts["birthday.date"];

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
        {
            if (Page(menu) is { } page) page.PutAway();
            else if (menu != null) menu.Transform.LocalPosition = ClosedPosition;
        }
        ShowOpenOnlyHint();
    }

    void ShowOpenOnlyHint()
    {
        if (OpenOnlyHint == null) return;
        var service = Game.Services.Get<INotificationService>();
        bool openOnly = service is not { CanFireWhileClosed: true };
        bool buildFolder = service is { CanFireWhileClosed: true, DependsOnBuildFolder: true };
        if (OpenOnlyHint.GetComponent<Text>() is { } label)
        {
            openOnlyText ??= label.Value;
            label.Value = buildFolder ? Game.Texts["settings.build_folder"] : openOnlyText;
        }
        OpenOnlyHint.SetActive(openOnly || buildFolder);
    }

    // asked when the menu opens, not at start: finding out may open the sound device
    void ShowNoSoundHint() => NoSoundHint?.SetActive(Game.Services.Get<IAlarmSound>() is { Audible: false });

    // ---- menus -------------------------------------------------------------------------------

    MenuPage? Page(SceneObject? menu) => menuStack?.PageOf(menu);
    bool IsOpen(SceneObject? menu) => Page(menu)?.IsOpen ?? false;

    /// Opens the menu over the one in view, or closes it; a menu this screen lacks only blinks the guard.
    void Toggle(SceneObject? menu)
    {
        if (Page(menu) is { } page) menuStack!.Toggle(page);
    }

    public void OnCallMenu()
    {
        bool opening = !menuOpen;
        Toggle(_menuCanvas);
        if (Clock is { } c) c.menuOpen = opening;
        if (!opening) return;
        ShowOpenOnlyHint();
        ShowNoSoundHint();
        if (StampUI?.GetComponent<IStampPanel>() is { StampOpen: true } stamp)
        {
            stamp.CallCloseStamp();
            if (stamp.StampIcon != null) stamp.StampIcon.Color = Color.White;
        }
    }

    public void OnCallCharaMenu() => Toggle(_charamenuCanvas);
    public void OnCallCharaMenu2() => Toggle(_charamenuCanvas2);
    public void OnCallCharaMenu3() => Toggle(_charamenuCanvas3);

    public void OnCallCharaMenu4()
    {
        if (!charamenuOpen4 || Page(_charamenuCanvas4) is not { } face) { Toggle(_charamenuCanvas4); return; }
        // a face-only change came straight from the settings menu: the page below is the settings
        // menu, not the pose panel, so nothing is refilled; the face items read ChangeFace until the end
        bool faceOnly = ChangeFace;
        menuStack!.Pop(face, faceOnly ? () => ChangeFace = false : null);
    }

    public void OnCallFaceMenu()
    {
        ChangeFace = true;
        if (charamenuOpen4)
        {
            SelectPanels.Fill(selecterPanel3);
            Toggle(_charamenuCanvas4);
            return;
        }
        selecterPanel4?.GetComponent<IFaceSelectPanel>()?.OpenFaceSelectPanel();
        Toggle(_charamenuCanvas4);
    }

    public void OnCallBackGroundMenu() => Toggle(_backmenuCanvas);
    public void OnCallSerectSoundMenu() => Toggle(_soundmenuCanvas);
    public void OnCallSerectYomiageMenu() => Toggle(_yomiageCanvas);
    public void OnCallSerectPhotoBgMenu() => Toggle(_photoBGmenuCanvas);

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
        if (_textDate != null) _textDate.Value = v.ToString(DateFormat, CultureInfo.InvariantCulture);
        Birthday = v;
        Game.Settings.SetString(SettingsKeys.BirthdayKey, DateValue.Encode(Birthday));
    }

    void SetAlarmTimeText(string text)
    {
        if (Clock?.AlarmTimeText?.GetComponent<Text>() is { } t) t.Value = text;
    }

    /// Applies the alarm switch: schedules the next ring (today or tomorrow) or cancels it.
    /// With more alarms in the list the nearest enabled one is the one the window rings, and
    /// every enabled alarm has a timer of its own for when the window is closed.
    /// unrungDue: a ring whose second has passed without a frame to ring it (a quit that reached
    /// its hooks late); it is handed to the timer as due now instead of being skipped to its next day.
    public void AlarmSwitch(DateTimeOffset? unrungDue = null)
    {
        var notification = Notification;
        var provider = Game.Clock.Provider;
        var zone = provider.LocalTimeZone;
        var utc = provider.GetUtcNow();
        var since = unrungDue is { } unrung && unrung <= utc ? unrung - TimeSpan.FromTicks(1) : utc;
        var timeOfDay = new TimeSpan(DT.Hour, DT.Minute, DT.Second);
        var book = Alarms;
        // the first alarm as the card shows it (a picked time is stored below), with its days and skip
        var first = book.First() with { Time = timeOfDay, Enabled = AlarmToggle is { IsOn: true } };
        alarms = [first, .. book.All().Skip(1)];
        var next = NextAlarm.Find(alarms, since, zone);
        // the strip over the countdown names the alarm it counts down to, not always the first
        if (next is { } coming) SetAlarmTimeText(DateTime.MinValue.Add(coming.Alarm.Time).ToString(TimeFormat, CultureInfo.InvariantCulture));
        // the next ring at a glance in the task bar
        Game.Window.Title = next is { } shown
            ? AppTitle + " — " + AlarmTime.LocalWall(shown.DueUtc, zone).ToString(TimeFormat, CultureInfo.InvariantCulture)
            : AppTitle;
        if (Clock is { } armed)
        {
            armed.OtherAlarmsArmed = alarms.Skip(1).Any(a => a.Enabled);
            armed.RingClip = null;
        }

        if (!first.Enabled)
        {
            Game.Log.Write("ローカル通知オフ");
            Game.Log.Write("アラームオフ");
            Game.Settings.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.Off);
            if (next is { } other) Arm(other, utc, zone);
            ScheduleTimers(since, utc, zone);
            return;
        }
        Game.Log.Write("アラームオン");

        // the real wait until the clock next shows the alarm time, which is not a difference of
        // two times of day on the nights the clocks change
        var firstDue = first.NextRing(since, zone);
        // dt1 keeps the alarm's own time of day, also when a skipped hour moves the ring past it
        var firstWall = AlarmTime.LocalWall(firstDue, zone).Date + timeOfDay;
        if (next is { Alarm.IsFirst: false } nearer) Arm(nearer, utc, zone);
        else
        {
            AlarmTimeTs = firstDue - utc;
            if (Clock is { } clock) { clock.dt1 = firstWall; clock.DueUtc = firstDue; }
            Game.Log.Write("ローカル通知オン");
        }
        ScheduleTimers(since, utc, zone);
        Game.Settings.SetString(SettingsKeys.AlarmKey, DateValue.Encode(firstWall));
        Game.Settings.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
    }

    /// Every enabled alarm's next ring on a timer of its own, each with its voice; the timers of
    /// alarms switched off or removed go, and those of unchanged alarms are left as they are.
    void ScheduleTimers(DateTimeOffset since, DateTimeOffset utc, TimeZoneInfo zone)
    {
        if (Notification is not { } notification) return;
        notification.ScheduleAlarms(alarms.Where(a => a.Enabled).Select(a => (a.Id, Due: a.NextRing(since, zone), a.Time,
                a.IsFirst ? notification.SoundTypeName : VoicePanel?.ClipFor(a.Voice)?.Name ?? notification.SoundTypeName))
            .Select(a => (a.Id, a.Due - utc, a.Time, a.Item4, a.Due)).ToList());
    }

    /// The window's title without an alarm.
    public const string AppTitle = "CharaAlarm";

    List<Alarm> alarms = [];
    AlarmBook? book;
    /// The alarm list in this screen's settings store.
    public AlarmBook Alarms => book ??= new AlarmBook(Game.Settings, Game.Log, Game.Clock.Provider);
    /// The voice panel: it picks the clip of an alarm's voice.
    public MezamashiVoiceScript? VoicePanel;

    /// The alarms as last applied, the first with the settings card's time and switch.
    public IReadOnlyList<Alarm> AppliedAlarms => alarms;

    /// The nearest ring after `utc` over the alarms as last applied.
    public NextAlarm? NextAfter(DateTimeOffset utc, TimeZoneInfo zone) => NextAlarm.Find(alarms, utc, zone);

    /// The first alarm as edited in the alarm list: the card's time, switch and voice follow, and
    /// the days and skip are stored beside them. The caller applies the alarm afterwards.
    public void ApplyFirstAlarm(Alarm alarm)
    {
        Alarms.WriteFirstDaysAndSkip(alarm);
        if (Game.Settings.GetInt(SettingsKeys.VoSelect, SettingsKeys.VoSelectDefault) != alarm.Voice)
        {
            if (VoicePanel != null) VoicePanel.Select(alarm.Voice);
            else Game.Settings.SetInt(SettingsKeys.VoSelect, alarm.Voice);
        }
        if (new TimeSpan(DT.Hour, DT.Minute, DT.Second) != alarm.Time)
        {
            var today = Game.Clock.Now.Date;
            DT = today + alarm.Time;
            TS = alarm.Time;
            var text = DT.ToString(TimeFormat, CultureInfo.InvariantCulture);
            if (_textTime != null) _textTime.Value = text;
            SetAlarmTimeText(text);
        }
        if (AlarmToggle is { } toggle && toggle.IsOn != alarm.Enabled) toggle.SetIsOnWithoutNotify(alarm.Enabled);
    }

    /// Reads the first alarm from the store again after it was changed outside the window's
    /// controls (the command line); the caller applies the alarm afterwards.
    public void LoadFirstAlarm()
    {
        var first = Alarms.First();
        DT = Game.Clock.Now.Date + first.Time;
        var text = DT.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (_textTime != null) _textTime.Value = text;
        SetAlarmTimeText(text);
        AlarmToggle?.SetIsOnWithoutNotify(first.Enabled);
        VoicePanel?.Reload();
    }

    /// Makes an alarm of the list other than the first the one the window rings next, with its voice.
    void Arm(NextAlarm next, DateTimeOffset utc, TimeZoneInfo zone)
    {
        var notification = Notification;
        var clip = VoicePanel?.ClipFor(next.Alarm.Voice) ?? notification?.AlarmSound;
        AlarmTimeTs = next.DueUtc - utc;
        if (Clock is { } clock)
        {
            clock.dt1 = AlarmTime.LocalWall(next.DueUtc, zone).Date + next.Alarm.Time;
            clock.DueUtc = next.DueUtc;
            clock.RingClip = clip;
        }
        Game.Log.Write("ローカル通知オン");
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

        var zone = Game.Clock.Provider.LocalTimeZone;
        var fallback = DateValue.Decode(SettingsKeys.DefaultDateText, default);
        // a text we did not write (not a decimal 64-bit number) reads as the default
        DT = DateValue.Decode(Game.Settings.GetString(SettingsKeys.AlarmKey, SettingsKeys.AlarmKeyDefault), fallback, zone);
        SetAlarmTimeText(DT.ToString(TimeFormat, CultureInfo.InvariantCulture));
        Birthday = DateValue.Decode(Game.Settings.GetString(SettingsKeys.BirthdayKey, SettingsKeys.BirthdayKeyDefault), fallback, zone);
        if (_textTime != null) _textTime.Value = DT.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (_textDate != null) _textDate.Value = Birthday.ToString(DateFormat, CultureInfo.InvariantCulture);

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
        Pickers?.ShowConfirmDialog(Game.Texts["dialog.reset"], Game.Texts["dialog.yes"], Game.Texts["dialog.no"], Game.Texts["dialog.close"], ResetNow);

    void ResetNow()
    {
        Notification?.CancelAll();
        Game.Settings.DeleteAll();
        Game.Log.Write("セーブデータ削除！");
        Game.Scenes.LoadScene(SceneNames.Main);
    }
}
