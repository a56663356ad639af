using System.Globalization;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Time;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// `chara-alarm alarm …` from a terminal or a desktop action: handed to the window running on
/// the same data folder, so it shows the change at once; without one, run here on the store and
/// the alarm timer set again.
public static class AlarmCommandMode
{
    public const string Verb = "alarm";

    public static bool IsRequested(string[] args) => args.Length > 0 && args[0] == Verb;

    /// `--data-dir DIR alarm …`, the order a user types for the window's own options, reads as
    /// `alarm … --data-dir DIR`.
    public static string[] Normalize(string[] args) =>
        args.Length >= 3 && args[0] == "--data-dir" && args[2] == Verb ? [Verb, .. args[3..], "--data-dir", args[1]] : args;

    public static int Run(string[] args, Func<string> selfExecutable)
    {
        // --data-dir may stand anywhere after "alarm"
        string? dataDirOption = null;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] != "--data-dir") { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length) return Usage(TerminalTexts.For(null).Format("cli.needs_value", "--data-dir"));
            dataDirOption = args[++i];
        }

        string dataDir;
        try { dataDir = DataFolder.Resolve(dataDirOption); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine("chara-alarm: alarm: " + TerminalTexts.For(dataDirOption).Format("cli.data_folder", e.Message));
            return 73;
        }

        // help and usage errors need no store and no window
        var reply = SingleInstance.SendCommand(dataDir, rest) is { } handed
            ? new AlarmCommand.Reply(handed.Code, handed.Output, handed.Error)
            : RunHere(rest, dataDir, dataDirOption, selfExecutable);
        Console.Out.Write(reply.Output);
        Console.Error.Write(reply.Error);
        return reply.Code;
    }

    static AlarmCommand.Reply RunHere(List<string> args, string dataDir, string? dataDirOption, Func<string> selfExecutable)
    {
        // the log stays in its file: stderr carries only the command's own line
        using var log = new FileLog(LogFolder.Resolve(dataDirOption, dataDir), stderr: TextWriter.Null);
        using var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName), log);
        var clock = new SystemClock();
        var book = new AlarmBook(store, log, clock);
        var texts = TextTables.Load(ContentLocator.Find()).For(LanguageSetting.Current(store, Environment.GetEnvironmentVariable));
        var reply = AlarmCommand.Run(args, book, clock.GetUtcNow(), clock.LocalTimeZone, texts);
        if (reply.Changed)
        {
            log.Write("alarm command: " + string.Join(" ", args));
            using var notifications = new DesktopNotificationService(store, log, clock, selfExecutable(), dataDirOption);
            Reschedule(book, notifications, store, clock, log);
        }
        return reply;
    }

    /// What the window does when the alarms change: each enabled alarm's timer set, the others' withdrawn.
    public static void Reschedule(AlarmBook book, INotificationService notifications, ISettingsStore store, TimeProvider clock, ILog log,
        DateTimeOffset? after = null) => AlarmTimers.ScheduleAll(book, notifications, store, clock, log, after);

    static int Usage(string text)
    {
        Console.Error.WriteLine("chara-alarm: alarm: " + text);
        return AlarmCommand.UsageError;
    }
}
