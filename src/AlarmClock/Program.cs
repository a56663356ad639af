using CharaAlarm.AlarmClock;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Camera;
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Startup;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Desktop.Time;
using CharaAlarm.Desktop.X11;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.App.Settings;

NativeEnvironment.Apply();   // before any worker allocates

// `chara-alarm alarm …`: handed to the running window, else run on the store; no window of its own
args = AlarmCommandMode.Normalize(args);
if (AlarmCommandMode.IsRequested(args)) return AlarmCommandMode.Run(args, SelfExecutable);

Options options;
try { options = Options.Parse(args); }
catch (OptionException e)
{
    var texts = TerminalTexts.For(TerminalTexts.DataDirIn(args));
    // the one line that says what is wrong, and where the options are told
    Console.Error.WriteLine("chara-alarm: " + e.For(texts));
    Console.Error.WriteLine(texts["cli.see_help"]);
    return 64;
}
if (options.Help) { Console.WriteLine(TerminalTexts.For(options.DataDir)[Options.UsageKey]); return 0; }
if (options.Version) { Console.WriteLine(AppIdentity.Command + " " + AppIdentity.Version); return 0; }
if (options.Unschedule) return Unschedule(options);
// started beside the rest: reading the profile held up the window by several milliseconds
_ = Task.Run(() => StartJitProfile(options.NotifyId != null ? "notify" : "window"));

// asked while no other thread can write to stderr (the probe silences it for a moment)
if (options.NotifyId == null) DisplayProbe.Problem();

// What needs no window is loaded on workers while the window opens (its GL set-up is the longest
// step of a start); each piece is joined where it is first needed.
var contentRoot = ContentLocator.Find();
var contentLoad = contentRoot == null ? null : Task.Run(() => LoadContent(contentRoot));
// what is said before the store is open: the language chosen in it, else the session's
var startTexts = new Lazy<TextTable>(() => TerminalTexts.For(options.DataDir, contentRoot));

string dataDir;
try { dataDir = DataFolder.Resolve(options.DataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine("chara-alarm: " + startTexts.Value.Format("cli.data_folder", e.Message));
    // the timer's notify run has no one to show a window to; a start from a menu does
    if (options.NotifyId == null)
        ShowStartMessage(startTexts.Value, "startup.data_folder", e.Message, contentRoot, options);
    return 73;
}
using var log = new FileLog(LogFolder.Resolve(options.DataDir, dataDir), echoAll: options.Verbose);

const string NoContentFolder = "the content folder (content/catalogue) was not found next to the program or above the working directory";
if (options.NotifyId != null)
{
    // the alarm must still show when the content pack is broken: it then rings with the built-in tone
    using var notifyStore = new SqliteSettingsStore(Path.Combine(dataDir, "settings.db"), log);
    var (notifyContent, contentError) = contentLoad?.GetAwaiter().GetResult() ?? (null, NoContentFolder);
    if (contentError != null) log.Write("Error : " + contentError);
    LogContentProblems(notifyContent, log);
    var notifyClock = new SystemClock();
    using var notifyPower = new CharaAlarm.Desktop.Power.LogindPower(() => Tmds.DBus.Protocol.DBusAddress.System, log);
    var notifyTexts = notifyContent?.Texts.For(CharaAlarm.App.Settings.LanguageSetting.Current(notifyStore, Environment.GetEnvironmentVariable));
    var notifyOptions = new NotifyModeOptions(
        Time: notifyClock,
        Texts: notifyTexts is null ? null : key => notifyTexts[key],
        KeepAwake: () => notifyPower.Hold("An alarm is ringing"),
        Scheduler: () => new DesktopNotificationService(notifyStore, log, notifyClock, SelfExecutable(), options.DataDir),
        WindowRuns: () => SingleInstance.IsHeld(dataDir),
        StillPending: (alarm, pendingId) =>
        {
            // a second connection: the run's own store keeps what it read at the start
            using var fresh = new SqliteSettingsStore(Path.Combine(dataDir, "settings.db"), log);
            return PendingNotificationStore.Read(fresh, log, alarm)?.Id == pendingId;
        },
        // the alarm that rang sets its own next ring from the list (its days, its skip); the
        // entry of a version with one timer sets every alarm's
        RearmAlarms: (alarmId, after) =>
        {
            using var scheduler = new DesktopNotificationService(notifyStore, log, notifyClock, SelfExecutable(), options.DataDir);
            var book = new CharaAlarm.App.Alarms.AlarmBook(notifyStore, log, notifyClock);
            if (alarmId is int id) AlarmTimers.ScheduleOne(book, id, scheduler, notifyStore, notifyClock, log, after);
            else AlarmTimers.ScheduleAll(book, scheduler, notifyStore, notifyClock, log, after);
        },
        // two alarms of one minute: two timers, one ring
        ClaimRing: due => RingClaim.TryTake(dataDir, due, log),
        OpenApp: () => AppWindowOpener.Open(SelfExecutable(), options.DataDir, new ProcessCommandRunner(), Environment.GetEnvironmentVariable, log));
    // the run starts ahead of its second: the check of the minute is made warm before the ring needs it
    RingClaim.Prepare(dataDir, log);
    // a clip the catalogue cannot name (or no catalogue at all) still rings, with the built-in tone
    return NotifyMode.Run(args, notifyStore, log, name => notifyContent?.FindClipByName(name) ?? BuiltInTone.File(UserFolders.Runtime()),
        IconTheme.ForNotification(notifyContent != null ? notifyContent.Path(notifyContent.AppIcon) : null), notifyOptions);
}
if (contentLoad == null) return CannotStart(NoContentFolder, log, options, startTexts.Value, contentRoot);

// One window per data folder: a second start brings the first to the front and writes nothing.
// The claim is made on a worker while the window opens hidden (the GL set-up is the longest step
// of a start); what the window and the fonts log waits until the claim is ours, and a start that
// hands over only closes the window again.
var claim = Task.Run(() =>
{
    var outcome = SingleInstance.Claim(dataDir, out var held, out var problem);
    Task<SqliteSettingsStore?>? open = null;
    if (outcome == SingleInstance.Outcome.First)
    {
        // the folder is ours alone now: what an interrupted write left can go
        InterruptedWrites.Remove(dataDir, log);
        // the store only once the claim is ours and the content pack is usable (a failed start writes no settings)
        open = contentLoad.ContinueWith(t => t.Result.Content == null ? null
            : new SqliteSettingsStore(Path.Combine(dataDir, "settings.db"), log));
    }
    return (Outcome: outcome, Instance: held, Problem: problem, Store: open);
});
var windowLog = new HeldLog();
var textLoad = Task.Run(() => new SkiaTextRasterizer(Path.Combine(contentRoot!, "fonts"), windowLog));

RaylibWindow? openedWindow = null;
string? windowError = null;
// hidden until the content pack is known to be usable: a broken one shows only the message window
try { openedWindow = new RaylibWindow(options.WindowSize.Width, options.WindowSize.Height, AppIdentity.Name, log: windowLog, hidden: true, windowClass: AppIdentity.Id); }
catch (InvalidOperationException e) { windowError = e.Message; }

var claimed = claim.GetAwaiter().GetResult();
if (claimed.Outcome != SingleInstance.Outcome.First)
{
    windowLog.Drop();
    openedWindow?.Dispose();
    textLoad.GetAwaiter().GetResult().Dispose();
    Console.Error.WriteLine("chara-alarm: " + startTexts.Value.Format(
        claimed.Outcome == SingleInstance.Outcome.HandedOver ? "cli.already_running" : "cli.not_answering", dataDir));
    return claimed.Outcome == SingleInstance.Outcome.HandedOver ? 0 : 75;
}
windowLog.Pass(log);
using var instanceClaim = claimed.Instance;
var instance = claimed.Instance;
if (claimed.Problem != null) log.Write(claimed.Problem);
var storeOpen = claimed.Store!;

if (openedWindow is not { } window)
{
    log.Write("Error : " + windowError);
    storeOpen.GetAwaiter().GetResult()?.Dispose();
    textLoad.GetAwaiter().GetResult().Dispose();
    return 3;
}
var loaded = contentLoad.GetAwaiter().GetResult();
if (loaded.Content is not { } content)
{
    window.Dispose();
    textLoad.GetAwaiter().GetResult().Dispose();
    return CannotStart(loaded.Error!, log, options, startTexts.Value, contentRoot);
}
using var store = storeOpen.GetAwaiter().GetResult()!;
using (window)
{
    window.Show();
    // checked in the background while the window opened
    LogContentProblems(content, log);
    var renderer = new RaylibRenderer(window, new System.Numerics.Vector2(720, 1280), log);
    var input = new RaylibInput(window, renderer);
    using var audio = new RaylibAudio(log);
    // without a sound device the ring goes to the desktop's own player
    var alarmAudio = new FallbackAudio(audio, () => audio.IsLive, log, lookNow: false);
    using var text = textLoad.GetAwaiter().GetResult();
    // the long-run benchmark lives through days within an hour (CHARA_ALARM_CLOCK_SPEED)
    var clock = FastClock.FromEnvironment(new SystemClock(), Environment.GetEnvironmentVariable);
    // an alarm that earlier reached the user neither as sound nor as notification says so now;
    // its words stay kept until they are on screen (no notification server yet, or a quit
    // before one came, leaves them for the next start)
    var missed = PendingNotificationStore.PeekMissed(store, log);

    var services = new GameServices
    {
        Time = clock, Renderer = renderer, Text = text, Audio = alarmAudio, Input = input,
        Window = window, Settings = store, Log = log,
    };
    if (options.FullScreen) window.FullScreen = true;
    var game = new Game(services);
    // benchmarks ask for a synthetic camera at a rate (0: one that never delivers a picture)
    var syntheticFps = int.TryParse(Environment.GetEnvironmentVariable("CHARA_ALARM_SYNTHETIC_CAMERA"), out var sf) ? sf : (int?)null;
    using var platform = DesktopServices.Register(services, new DesktopNeeds(game, content, window, renderer, alarmAudio, store, log, clock,
        dataDir, options.DataDir, SelfExecutable(), options.CameraAngle ?? FlashCapCameraDevices.DefaultVerticalViewAngle,
        options.SyntheticCamera, syntheticFps));
    game.UiThread.Posted += window.Wake;
    if (missed is not null)
        _ = Task.Run(async () =>
        {
            if (await NotifyMode.ShowKeptMissed(missed, log, content.Path(content.AppIcon), new NotifyModeOptions()))
                game.UiThread.Post(() => PendingNotificationStore.ClearMissed(store, missed, log));
        });
    foreach (var language in DisplayLanguage.All)
        content.Texts.For(language).MissingKey = key => log.Write("texts: no text for \"" + key + "\" in any table");
    // before the app applies the alarm: a timer whose program is gone is set again, and an alarm
    // it could not ring is told
    var missedDue = (services.Get<INotificationService>() as DesktopNotificationService)?.CheckProgram();
    AppScenes.Start(game, content, Environment.GetEnvironmentVariable);
    // the next alarm in the desktop's tray, where a tray host runs
    using var trayItem = AlarmTrayItem.Start(game, window, log);
    if (missedDue is { } due)
    {
        var notice = game.Texts.Format("notify.program_missing", TimeZoneInfo.ConvertTime(due, clock.LocalTimeZone).ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        var icon = IconTheme.ForNotification(content.Path(content.AppIcon));
        _ = Task.Run(() => NotifyMode.ShowNotice(AppIdentity.Name, notice, icon, log));
    }
    IFrameDriver driver = options.Screenshot != null || options.QuitAfter != null ? new TimedExit(game, window, options, log) : game;
    if (instance != null)
    {
        driver = new HandOverDriver(driver, window, instance, log);
        instance.Commands = commandArgs => RunHandedCommand(game, commandArgs);
        instance.RaiseRequested += window.Wake;
    }
    // logout, shutdown and kill end the app as Ctrl+Q does: alarm set again, store and lock let go
    using var quitOnSignal = QuitOnSignals.Register(window.RequestClose, log);
    // whatever ends the loop, the quit hooks run (they apply the alarm again for the next ring)
    // what the first picture need not wait for: a 512 px icon (the taskbar gets it a frame later)
    // and the sound device (opening it, or finding none, took tens of milliseconds)
    void FirstFrameShown()
    {
        window.SetIcon(content.Path(content.AppIcon));
        alarmAudio.LookForDevice();
    }
    try { DesktopLoop.Run(driver, window, audio, rest: renderer.Rest, firstFrameShown: FirstFrameShown); }
    catch (Exception e) { log.Write("Error : " + e); }
    finally { game.Shutdown(); alarmAudio.StopAll(); }
}
return 0;

// The methods the previous start compiled are compiled again on spare cores while this one starts
// (the profile is rewritten at every exit). Without a cache folder the start is as slow as without.
static void StartJitProfile(string name)
{
    var folder = Path.Combine(UserFolders.Cache(), DataFolder.AppFolderName);
    try
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(name + ".jitprofile");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
}

// Withdraws the scheduled alarm of the data folder (its timer units or at job and the pending
// entry), as an uninstall does; a data folder that was never used stays uncreated.
static int Unschedule(Options options)
{
    var dataDir = DataFolder.Locate(options.DataDir);
    var settings = Path.Combine(dataDir, "settings.db");
    if (!File.Exists(settings)) { Console.WriteLine("chara-alarm: " + TerminalTexts.For(options.DataDir).Format("cli.nothing_scheduled", dataDir)); return 0; }
    using var log = new FileLog(LogFolder.Resolve(options.DataDir, dataDir));
    using var store = new SqliteSettingsStore(settings, log);
    using var service = new DesktopNotificationService(store, log, new SystemClock(), SelfExecutable(), options.DataDir);
    service.CancelAll();
    Console.WriteLine("chara-alarm: " + TerminalTexts.For(options.DataDir).Format("cli.withdrawn", dataDir));
    return 0;
}

// The catalogue, or why it cannot be used.
static (ContentCatalogue? Content, string? Error) LoadContent(string root)
{
    // the content check's findings are kept beside the compiled-methods profile
    var checkCache = Path.Combine(UserFolders.Cache(), DataFolder.AppFolderName, "content-check.txt");
    try { return (ContentCatalogue.Load(root, UserFolders.Runtime(), checkCache), null); }
    catch (CatalogueException e) { return (null, "content pack: " + e.Message); }
}

// started from a menu, a line on stderr is seen by nobody: show it in a window too
static int CannotStart(string error, FileLog log, Options options, TextTable texts, string? contentRoot)
{
    log.Write("Error : " + error);
    // what went wrong is the log's own (English) line; the window words the rest
    ShowStartMessage(texts, "startup.see_log", char.ToUpperInvariant(error[0]) + error[1..], contentRoot, options, log.FilePath);
    return 2;
}

// The message window draws with Raylib's own font loader: the bundled font when the content
// folder has it, else a system font that has Japanese and Chinese glyphs; with neither, the
// English texts, which every font can draw.
static void ShowStartMessage(TextTable texts, string key, string detail, string? contentRoot, Options options, string? logPath = null)
{
    string? font = contentRoot != null ? Path.Combine(contentRoot, "fonts", SkiaTextRasterizer.RegularFileName) : null;
    if (font == null || !File.Exists(font)) font = StartupMessageWindow.CjkSystemFont();
    if (font == null && texts.Language != DisplayLanguage.English.Code) texts = TextTables.Load(contentRoot).For(DisplayLanguage.English);
    var message = logPath != null ? texts.Format(key, detail, logPath) : texts.Format(key, detail);
    StartupMessageWindow.Show("CharaAlarm", texts["startup.heading"], message,
        options.Screenshot, options.Screenshot?.After + 0.5 ?? options.QuitAfter, texts["startup.close_hint"], font);
}

// A command line handed over by `chara-alarm alarm …`: run on the UI thread, answered from there.
static SingleInstance.CommandReply RunHandedCommand(Game game, string[] args)
{
    var done = new TaskCompletionSource<SingleInstance.CommandReply>(TaskCreationOptions.RunContinuationsAsynchronously);
    game.UiThread.Post(() =>
    {
        try
        {
            var reply = CharaAlarm.App.Alarms.AlarmCommandHandler.Run(game, args);
            done.SetResult(new SingleInstance.CommandReply(reply.Code, reply.Output, reply.Error));
        }
        catch (Exception e) { done.SetException(e); }
    });
    try
    {
        if (done.Task.Wait(TimeSpan.FromSeconds(10))) return done.Task.Result;
    }
    catch (AggregateException e)
    {
        game.Log.Write("Error : alarm command: " + e.InnerException?.Message);
        return new SingleInstance.CommandReply(70, "", "chara-alarm: alarm: " + game.Texts.Format("cli.alarm.window_failed", e.InnerException?.Message) + "\n");
    }
    return new SingleInstance.CommandReply(75, "", "chara-alarm: alarm: " + game.Texts["cli.alarm.window_late"] + "\n");
}

// The program the alarm timer starts later: the app's own launcher next to it, also when this
// run was started as `dotnet chara-alarm.dll` (then the process is the dotnet host itself).
static string SelfExecutable()
{
    // an installed app's timers start its stable launcher, which outlives an upgrade
    if (InstalledLauncher.Find(AppContext.BaseDirectory) is { } installed)
        return installed;
    var launcher = Path.Combine(AppContext.BaseDirectory, "chara-alarm");
    return File.Exists(launcher) ? launcher : Environment.ProcessPath ?? launcher;
}

// Pictures and clips that cannot be used: the app starts all the same (placeholders, other clips).
static void LogContentProblems(ContentCatalogue? content, ILog log)
{
    foreach (var problem in content?.Problems ?? [])
        log.Write("Error : content pack: " + problem);
}

