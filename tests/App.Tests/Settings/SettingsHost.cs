using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

/// The app on the clock screen with pickers that the test answers, and handy lookups.
public sealed class SettingsHost
{
    public HeadlessHost Host { get; }
    public FakePickers Pickers { get; } = new();

    SettingsHost(HeadlessHost host) => Host = host;

    /// Boots onto the clock screen. With fake pickers the test answers them; without, the app's own draw in the window.
    public static SettingsHost Start(DateTime localStart, ISettingsStore? store = null, bool fakePickers = true,
        bool canFireWhileClosed = true, TimeZoneInfo? zone = null)
    {
        var host = AppHost.Boot(localStart, store, zone);
        host.Notifications.CanFireWhileClosed = canFireWhileClosed;
        var s = new SettingsHost(host);
        if (fakePickers) host.Services.Add<IPickers>(s.Pickers);
        host.RunUntil(() => host.Game.Scenes.Active?.Name == "Main", 10);
        host.Run(2.1);
        return s;
    }

    public ClockSettingsUiScript Settings => Host.Find("ClockSettings").GetComponent<ClockSettingsUiScript>()!;
    public ClockMain Clock => Host.Find("ClockMain").GetComponent<ClockMain>()!;
    public NotificationScript Notification => Host.Find("ClockMain").GetComponent<NotificationScript>()!;
    public Toggle AlarmSwitch => Host.Find("AlarmSwitch").GetComponent<Toggle>()!;
    public Toggle BirthdaySwitch => Host.Find("BirthdaySwitch").GetComponent<Toggle>()!;
    public RecordingNotifications Notifications => Host.Notifications;
    public ISettingsStore Store => Host.Store;

    /// Moves the wall clock and runs one frame there, with no time passing inside the frame.
    public void At(DateTime local)
    {
        Host.Time.SetLocalNow(local);
        var saved = Host.FrameTime;
        Host.FrameTime = TimeSpan.Zero;
        Host.Frames();
        Host.FrameTime = saved;
    }

    /// Clicks a control without letting the clock move, so the click lands at an exact time.
    public void ClickFrozen(string name)
    {
        var saved = Host.FrameTime;
        Host.FrameTime = TimeSpan.Zero;
        Host.Click(name);
        Host.FrameTime = saved;
    }

    public void OpenSettings()
    {
        Host.Click("SettingsButton");
        Host.Run(0.35);
    }

    public static MemorySettingsStore StoreWith(params (string Key, object Value)[] entries)
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in entries)
        {
            if (v is int i) store.SetInt(k, i);
            else if (v is string s) store.SetString(k, s);
            else if (v is float f) store.SetFloat(k, f);
        }
        return store;
    }
}
