using CharaAlarm.App.Alarms;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Tray;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// The window's tray item: the next alarm in its tooltip, a menu to open the window, skip the
/// next ring, switch every alarm off or on, and quit. Its texts are worked out on the UI thread
/// every second and after every click, so a change made in the list or on the command line shows
/// in the tray at once; the host hears of it only when the texts really changed.
sealed class AlarmTrayItem : IDisposable
{
    static readonly TimeSpan Every = TimeSpan.FromSeconds(1);

    readonly Game game;
    readonly RaylibWindow window;
    readonly ITimer timer;
    volatile StatusNotifierTray? tray;
    volatile bool disposed;

    AlarmTrayItem(Game game, RaylibWindow window)
    {
        this.game = game;
        this.window = window;
        // without a tray host there is nothing to refresh: the window is not woken for it
        timer = TimeProvider.System.CreateTimer(_ => { if (tray != null && !disposed) game.UiThread.Post(Refresh); }, null, Every, Every);
    }

    public static AlarmTrayItem Start(Game game, RaylibWindow window, ILog log)
    {
        var item = new AlarmTrayItem(game, window);
        var first = item.Menu();
        // the bus is slow to answer at times: the window does not wait for it
        _ = Task.Run(async () =>
        {
            var shown = await StatusNotifierTray.StartAsync(SessionBus.FindAddress(), AppIdentity.Id, AppIdentity.Id, first,
                id => game.UiThread.Post(() => item.Clicked(id)), log).ConfigureAwait(false);
            if (item.disposed) shown?.Dispose();
            else item.tray = shown;
        });
        return item;
    }

    TrayMenu Menu()
    {
        var view = AlarmTray.For(game);
        var texts = game.Texts;
        return new TrayMenu("CharaAlarm", view.ToolTip,
        [
            new(AlarmTray.Open, texts["tray.open"]),
            new(AlarmTray.Next, view.NextLabel, Enabled: false),
            new(AlarmTray.Skip, texts["tray.skip"], view.CanSkip),
            new(AlarmTray.AllOnOff, view.AllOnOffLabel),
            new(AlarmTray.Separator, ""),
            new(AlarmTray.Quit, texts["tray.quit"]),
        ]);
    }

    void Refresh()
    {
        if (tray is { } shown && !disposed) shown.Update(Menu());
    }

    void Clicked(int id)
    {
        switch (id)
        {
            case AlarmTray.Open: window.Raise(); break;
            case AlarmTray.Quit: window.RequestClose(); break;
            default: AlarmTray.Clicked(game, id); break;
        }
        Refresh();
    }

    public void Dispose()
    {
        disposed = true;
        timer.Dispose();
        tray?.Dispose();
    }
}
