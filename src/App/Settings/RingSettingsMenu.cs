using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Settings;

/// The ring settings' controls: they show the stored choices when the screen loads.
public sealed class RingSettingsMenu : Component
{
    public (int Value, Toggle Toggle)[] Snooze = [];
    public (int Value, Toggle Toggle)[] RingLength = [];
    public Toggle? Rising;

    protected override void Start()
    {
        var stored = RingSettings.Read(Game.Settings);
        Show(Snooze, stored.SnoozeMinutes);
        Show(RingLength, stored.RingMinutes);
        Rising?.SetIsOnWithoutNotify(stored.Rising);
    }

    static void Show((int Value, Toggle Toggle)[] choices, int value)
    {
        foreach (var (v, t) in choices) t.SetIsOnWithoutNotify(v == value);
    }

    public void Store(string key, int value) => Game.Settings.SetInt(key, value);
}
