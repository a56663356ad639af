using CharaAlarm.AlarmClock;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Camera;
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Startup;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Desktop.Time;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

Options options;
try { options = Options.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("chara-alarm: " + e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 64;
}
if (options.Help) { Console.WriteLine(Options.Usage); return 0; }

string dataDir;
try { dataDir = DataFolder.Resolve(options.DataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine("chara-alarm: cannot use the data folder: " + e.Message);
    // the timer's notify run has no one to show a window to; a start from a menu does
    if (options.NotifyId == null)
        StartupMessageWindow.Show("CharaAlarm", "CharaAlarm cannot start", "The data folder cannot be used: " + e.Message,
            options.Screenshot, options.Screenshot?.After + 0.5 ?? options.QuitAfter);
    return 73;
}
using var log = new FileLog(dataDir);

var contentRoot = ContentLocator.Find();
ContentCatalogue? content = null;
string? contentError = contentRoot == null
    ? "the content folder (content/catalogue) was not found next to the program or above the working directory"
    : null;
if (contentRoot != null)
{
    try { content = ContentCatalogue.Load(contentRoot); }
    catch (CatalogueException e) { contentError = "content pack: " + e.Message; }
}
if (options.NotifyId != null)
{
    // the alarm must still show when the content pack is broken: it then rings with the built-in tone
    using var notifyStore = new SqliteSettingsStore(Path.Combine(dataDir, "settings.db"), log);
    if (contentError != null) log.Write("Error : " + contentError);
    LogContentProblems(content, log);
    var notifyClock = new SystemClock();
    var notifyOptions = new NotifyModeOptions(
        Time: notifyClock,
        Scheduler: () => new DesktopNotificationService(notifyStore, log, notifyClock, SelfExecutable(), options.DataDir),
        OpenApp: () => AppWindowOpener.Open(SelfExecutable(), options.DataDir, new ProcessCommandRunner(), Environment.GetEnvironmentVariable, log));
    // a clip the catalogue cannot name (or no catalogue at all) still rings, with the built-in tone
    return NotifyMode.Run(args, notifyStore, log, name => content?.FindClipByName(name) ?? BuiltInTone.File(),
        content != null ? content.Path(content.AppIcon) : null, notifyOptions);
}
if (content == null)
{
    // started from a menu, a line on stderr is seen by nobody: show it in a window too
    log.Write("Error : " + contentError);
    StartupMessageWindow.Show("CharaAlarm", "CharaAlarm cannot start",
        char.ToUpperInvariant(contentError![0]) + contentError[1..] + "\n\nThe log is " + log.FilePath + ".",
        options.Screenshot, options.Screenshot?.After + 0.5 ?? options.QuitAfter);
    return 2;
}

// One window per data folder: a second start brings the first to the front and writes nothing.
var claimed = SingleInstance.Claim(dataDir, out var instance, out var instanceProblem);
if (claimed != SingleInstance.Outcome.First)
{
    Console.Error.WriteLine(claimed == SingleInstance.Outcome.HandedOver
        ? $"chara-alarm: already running with the data folder {dataDir}; brought its window to the front"
        : $"chara-alarm: already running with the data folder {dataDir} (it does not answer); close it first");
    return claimed == SingleInstance.Outcome.HandedOver ? 0 : 75;
}
using var instanceClaim = instance;
if (instanceProblem != null) log.Write(instanceProblem);

using var store = new SqliteSettingsStore(Path.Combine(dataDir, "settings.db"), log);

RaylibWindow window;
try { window = new RaylibWindow(options.WindowSize.Width, options.WindowSize.Height, "CharaAlarm", content.Path(content.AppIcon), log); }
catch (InvalidOperationException e)
{
    log.Write("Error : " + e.Message);
    return 3;
}
using (window)
{
    // checked in the background while the window opened
    LogContentProblems(content, log);
    var renderer = new RaylibRenderer(window, new System.Numerics.Vector2(720, 1280), log);
    var input = new RaylibInput(window, renderer);
    using var audio = new RaylibAudio(log);
    // without a sound device the ring goes to the desktop's own player
    var alarmAudio = new FallbackAudio(audio, () => audio.IsLive, log);
    using var text = new SkiaTextRasterizer(Path.Combine(content.ContentRoot, "fonts"), log);
    var clock = new SystemClock();
    using var notifications = new DesktopNotificationService(store, log, clock,
        SelfExecutable(), options.DataDir);

    var services = new GameServices
    {
        Time = clock, Renderer = renderer, Text = text, Audio = alarmAudio, Input = input,
        Window = window, Settings = store, Log = log,
    };
    services.Add<INotificationService>(notifications);
    services.Add<IAlarmSound>(alarmAudio);
    services.Add<ISystemBars>(new NoSystemBars());
    services.Add<IPhotoStorage>(new CharaAlarm.Desktop.Photos.DesktopPhotoStorage(dataDir));
    if (options.FullScreen) window.FullScreen = true;

    // the camera screen: its 3D world, the webcam (or a synthetic one) and the mouse as gyroscope
    using var world = new RaylibWorldRenderer(renderer, log);
    services.Add<IWorldRenderer>(world);
    float cameraAngle = options.CameraAngle ?? FlashCapCameraDevices.DefaultVerticalViewAngle;
    // benchmarks ask for a synthetic camera at a rate (0: one that never delivers a picture)
    var syntheticFps = int.TryParse(Environment.GetEnvironmentVariable("CHARA_ALARM_SYNTHETIC_CAMERA"), out var sf) ? sf : (int?)null;
    services.Add<ICameraDevices>(options.SyntheticCamera || syntheticFps != null
        ? new SyntheticCameraDevices(cameraAngle, syntheticFps ?? 30)
        : new FlashCapCameraDevices(cameraAngle, log));
    services.Add<IAttitudeSource>(new CharaAlarm.Engine.World.DragAttitude());

    var pictures = new SkiaPictureFiles();
    services.Add<IPictureFiles>(pictures);

    var game = new Game(services);
    AddSharing(services, game, window, renderer, dataDir, log);
    services.Add<IGalleryPicker>(new DesktopGalleryPicker(game.UiThread, pictures, log));
    AppScenes.Start(game, content);
    IFrameDriver driver = options.Screenshot != null || options.QuitAfter != null ? new TimedExit(game, window, options, log) : game;
    if (instance != null)
    {
        driver = new HandOverDriver(driver, window, instance, log);
        instance.RaiseRequested += window.Wake;
    }
    // whatever ends the loop, the quit hooks run (they apply the alarm again for the next ring)
    try { DesktopLoop.Run(driver, window, audio); }
    catch (Exception e) { log.Write("Error : " + e); }
    finally { game.Shutdown(); alarmAudio.StopAll(); }
}
return 0;

// Files, captures and the desktop's ways of sharing; answers from other threads wake the loop.
static void AddSharing(GameServices services, Game game, RaylibWindow window, RaylibRenderer renderer, string dataDir, ILog log)
{
    services.Add<IDataFiles>(new DataFiles(dataDir));
    services.Add<ICanvasCapture>(new RaylibCanvasCapture(renderer.CanvasSize, log));
    services.Add<IScreenCapture>(new RaylibScreenCapture(window, dataDir, log));
    services.Add<IShareActions>(new DesktopShareActions(new ProcessToolRunner(), new DBusPortals(), ShareSession.FromEnvironment(),
        game.UiThread.Post, log, RaylibTextClipboard.Set));
    game.UiThread.Posted += window.Wake;
}

// The program the alarm timer starts later: the app's own launcher next to it, also when this
// run was started as `dotnet chara-alarm.dll` (then the process is the dotnet host itself).
static string SelfExecutable()
{
    var launcher = Path.Combine(AppContext.BaseDirectory, "chara-alarm");
    return File.Exists(launcher) ? launcher : Environment.ProcessPath ?? launcher;
}

// Pictures and clips that cannot be used: the app starts all the same (placeholders, other clips).
static void LogContentProblems(ContentCatalogue? content, ILog log)
{
    foreach (var problem in content?.Problems ?? [])
        log.Write("Error : content pack: " + problem);
}
