using System.Collections;
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Background;
using CharaAlarm.App.Character;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Clock;

/// Controller of the clock screen: the fade-in, the clock texts, the alarm check, and the way to the AR screen.
public sealed class ClockMain : Component, IEscapeHandler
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
    /// Under the ring line: said when nothing on this machine can sound the alarm.
    public Text? AlarmSilentText;
    public SceneObject? StopButton;
    /// Beside the stop button while a snooze is left.
    public SceneObject? SnoozeButton;
    /// What the character says on a snooze, by character (a clip path each; none: silent).
    public string?[] SnoozeVoices = [];
    public SceneObject? AlarmSwitch;
    public SceneObject? BirthdayAlarmSwitch;
    public SceneObject? BgScript;
    public TimeSpan AlarmTs;
    public SceneObject? Chara;
    public SceneObject? blackRawImage;
    /// Where the built-in tone is written when no alarm clip can be played (the content's).
    public string? ToneFolder;
    bool ReadTime = false;

    /// True from the ring until the alarm is stopped or snoozed.
    public bool Ringing => alm;
    /// The ring from its first sound to its stop: snoozes, ring length.
    public RingSession Session { get; } = new();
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
        SnoozeButton?.SetActive(false);
        if (AlarmTestText != null) AlarmTestText.Value = "";
        if (TimeSpanTextMesh?.GetComponent<Text>() is { } span) span.Value = "";
        Game.Services.Get<ISystemBars>()?.RequestImmersiveFullScreen();
        RestoreSnooze();
        if (Game.Services.Get<ISleepInhibitor>() is { } power)
        {
            // told on the backend's thread; the check runs on ours, at once rather than at the next second
            resumed = () => Game.UiThread.Post(AfterResume);
            power.Resumed += resumed;
        }
    }

    Action? resumed;
    IDisposable? awake;

    /// A snooze kept in the store (taken from the notification, or before a restart) rings here
    /// when it runs out; one long past, or longer than any snooze, is dropped.
    void RestoreSnooze()
    {
        if (SnoozeRecord.Read(Game.Settings) is not { } record) { SnoozeRecord.Clear(Game.Settings); return; }
        var utc = Game.Clock.Provider.GetUtcNow();
        var longest = TimeSpan.FromMinutes(RingSettings.SnoozeChoices.Max());
        if (record.DueUtc - utc > longest || utc - record.DueUtc >= LateRingLimit)
        {
            SnoozeRecord.Clear(Game.Settings);
            return;
        }
        Session.Restore(record.DueUtc, record.Snoozes);
        ringingWall = record.AlarmWall;
        Game.Log.Write("Snooze taken up; rings again at "
            + AlarmTime.LocalWall(record.DueUtc, Game.Clock.Provider.LocalTimeZone).ToString("HH:mm:ss", CultureInfo.InvariantCulture));
    }

    // the kept snooze goes once the snooze is over, whichever way it ended
    void ForgetEndedSnooze()
    {
        if (!Session.Snoozed) SnoozeRecord.Clear(Game.Settings);
    }

    /// Back from sleep: the post wakes the loop, whose frame checks the alarm at once; one due
    /// while the machine slept rings if it is less than five minutes late, else shows as missed.
    void AfterResume() => Game.Log.Write("Resumed from sleep; alarm checked");

    /// The machine stays awake from the first ring until the alarm is stopped or given up,
    /// snoozes included: a machine asleep when a snooze runs out could not ring it.
    void KeepAwakeWhileRinging()
    {
        bool wanted = Session.Phase != RingPhase.Idle;
        if (wanted && awake == null) awake = Game.Services.Get<ISleepInhibitor>()?.Hold("An alarm is ringing");
        else if (!wanted && awake != null) { awake.Dispose(); awake = null; }
    }

    protected override void OnDestroy()
    {
        awake?.Dispose();
        awake = null;
        if (resumed != null && Game.Services.Get<ISleepInhibitor>() is { } power) power.Resumed -= resumed;
    }

    protected override void OnGUI()
    {
        if (date != null) date.Value = ClockTexts.Date(Game.Clock.Now, Game.Texts["clock.date"]);
        if (hoursMinutes != null) hoursMinutes.Value = ClockTexts.HoursMinutes(Game.Clock.Now);
        if (seconds != null) seconds.Value = ClockTexts.Seconds(Game.Clock.Now);
        if (ampm != null) ampm.Value = ClockTexts.AmPm(Game.Clock.Now);
        if (AMPMText != null && hoursMinutes != null)
            AMPMText.Transform.LocalPosition = ClockTexts.IsTwoDigitHour(hoursMinutes.Value) ? AmPmWide : AmPmNarrow;
    }

    /// The log line of a ring (the screen shows the text of "clock.ring").
    public const string RingLogLine = "時間だよ！";

    ClockSettingsUiScript? settings;
    /// The real instant of the next ring (`dt1` is its wall-clock time); set with `dt1` by the alarm settings.
    public DateTimeOffset DueUtc;
    /// An alarm of the list other than the first is on, so the clock counts down with the card's switch off.
    public bool OtherAlarmsArmed;
    /// The clip of the alarm that rings next when it is not the first (which rings the voice panel's choice).
    public IAudioClip? RingClip;
    /// The alarm was due while no frame ran (a suspend, a stalled machine) and is shown as missed.
    public bool Missed { get; private set; }
    // The ring happens once per due instant.
    DateTimeOffset handledDue = DateTimeOffset.MinValue;
    (long Second, DateTimeOffset Due) shownFor = (-1, default);
    TimeZoneInfo? lastZone;
    long lastWallMinusMono = long.MinValue;

    /// Later than this after its time, an alarm that no frame could ring is shown as missed instead.
    public static readonly TimeSpan LateRingLimit = TimeSpan.FromMinutes(5);
    static readonly long JumpTicks = TimeSpan.FromSeconds(2).Ticks;

    ClockSettingsUiScript? Settings => settings ??= ClockSettingObj?.GetComponent<ClockSettingsUiScript>();

    protected override void Update()
    {
        var now = Game.Clock.Now;
        var provider = Game.Clock.Provider;
        var utc = provider.GetUtcNow();
        var zone = provider.LocalTimeZone;
        var countdown = TimeSpanTextMesh?.GetComponent<Text>();
        bool jumped = ClockJumped(utc, zone);
        bool on = AlarmSwitch?.GetComponent<Toggle>() is { IsOn: true } || OtherAlarmsArmed;
        if (!on && Session.Snoozed) Session.End();   // switched off while snoozed: nothing rings again
        StepRing(utc);
        if (Game.Input.GetButtonDown(0) && missedUnanswered) ClearMissed();
        if (on)
        {
            AlarmImageObj?.SetActive(true);
            if (!alm && DueUtc <= utc && handledDue != DueUtc)
            {
                handledDue = DueUtc;
                if (utc - DueUtc < LateRingLimit) Ring();
                else MissedRing();
            }
            else if (jumped && !alm && DueUtc > utc
                && (NextDue(utc, zone) != DueUtc || TimerCountsSteadyTime))
            {
                // the zone or the wall clock changed under a pending alarm: its instant moved, or
                // the only timer left counts steady time and would now fire at the wrong moment
                Game.Log.Write("アラーム再設定");
                SetAlarm();
            }

            // whole seconds of now, so the countdown reads 0 in the ring second and 23:59:59 one second on
            long second = utc.UtcTicks / TimeSpan.TicksPerSecond;
            if (countdown != null && Session.Snoozed)
            {
                var left = Session.SnoozeLeft(utc);
                if (left != shownSnooze) countdown.Value = RingTexts.SnoozeCountdown(Game.Texts, shownSnooze = left);
                shownFor = (-1, default);
            }
            else if (countdown != null && shownFor != (second, DueUtc))
            {
                shownFor = (second, DueUtc);
                var floor = new DateTimeOffset(second * TimeSpan.TicksPerSecond, TimeSpan.Zero);
                // in the ring second it reads 0, though the alarm is already set for its next time
                var target = alm && handledDue >= floor ? handledDue
                    : DueUtc >= floor ? DueUtc : NextDue(floor, zone);
                AlarmTs = target - floor;
                countdown.Value = Countdown(Game.Texts, AlarmTs);
            }
        }
        else
        {
            if (countdown != null) countdown.Value = "";
            shownFor = (-1, default);
            AlarmImageObj?.SetActive(false);
        }

        KeepAwakeWhileRinging();
        ForgetEndedSnooze();

        if (BirthdayAlarmSwitch?.GetComponent<Toggle>() is { IsOn: true } birthday && Settings is { } s
            && IsBirthday(now, s.Birthday) && !menuOpen)
        {
            birthday.IsOn = false;   // its event stores the off state, so the greeting runs once
            StartCoroutine("ReadBirthday");
        }
    }

    /// The countdown text, e.g. "　7時間5分3秒後にアラームが鳴ります。" in the standard texts. On the
    /// night the clocks go back the wait can reach 24 hours and more.
    public static string Countdown(TextTable texts, TimeSpan d) =>
        texts.Format("clock.countdown", (int)d.TotalHours, d.Minutes, d.Seconds);

    /// The nearest ring after `utc` over every alarm as the settings last applied them.
    DateTimeOffset NextDue(DateTimeOffset utc, TimeZoneInfo zone) =>
        Settings?.NextAfter(utc, zone)?.DueUtc ?? AlarmTime.Next(utc, zone, dt1.TimeOfDay);

    /// Without an OS scheduler the notification hangs on an in-process timer, which counts steady time.
    bool TimerCountsSteadyTime => Game.Services.Get<INotificationService>() is { CanFireWhileClosed: false };

    /// True when the time zone changed or the wall clock moved against the steady clock since the last frame.
    bool ClockJumped(DateTimeOffset utc, TimeZoneInfo zone)
    {
        long wallMinusMono = utc.UtcTicks - (long)(Game.Clock.Time * TimeSpan.TicksPerSecond);
        bool jumped = lastWallMinusMono != long.MinValue && Math.Abs(wallMinusMono - lastWallMinusMono) > JumpTicks;
        lastWallMinusMono = wallMinusMono;
        bool zoneChanged = lastZone != null && !(ReferenceEquals(lastZone, zone) || lastZone.HasSameRules(zone) && lastZone.Id == zone.Id);
        lastZone = zone;
        return jumped || zoneChanged;
    }

    // month and day of the Gregorian calendar, whatever calendar the culture shows dates in
    static bool IsBirthday(DateTime now, DateTime birthday) => now.Month == birthday.Month && now.Day == birthday.Day;

    RingSettings RingRules => RingSettings.Read(Game.Settings);

    // the clip and time of the ring in progress: a snooze rings the same alarm again, though the
    // settings have already moved on to the next alarm of the list
    IAudioClip? ringingClip;
    DateTime ringingWall;

    void Ring(bool again = false)
    {
        if (!again) ringingWall = dt1;
        Missed = false;
        missedUnanswered = false;
        Session.Ring(Game.Clock.Provider.GetUtcNow());
        StopButton?.SetActive(true);
        SnoozeButton?.SetActive(Session.CanSnooze);
        // the keyboard goes to Stop, so Enter stops the ring (Tab goes on to Snooze)
        if (StopButton != null) Game.Ui.Navigator.FocusOn(StopButton);
        if (SnoozeButton?.Find("SnoozeButtonLength")?.GetComponent<Text>() is { } length)
            length.Value = RingTexts.Minutes(Game.Texts, RingRules.SnoozeMinutes);
        if (AlarmTestText != null) AlarmTestText.Value = Game.Texts["clock.ring"];
        Game.Log.Write(RingLogLine);
        alm = true;
        if (GetComponent<AudioSource>() is { } audio)
        {
            audio.Clip = again && ringingClip != null ? ringingClip
                : RingClip ?? GetComponent<NotificationScript>()?.AlarmSound ?? BuiltInToneClip();
            ringingClip = audio.Clip;
            // the desktop rings until stopped; other clips on this source play once
            audio.Loop = true;
            audio.Volume = RisingGain.At(TimeSpan.Zero, RingRules.Rising);
            audio.Play();
        }
        // a ring no one can hear must at least say so where the user looks
        if (AlarmSilentText != null)
            AlarmSilentText.Value = Game.Services.Get<IAlarmSound>() is { Audible: false } ? Game.Texts["clock.silent"] : "";
        // The OS timer stays set until this ring has started, so a kill at any moment before
        // leaves it to ring; now it gives way to the next occurrence (the pending entry is
        // replaced first, so a timer run starting this second finds nothing to ring).
        SetAlarm();
    }

    /// Once a frame: a snooze that ran out rings again, a ring nobody answered ends, a rising ring grows.
    void StepRing(DateTimeOffset utc)
    {
        var rules = Session.Phase == RingPhase.Idle ? null : RingRules;
        switch (rules == null ? RingStep.None : Session.Step(utc, rules.RingLength))
        {
            case RingStep.RingAgain when utc - Session.SnoozeDue < LateRingLimit:
                Game.Log.Write("Snooze over; ringing again");
                Ring(again: true);
                return;
            case RingStep.RingAgain:
                // no frame ran when the snooze ran out (a suspend): as late as any alarm, it is missed
                Session.End();
                MissedRing();
                return;
            case RingStep.Unanswered:
                Unanswered();
                return;
        }
        if (Session.Ringing && rules!.Rising && GetComponent<AudioSource>() is { } audio)
            audio.Volume = RisingGain.At(utc - Session.RingingSince);
    }

    /// The snooze button: silence now, ring again after the snooze length. The alarm's next
    /// regular time stays where it is (the settings apply it as after a stop).
    public void SnoozeAlarm()
    {
        if (!alm || !Session.Snooze(Game.Clock.Provider.GetUtcNow(), RingRules.SnoozeLength)) return;
        Game.Log.Write("Snoozed (" + Session.Snoozes + " of " + RingSettings.MaxSnoozes + ") until "
            + AlarmTime.LocalWall(Session.SnoozeDue, Game.Clock.Provider.LocalTimeZone).ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        Silence();
        shownSnooze = TimeSpan.MinValue;
        SnoozeRecord.Write(Game.Settings, new SnoozeRecord(Session.SnoozeDue, Session.Snoozes, ringingWall));
        int c = Game.Settings.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault);
        if (c >= 0 && c < SnoozeVoices.Length && SnoozeVoices[c] is { } voice && Game.Assets.LoadClip(voice) is { } clip)
            GetComponent<AudioSource>()?.PlayOneShot(clip);
        SetAlarm();
    }

    /// A ring nobody answered within the ring length: it stops and the alarm counts as missed.
    void Unanswered()
    {
        Game.Log.Write("Alarm rang unanswered; stopped and shown as missed");
        Silence();
        Session.End();
        var text = GetComponent<NotificationScript>()?.MissedMessage(ringingWall) ?? "";
        Missed = true;
        missedUnanswered = true;
        if (AlarmTestText != null) AlarmTestText.Value = text;
        SetAlarm();
    }

    TimeSpan shownSnooze = TimeSpan.MinValue;

    // the missed words of an unanswered ring stay until the user is back (the first press)
    bool missedUnanswered;

    void ClearMissed()
    {
        missedUnanswered = false;
        Missed = false;
        if (AlarmTestText != null) AlarmTestText.Value = "";
    }

    // stops the sound and hides the ring's buttons and words
    void Silence()
    {
        if (AlarmTestText != null) AlarmTestText.Value = "";
        if (AlarmSilentText != null) AlarmSilentText.Value = "";
        StopButton?.SetActive(false);
        SnoozeButton?.SetActive(false);
        alm = false;
        if (GetComponent<AudioSource>() is { } audio)
        {
            audio.Stop();
            audio.Loop = false;
            audio.Volume = 1f;
        }
    }

    // An alarm clip that could not be loaded leaves no sound to play: the built-in tone rings instead.
    IAudioClip? BuiltInToneClip()
    {
        Game.Log.Write("Error : no alarm clip can be played; the built-in tone rings instead");
        return BuiltInTone.File(ToneFolder) is string path ? Game.Assets.LoadClip(path) : null;
    }

    /// No frame ran near the ring time: say so on the clock screen instead of ringing into a
    /// room the user may have left long ago, and set the alarm for its next time.
    void MissedRing()
    {
        var text = GetComponent<NotificationScript>()?.MissedMessage(dt1) ?? "";
        Missed = true;
        if (AlarmTestText != null) AlarmTestText.Value = text;
        if (AlarmSilentText != null) AlarmSilentText.Value = "";
        Game.Log.Write(text);
        SetAlarm();
    }

    /// The stop button: silences the ring and sets the alarm for the same time tomorrow.
    public void StopAlarm()
    {
        Silence();
        if (TimeSpanTextMesh?.GetComponent<Text>() is { } span) span.Value = "";
        shownFor = (-1, default);
        Missed = false;
        missedUnanswered = false;
        Session.End();
        SetAlarm();
    }

    // Above the menus, below the dialogs, as the stop button is drawn.
    public int EscapePriority => 50;

    /// Esc silences a ringing alarm like the stop button.
    public bool OnEscape()
    {
        if (!alm) return false;
        StopAlarm();
        return true;
    }

    /// Re-applies the alarm switch: works out the next ring and re-schedules or cancels the notification.
    public void SetAlarm() => Settings?.AlarmSwitch();

    /// Quitting must not leave the user without an alarm (a zone or clock change may have moved
    /// it since it was set), so the alarm is applied again.
    protected override void OnApplicationQuit()
    {
        if (AlarmSwitch?.GetComponent<Toggle>() is not { IsOn: true } && !OtherAlarmsArmed) return;
        // a quit asked for just before the ring can reach here after its second (a slow logout):
        // no frame rang it, so the timer rings it now rather than tomorrow
        var utc = Game.Clock.Provider.GetUtcNow();
        bool unrung = !alm && DueUtc <= utc && handledDue != DueUtc && utc - DueUtc < LateRingLimit;
        Settings?.AlarmSwitch(unrung ? DueUtc : null);
        // a snooze still running rings from the timer instead
        if (Session.Snoozed && GetComponent<NotificationScript>() is { } notification)
        {
            // a timer of its own: the alarms keep theirs
            notification.AlarmId = LocalNotification.SnoozeAlarmId;
            notification.NotificationTimeSpan = Session.SnoozeDue - Game.Clock.Provider.GetUtcNow();
            notification.AlarmTimeOfDay = dt1.TimeOfDay;
            notification.Snoozes = Session.Snoozes;
            notification.ScheduleCustom();
        }
    }

    // ---- spoken time and birthday greeting ----------------------------------------------------

    // Hour clip and the wait after it, by hour mod 12 (0 is said as twelve).
    static readonly int[] HourClip = [13, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
    static readonly double[] HourWait = [0.9, 0.7, 0.5, 0.7, 0.5, 0.5, 0.7, 0.7, 0.7, 0.5, 0.7, 0.9];
    // Waits after the tens word (10–50) when a ones digit follows, and after the ones 1–9.
    static readonly double[] TensWait = [0.5, 0.6, 0.7, 0.7, 0.6];
    static readonly double[] OnesWait = [0.6, 0.6, 0.7, 0.7, 0.6, 0.6, 0.7, 0.7, 0.7];

    /// Reads the time aloud; a request while a reading runs is dropped.
    public void ReadNowTimeButton()
    {
        if (ReadTime) return;
        ReadTime = true;
        StartCoroutine("ReadNowTime");
    }

    /// The reading, clip by clip; each wait runs from the start of a clip to the next step.
    public IEnumerator ReadNowTime()
    {
        var clips = GetComponent<NowTimeSoundManager>();
        var audio = GetComponent<AudioSource>();
        int c = Game.Settings.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault);
        void Say(int index) => audio?.PlayOneShot(clips?.TimeClip(c, index));

        Say(Game.Clock.Now.Hour < 12 ? 0 : 1);
        yield return Wait.Seconds(1.4);

        int h = Game.Clock.Now.Hour % 12;
        Say(HourClip[h]);
        yield return Wait.Seconds(HourWait[h]);

        var text = Game.Clock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        int tens = text[3] - '0', ones = text[4] - '0';
        if (tens > 0)
        {
            // a whole ten is its own word; otherwise the tens word leads into the ones
            Say(ones == 0 ? 28 + tens : 13 + tens);
            yield return Wait.Seconds(ones == 0 ? 1.0 : TensWait[tens - 1]);
        }
        if (ones > 0)
        {
            Say(19 + ones);
            yield return Wait.Seconds(OnesWait[ones - 1]);
        }
        else if (tens == 0)
        {
            Say(19);
            yield return Wait.Seconds(0.7);
        }

        Say(34);
        yield return Wait.Seconds(1.0);
        ReadTime = false;
    }

    /// The birthday greeting: built-in background, a smile, then the character's greeting.
    public IEnumerator ReadBirthday()
    {
        if (Game.Settings.GetInt(SettingsKeys.BgSwitchKey, SettingsKeys.BgSwitchKeyDefault) == 1)
        {
            Game.Settings.SetInt(SettingsKeys.BgSwitchKey, -1);
            BgScript?.GetComponent<BgManager>()?.ChangeBgImage();
        }
        Chara?.GetComponent<TouchBody>()?.Smile();
        yield return Wait.Seconds(1);
        Game.Log.Write("誕生日おめでとう！");
        int c = Game.Settings.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault);
        GetComponent<AudioSource>()?.PlayOneShot(GetComponent<NowTimeSoundManager>()?.BirthdayClip(c));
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
