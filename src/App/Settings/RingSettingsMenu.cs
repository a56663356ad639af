using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Settings;

/// The ring settings' controls: they show the stored choices when the screen loads.
public sealed class RingSettingsMenu : Component
{
    public (int Value, Toggle Toggle)[] Snooze = [];
    public (int Value, Toggle Toggle)[] RingLength = [];
    public Toggle? Rising;
    /// "スリープ中はアラームで起こせません" and its reason, shown when the alarm cannot wake the machine.
    public Text? WakeHint, WakeWhy;

    protected override void Start()
    {
        var stored = RingSettings.Read(Game.Settings);
        Show(Snooze, stored.SnoozeMinutes);
        Show(RingLength, stored.RingMinutes);
        Rising?.SetIsOnWithoutNotify(stored.Rising);
        ShowWake();
    }

    /// Asked again each time the page opens: the scheduler finds out when it sets the alarm.
    public void ShowWake()
    {
        var state = Game.Settings.GetInt(WakeFromSleep.Key, WakeFromSleep.Unknown);
        bool cannot = state is WakeFromSleep.Refused or WakeFromSleep.TimerCannot;
        WakeHint?.SceneObject.SetActive(cannot);
        WakeWhy?.SceneObject.SetActive(cannot);
        if (cannot && WakeWhy != null)
            WakeWhy.Value = Game.Texts[state == WakeFromSleep.Refused ? "alarm.nowake.refused" : "alarm.nowake.timer"];
    }

    static void Show((int Value, Toggle Toggle)[] choices, int value)
    {
        foreach (var (v, t) in choices) t.SetIsOnWithoutNotify(v == value);
    }

    public void Store(string key, int value) => Game.Settings.SetInt(key, value);
}
