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
sealed class ClickCount(bool busy) : ISceneBuilder
{
    public int EstimatedSteps => 1;

    public IEnumerator Build(Scene scene)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var b = scene.CreateUi("button", canvas.Transform);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 1000), Vector2.Zero);
        b.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f, 1);
        int clicks = 0;
        b.AddComponent<Button>().AddListener(() => Say("click", (++clicks).ToString()));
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
        game.Scenes.Register("Clicks", () => new ClickCount(busy));
        game.Scenes.Boot("Clicks");
        using var quit = new Timer(_ => window.RequestClose(), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        Say("ready", "1");
        DesktopLoop.Run(game, window, audio);
        Say("frames", game.DrawnFrames.ToString());
        return 0;
    }

    static void Say(string key, string value)
    {
        Console.WriteLine($"{key}={value}");
        Console.Out.Flush();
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
