using System.Drawing;
using System.Globalization;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Alarms;

/// The alarm list and its edit page. Every change is stored at once and applied to the clock;
/// the first alarm goes through the settings card's own paths, so card and list stay in step.
public sealed class AlarmListScript : Component
{
    /// One row of the list: its card, time, days, the "skipped" line and switch.
    public sealed record Row(SceneObject Card, Text Time, Text Days, Text Skip, Toggle Switch);


    public ClockSettingsUiScript? Settings;
    public MenuStack? Stack;
    public MenuPage? ListPage, EditPage;
    /// Rows in list order; as many as alarms are shown.
    public Row[] Rows = [];
    public StampScroll? Scroll;
    public Button? AddButton;
    public Text? FullHint;

    public Text? EditTime;
    /// Monday first.
    public Toggle?[] DayToggles = [];
    /// 毎日, 平日, 土日 and the day sets they stand for.
    public Toggle?[] ShortcutToggles = [];
    public AlarmDays[] ShortcutDays = [];
    public Toggle?[] VoiceToggles = [];
    public Toggle? SkipToggle;
    public SceneObject? DeleteButton;

    /// Raised after any change of an alarm from here (or from outside, through Changed()).
    public event Action? AlarmsChanged;

    int editing = Alarm.FirstId;
    // true while the page shows values, so the controls' events do not write them back
    bool showing;
    IReadOnlyList<Alarm> shown = [];

    AlarmBook Book => Settings!.Alarms;
    DateTimeOffset Now => Game.Clock.Provider.GetUtcNow();
    TimeZoneInfo Zone => Game.Clock.Provider.LocalTimeZone;

    public void OnCallAlarmList()
    {
        if (ListPage is { } page) Stack?.Toggle(page);
    }

    /// Shows the list as stored.
    public void Refresh()
    {
        shown = Book.All();
        showing = true;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool has = i < shown.Count;
            row.Card.SetActive(has);
            if (!has) continue;
            var alarm = shown[i];
            row.Time.Value = alarm.TimeText;
            // an alarm that is off reads as off at a glance, not only by its switch
            row.Time.Color = alarm.Enabled ? Palette.Ink : Palette.Caption;
            row.Days.Value = AlarmTexts.Days(Game.Texts, alarm.Days, CultureInfo.CurrentCulture);
            bool skipping = alarm.Enabled && alarm.SkipsNext(Now, Zone);
            row.Skip.SceneObject.SetActive(skipping);
            row.Switch.IsOn = alarm.Enabled;
        }
        showing = false;
        bool full = shown.Count >= Alarm.MaxCount;
        if (AddButton != null) AddButton.Interactable = !full;
        FullHint?.SceneObject.SetActive(full);
        Scroll?.ScrollTo(Scroll.Offset);
        if (EditPage is { IsOpen: true }) ShowEdit();
    }

    /// The alarms changed outside this page (the command line): show them and apply them.
    public void Changed()
    {
        Settings?.LoadFirstAlarm();
        Settings?.AlarmSwitch();
        Refresh();
        AlarmsChanged?.Invoke();
    }

    // ---- list ---------------------------------------------------------------------------------

    public void OnClickRow(int index)
    {
        if (index >= shown.Count || EditPage is not { } page) return;
        editing = shown[index].Id;
        ShowEdit();
        if (!page.IsOpen) Stack?.Toggle(page);
    }

    public void OnSwitchRow(int index, bool on)
    {
        if (showing || index >= shown.Count) return;
        Apply(shown[index] with { Enabled = on });
    }

    public void OnClickAdd()
    {
        if (Book.Add(Alarm.DefaultTime, AlarmDays.Daily) is not { } added) { Refresh(); return; }
        Game.Log.Write("alarm " + added.Id + " added");
        Applied();
        // the new row is the last one: bring it into view
        Scroll?.ScrollTo(Scroll.MaxOffset);
    }

    // ---- edit page ----------------------------------------------------------------------------

    Alarm? Editing => Book.Find(editing);

    void ShowEdit()
    {
        if (Editing is not { } alarm) { if (EditPage is { IsOpen: true } page) Stack?.Toggle(page); return; }
        showing = true;
        if (EditTime != null) EditTime.Value = alarm.TimeText;
        for (int i = 0; i < DayToggles.Length; i++)
            DayToggles[i]?.SetIsOnWithoutNotify(alarm.Days.Contains(AlarmDays.WeekOrder[i]));
        for (int i = 0; i < ShortcutToggles.Length && i < ShortcutDays.Length; i++)
            ShortcutToggles[i]?.SetIsOnWithoutNotify(alarm.Days == ShortcutDays[i]);
        int voice = Math.Clamp(alarm.Voice, 0, VoiceToggles.Length - 1);
        for (int i = 0; i < VoiceToggles.Length; i++) VoiceToggles[i]?.SetIsOnWithoutNotify(i == voice);
        SkipToggle?.SetIsOnWithoutNotify(alarm.Enabled && alarm.SkipsNext(Now, Zone));
        if (SkipToggle != null) SkipToggle.Interactable = alarm.Enabled;
        // the first alarm is the settings card's: it can be switched off, not removed
        DeleteButton?.SetActive(!alarm.IsFirst);
        showing = false;
    }

    public void OnClickTime()
    {
        if (Editing is not { } alarm || Game.Services.Get<IPickers>() is not { } pickers) return;
        var today = AlarmTime.LocalWall(Now, Zone).Date;
        pickers.ShowTimePicker(RectangleF.Empty, today + alarm.Time, v =>
        {
            var t = PickerValue.FromSeconds(v);
            // a picked time switches the alarm on, as the settings card does
            if (Editing is { } a) Apply(a with { Time = new TimeSpan(t.Hour, t.Minute, 0), Enabled = true });
        });
    }

    public void OnDayToggle(int index, bool on)
    {
        if (showing || Editing is not { } alarm) return;
        var days = alarm.Days.With(AlarmDays.WeekOrder[index], on);
        // an alarm rings on one day at least: the last day stays on
        if (days.IsEmpty) { ShowEdit(); return; }
        Apply(alarm with { Days = days });
    }

    /// A shortcut pressed: on sets its days; pressed again while lit it stays lit.
    public void OnShortcutToggle(AlarmDays days, bool on)
    {
        if (showing || Editing is not { } alarm) return;
        if (on) Apply(alarm with { Days = days });
        else ShowEdit();
    }

    public void OnVoiceToggle(int voice, bool on)
    {
        if (showing || !on || Editing is not { } alarm) return;
        Apply(alarm with { Voice = voice });
    }

    public void OnSkipToggle(bool on)
    {
        if (showing || Editing is not { Enabled: true } alarm) return;
        Apply(alarm.WithSkipNext(on, Now, Zone));
    }

    public void OnClickDelete()
    {
        if (Editing is not { IsFirst: false } alarm || Game.Services.Get<IPickers>() is not { } pickers) return;
        pickers.ShowConfirmDialog(Game.Texts[AlarmTexts.DeleteQuestion], Game.Texts["dialog.yes"], Game.Texts["dialog.no"],
            Game.Texts["dialog.close"], () =>
            {
                if (!Book.Remove(alarm.Id)) return;
                Game.Log.Write("alarm " + alarm.Id + " removed");
                if (EditPage is { IsOpen: true } page) Stack?.Toggle(page);
                Applied();
            });
    }

    /// Stores an edited alarm and applies the list to the clock.
    void Apply(Alarm alarm)
    {
        if (alarm.IsFirst && Settings is { } settings) settings.ApplyFirstAlarm(alarm);
        else Book.Update(alarm);
        Applied();
    }

    void Applied()
    {
        Settings?.AlarmSwitch();
        Refresh();
        AlarmsChanged?.Invoke();
    }
}
