using CharaAlarm.App.App;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Support;

/// The real app on the headless host, with the repository's content pack.
public static class AppHost
{
    static readonly Lazy<ContentCatalogue> catalogue = new(() =>
        ContentCatalogue.Load(Environment.GetEnvironmentVariable("CHARA_ALARM_TEST_CONTENT")
            ?? ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found")));

    public static ContentCatalogue Content => catalogue.Value;

    /// Boots the start-up screen and runs until the clock screen is live and its fade-in has finished.
    public static HeadlessHost StartOnClock(DateTime localStart, ISettingsStore? store = null, TimeZoneInfo? zone = null)
    {
        var host = Boot(localStart, store, zone);
        host.RunUntil(() => host.Game.Scenes.Active?.Name == SceneNames.Main, 10);
        host.Run(2.1);
        return host;
    }

    public static HeadlessHost Boot(DateTime localStart, ISettingsStore? store = null, TimeZoneInfo? zone = null)
    {
        var host = new HeadlessHost(localStart, zone, store);
        InWindowDialogs(host);
        AppScenes.Start(host.Game, Content);
        return host;
    }

    /// The app's own pickers, dialogs and share panel in place of the host's recording fakes, as
    /// the desktop registers them.
    public static void InWindowDialogs(HeadlessHost host)
    {
        host.Services.Add<IPickers>(new InWindowPickers(host.Game, Content));
        host.Services.Add<IShareSheet>(new InWindowShareSheet(host.Game, Content));
    }
}
