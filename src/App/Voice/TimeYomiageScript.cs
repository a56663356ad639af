using System.Globalization;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Voice;

/// The announcement panel: stores the chosen interval and has the clock read the time on every
/// minute that is a multiple of it.
public sealed class TimeYomiageScript : Component
{
    public Toggle[] toggle = [];
    public int select;
    public SceneObject? ClockObj;
    public string mm = "";
    public int tm;
    public Text? selected;


    /// The stored values in the order of the toggles.
    public static readonly int[] Intervals = [0, 1, 5, 10, 15, 30];

    protected override void Start()
    {
        select = Game.Settings.GetInt(SettingsKeys.YomiSelect, SettingsKeys.YomiSelectDefault);
        switch (select)
        {
            case 0: OnClickYomiage0(); break;
            case 1: OnClickYomiage1(); break;
            case 5: OnClickYomiage5(); break;
            case 10: OnClickYomiage10(); break;
            case 15: OnClickYomiage15(); break;
            case 30: OnClickYomiage30(); break;
        }
    }

    protected override void Update()
    {
        // the minute as the "mm" text would give it, without a string every frame
        int m = Game.Clock.Now.Minute;
        bool due = select == 1 || (select is 5 or 10 or 15 or 30 && m % select == 0);
        if (!due || m == tm) return;
        tm = m;
        ClockObj?.GetComponent<ClockMain>()?.ReadNowTimeButton();
    }

    public void OnClickYomiage0()
    {
        TurnOn(0);
        Game.Settings.SetInt(SettingsKeys.YomiSelect, 0);
        select = 0;
        if (selected != null) selected.Value = Game.Texts["announce.label.0"];
    }

    public void OnClickYomiage1() => Choose(1, 1, Game.Texts["announce.label.1"]);
    public void OnClickYomiage5() => Choose(2, 5, Game.Texts["announce.label.5"]);
    public void OnClickYomiage10() => Choose(3, 10, Game.Texts["announce.label.10"]);
    public void OnClickYomiage15() => Choose(4, 15, Game.Texts["announce.label.15"]);
    public void OnClickYomiage30() => Choose(5, 30, Game.Texts["announce.label.30"]);

    void Choose(int element, int minutes, string label)
    {
        TurnOn(element);
        Game.Settings.SetInt(SettingsKeys.YomiSelect, minutes);
        mm = Game.Clock.Now.ToString("mm", CultureInfo.InvariantCulture);
        tm = int.Parse(mm, CultureInfo.InvariantCulture);
        select = minutes;
        if (selected != null) selected.Value = label;
    }

    // Silently: the toggles' own events call these handlers, and the group turns the others off.
    void TurnOn(int element)
    {
        if (element < toggle.Length) toggle[element].SetIsOnWithoutNotify(true);
    }
}
