using CharaAlarm.App.Capture;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Capture;

/// The clock screen with a data folder of its own; the share sheet is recorded unless the test
/// wants the in-window panel.
public sealed class CaptureHost : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingShareSheet Sheet { get; } = new();
    public string Folder { get; }

    public CaptureHost(DateTime localStart, bool panel = false, float pixelScale = 0.625f)
    {
        Folder = Directory.CreateTempSubdirectory("chara-capture-").FullName;
        Host = AppHost.Boot(localStart);
        Host.Renderer.PixelScale = pixelScale;
        Host.Services.Add<IDataFiles>(new DataFiles(Folder));
        if (!panel) Host.Services.Add<IShareSheet>(Sheet);
        Host.RunUntil(() => Host.Game.Scenes.Active?.Name == "Main", 10);
        Host.Run(2.1);
    }

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name);

    public StampPanel Stamps => Host.Find("StampCanvas").GetComponent<StampPanel>()!;

    /// Clicks and runs the frame in which the background work's answer arrives.
    public void ClickAndSettle(string name)
    {
        Host.Click(name);
        Host.Frames(2);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
