using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Alarms;

/// A command line handed to the running window: run on the UI thread against the window's own
/// store, and the clock screen (list, countdown, schedule) brought up to date at once.
public static class AlarmCommandHandler
{
    public static AlarmCommand.Reply Run(Game game, IReadOnlyList<string> args)
    {
        var list = game.Scenes.Active?.Find("AlarmList")?.GetComponent<AlarmListScript>();
        // on another screen the clock screen reads the store again when it comes back
        var book = list?.Settings?.Alarms ?? new AlarmBook(game.Settings, game.Log, game.Clock.Provider);
        var reply = AlarmCommand.Run(args, book, game.Clock.Provider.GetUtcNow(), game.Clock.Provider.LocalTimeZone, game.Texts);
        if (reply.Changed)
        {
            game.Log.Write("alarm command: " + string.Join(" ", args));
            list?.Changed();
            game.MarkDirty();
        }
        return reply;
    }
}
