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

    public const string Label0 = "选择:无设置      ";
    public const string Label1 = "选择:每1分钟   ";
    public const string Label5 = "选择:每5分钟   ";
    public const string Label10 = "选择:每10分钟   ";
    public const string Label15 = "选择:每15分钟   ";
    public const string Label30 = "选择:每30分钟   ";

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
        if (selected != null) selected.Value = Label0;
    }

    public void OnClickYomiage1() => Choose(1, 1, Label1);
    public void OnClickYomiage5() => Choose(2, 5, Label5);
    public void OnClickYomiage10() => Choose(3, 10, Label10);
    public void OnClickYomiage15() => Choose(4, 15, Label15);
    public void OnClickYomiage30() => Choose(5, 30, Label30);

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
