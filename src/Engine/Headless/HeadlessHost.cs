using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Headless;

/// The real frame loop with a null renderer, a manual clock, scripted input and recording fakes.
/// Each frame advances the clock by FrameTime.
public sealed class HeadlessHost
{
    /// renderer and text: real backends in place of the null ones (the benchmarks measure with them).
    public HeadlessHost(DateTime localStart, TimeZoneInfo? zone = null, ISettingsStore? store = null, int seed = 1234,
        IRenderer? renderer = null, ITextRasterizer? text = null)
    {
        Time = new ManualTimeProvider(localStart, zone);
        Audio = new RecordingAudio(Time);
        Store = store ?? new MemorySettingsStore();
        Services = new GameServices
        {
            Time = Time, Renderer = renderer ?? Renderer, Text = text ?? TextRasterizer, Audio = Audio, Input = Input,
            Window = Window, Settings = Store, Log = Log, RandomSeed = seed,
        };
        // a fake for every platform service the desktop registers (a test replaces one with Add)
        Services.Add<INotificationService>(Notifications);
        Services.Add<IAlarmSound>(AlarmSound);
        Services.Add<ISystemBars>(new NoSystemBars());
        Services.Add<IPhotoStorage>(Photos);
        Services.Add<IWorldRenderer>(WorldRenderer);
        Services.Add<ICameraDevices>(Cameras);
        Services.Add<IAttitudeSource>(Attitude);
        Services.Add<IPictureFiles>(Pictures);
        Services.Add<IGalleryPicker>(Gallery);
        Services.Add<IPickers>(Pickers);
        Services.Add<IShareSheet>(ShareSheet);
        Services.Add<IDataFiles>(DataFiles);
        Services.Add<ICanvasCapture>(Capture);
        Services.Add<IScreenCapture>(ScreenCapture);
        Services.Add<IShareActions>(Share);
        Services.Add<ISleepInhibitor>(Power);
        Game = new Game(Services);
        // background work runs inside the frame that asked for it; its answer comes a frame later
        Game.UiThread.Inline = true;
        Share.UiThread = Game.UiThread;
    }

    public ManualTimeProvider Time { get; }
    public NullRenderer Renderer { get; } = new();
    public FakeTextRasterizer TextRasterizer { get; } = new();
    public RecordingAudio Audio { get; }
    public ScriptedInput Input { get; } = new();
    public NullWindow Window { get; } = new();
    public ISettingsStore Store { get; }
    public RecordingLog Log { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    public RecordingSleepInhibitor Power { get; } = new();
    public FakeAlarmSound AlarmSound { get; } = new();
    public MemoryPhotoStorage Photos { get; } = new();
    public MemoryPictureFiles Pictures { get; } = new();
    public ScriptedGalleryPicker Gallery { get; } = new();
    public RecordingPickers Pickers { get; } = new();
    public RecordingShareSheet ShareSheet { get; } = new();
    public MemoryDataFiles DataFiles { get; } = new();
    public RecordingShareActions Share { get; } = new();
    public FakeCanvasCapture Capture { get; } = new();
    public RecordingScreenCapture ScreenCapture { get; } = new();
    public NullWorldRenderer WorldRenderer { get; } = new();
    public FakeCameraDevices Cameras { get; } = new();
    public World.DragAttitude Attitude { get; } = new();
    public GameServices Services { get; }
    public Game Game { get; }
    public TimeSpan FrameTime { get; set; } = TimeSpan.FromSeconds(1.0 / 60);
    public Scene Scene => Game.Scene;

    /// Runs n frames; the clock advances before each frame after the first.
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            if (Game.Clock.FrameCount > 0) Time.Advance(FrameTime);
            Game.Step();
        }
    }

    /// Runs frames until `seconds` of time have passed.
    public void Run(double seconds)
    {
        var n = (int)Math.Ceiling(seconds / FrameTime.TotalSeconds);
        Frames(Math.Max(1, n));
    }

    /// Runs frames until the condition holds; fails after `maxSeconds`.
    public void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var limit = (int)Math.Ceiling(maxSeconds / FrameTime.TotalSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frames();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxSeconds} s");
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new KeyNotFoundException($"no object named \"{name}\"");

    /// Presses and releases the pointer over the centre of the named control, as a user would:
    /// whatever lies on top (a touch guard) gets the touch.
    public void Click(string name)
    {
        var o = Find(name);
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform.GetWorldCorners(c);
        ClickAt((c[0] + c[2]) / 2);
    }

    public void ClickAt(Vector2 canvasPoint)
    {
        Input.Press(canvasPoint);
        Frames();
        Input.Release();
        Frames();
    }

    public void PressKey(Key k)
    {
        Input.Key(k);
        Frames();
    }

    public string TextOf(string name) => Find(name).GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"\"{name}\" has no text");
}
