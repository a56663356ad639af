using CharaAlarm.Desktop.Audio;
using System.Collections;
using System.Numerics;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.RaylibProbe;

/// The engine on the real window with one button filling the middle of the canvas; every click
/// it gets is reported as click=N. Busy: a bar moves all the time, so every frame is drawn.
/// Typed characters are reported as typed=C, and a line "post" on stdin posts work to the UI thread
/// from another thread (posted=N). Each answer is followed by how the loop's last wait for events
/// before it ended (NAME_wait=Event, Wake or Timeout): the proof that a resting loop woke for it.
sealed class ClickCount(bool busy, RaylibWindow window) : ISceneBuilder
{
    public int EstimatedSteps => 1;

    public IEnumerator Build(Scene scene)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var b = scene.CreateUi("button", canvas.Transform);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 1000), Vector2.Zero);
        b.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f, 1);
        int clicks = 0;
        b.AddComponent<Button>().AddListener(() => Answer(window, "click", (++clicks).ToString()));
        b.AddComponent<TypedEcho>().Window = window;
        if (busy)
        {
            var bar = scene.CreateUi("bar", canvas.Transform);
            // below the button, so it never takes a click meant for it
            bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(80, 40), new Vector2(0, 60));
            bar.AddComponent<Image>().Color = new Color(1, 0.8f, 0.2f, 1);
            bar.AddComponent<Mover>();
        }
        yield break;
    }

    public static int Run(RaylibWindow window, RaylibRenderer renderer, RaylibInput input, RaylibAudio audio, double seconds, bool busy)
    {
        var services = new GameServices
        {
            Time = TimeProvider.System, Renderer = renderer, Text = new FakeTextRasterizer(), Audio = audio, Input = input,
            Window = window, Settings = new MemorySettingsStore(), Log = new RecordingLog(),
        };
        var game = new Game(services);
        game.Scenes.Register("Clicks", () => new ClickCount(busy, window));
        game.UiThread.Posted += window.Wake;
        int posts = 0;
        new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
                if (line == "post")
                {
                    int n = Interlocked.Increment(ref posts);
                    game.UiThread.Post(() => Answer(window, "posted", n.ToString()));
                }
        }) { IsBackground = true }.Start();
        game.Scenes.Boot("Clicks");
        using var quit = new Timer(_ => window.RequestClose(), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        Say("ready", "1");
        DesktopLoop.Run(game, window, audio, rest: renderer.Rest);
        Say("frames", game.DrawnFrames.ToString());
        return 0;
    }

    static void Answer(RaylibWindow window, string key, string value)
    {
        Say(key, value);
        Say(key + "_wait", window.LastWaitEnd?.ToString() ?? "none");
    }

    static void Say(string key, string value)
    {
        Console.WriteLine($"{key}={value}");
        Console.Out.Flush();
    }

    sealed class TypedEcho : Component
    {
        public RaylibWindow? Window;
        protected override void Update()
        {
            foreach (var c in Game.Input.Typed) Answer(Window!, "typed", c.ToString());
        }
    }

    /// Slides up and down for ever, keeping the loop at its frame rate.
    sealed class Mover : Component
    {
        IDisposable? hold;
        protected override void Start() => hold = Game.HoldContinuousFrames();
        protected override void Update()
        {
            var t = (float)Game.Clock.Time;
            var p = SceneObject.RectTransform.LocalPosition;
            SceneObject.RectTransform.LocalPosition = p with { X = 300 * MathF.Sin(t * 3) };
            SceneObject.MarkVisualDirty();
        }
        protected override void OnDestroy() => hold?.Dispose();
    }
}
