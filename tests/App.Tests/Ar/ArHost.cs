using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Ar;

/// The camera screen on the headless host, straight after its fade-in.
sealed class ArHost
{
    public HeadlessHost Host { get; }

    ArHost(HeadlessHost host) => Host = host;

    public static ArHost Start(params string[] cameras) => StartIn(null, cameras);

    /// `language`: the display language chosen in the settings (null: none chosen).
    public static ArHost StartIn(string? language, params string[] cameras)
    {
        var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0));
        if (language != null)
            host.Game.Texts = AppHost.Content.Texts.For(CharaAlarm.App.Content.DisplayLanguage.Find(language)!);
        AppHost.InWindowDialogs(host);
        foreach (var c in cameras) host.Cameras.List.Add(new CameraDeviceInfo(c, "/dev/" + c));
        AppScenes.Register(host.Game, AppHost.Content);
        host.Game.Scenes.Boot(SceneNames.Camera);
        host.Run(1.1);
        return new ArHost(host);
    }

    public Scene Scene => Host.Scene;
    public Camera Camera => Camera.Main(Scene)!;
    public RaycastAR Placement => Scene.FindObjectOfType<RaycastAR>()!;
    public WebCam WebCam => Scene.FindObjectOfType<WebCam>()!;

    /// The characters standing (copies of the templates at the scene's root).
    public List<SceneObject> Placed => Scene.Roots.Where(r => r.Name.StartsWith("ARChara") && r.GetComponent<ARTargetCamera>() != null).ToList();

    /// Chooses a character in the chooser, which arms placement.
    public void Arm(int character = 0)
    {
        Host.Click("CharacterButton");
        Host.Run(0.4);
        Host.Click("CharaIcon" + character);
        Host.Click("SelectCharaButton");
    }

    /// Canvas point where a floor point appears.
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
