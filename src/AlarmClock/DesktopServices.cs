using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Camera;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Photos;
using CharaAlarm.Desktop.Power;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;

namespace CharaAlarm.AlarmClock;

/// The desktop's implementation of every platform service the app looks up, in one list (the
/// frame's own backends — renderer, text, audio, input, window, store, log — are GameServices'
/// required members and set where the start-up builds them). The headless host registers a fake
/// for each of these; a test holds the three lists together.
public static class DesktopServices
{
    public static readonly IReadOnlyList<ServiceEntry> All =
    [
        ServiceEntry.Of<INotificationService>((n, _) =>
            new DesktopNotificationService(n.Store, n.Log, n.Clock, n.SelfExecutable, n.DataDirOption)
            {
                ProgramIsInstalled = Desktop.Installation.InstalledLauncher.Find(AppContext.BaseDirectory) != null,
            }),
        ServiceEntry.Of<IAlarmSound>((n, _) => n.AlarmAudio),
        ServiceEntry.Of<ISystemBars>((_, _) => new NoSystemBars()),
        ServiceEntry.Of<IPhotoStorage>((n, _) => new DesktopPhotoStorage(n.DataDir)),
        // the camera screen: its 3D world, the webcam (or a synthetic one) and the mouse as gyroscope
        ServiceEntry.Of<IWorldRenderer>((n, _) => new RaylibWorldRenderer(n.Renderer, n.Log)),
        ServiceEntry.Of<ICameraDevices>((n, _) => n.SyntheticCamera || n.SyntheticCameraFps != null
            ? new SyntheticCameraDevices(n.CameraAngle, n.SyntheticCameraFps ?? 30)
            : new FlashCapCameraDevices(n.CameraAngle, n.Log)),
        ServiceEntry.Of<IAttitudeSource>((_, _) => new DragAttitude()),
        ServiceEntry.Of<IPictureFiles>((_, _) => new SkiaPictureFiles()),
        ServiceEntry.Of<IGalleryPicker>((n, s) => new DesktopGalleryPicker(n.Game.UiThread, s.Get<IPictureFiles>()!, n.Log, () => n.Game.Texts)),
        // drawn in the window by the app itself: the desktop has no native ones to offer
        ServiceEntry.Of<IPickers>((n, _) => new InWindowPickers(n.Game, n.Content)),
        ServiceEntry.Of<IShareSheet>((n, _) => new InWindowShareSheet(n.Game, n.Content)),
        // files, captures and the desktop's ways of sharing; answers from other threads wake the loop
        ServiceEntry.Of<IDataFiles>((n, _) => new DataFiles(n.DataDir)),
        ServiceEntry.Of<ICanvasCapture>((n, _) => new RaylibCanvasCapture(n.Renderer.CanvasSize, n.Log)),
        ServiceEntry.Of<IScreenCapture>((n, _) => new RaylibScreenCapture(n.Window, n.DataDir, n.Log)),
        ServiceEntry.Of<IShareActions>((n, _) => new DesktopShareActions(new ProcessToolRunner(), new DBusPortals(),
            ShareSession.FromEnvironment(), n.Game.UiThread.Post, n.Log, RaylibTextClipboard.Set) { Texts = () => n.Game.Texts }),
        // logind on the system bus: awake while an alarm rings, and told when the machine resumes
        ServiceEntry.Of<ISleepInhibitor>((n, _) => new LogindPower(() => Tmds.DBus.Protocol.DBusAddress.System, n.Log)),
    ];

    /// Makes and registers every service in list order; disposing the result releases the ones
    /// that hold something (the session bus, GPU buffers), last made first.
    public static IDisposable Register(GameServices services, DesktopNeeds needs)
    {
        var held = new Stack<IDisposable>();
        foreach (var entry in All)
        {
            var made = entry.Make(needs, services);
            services.Add(entry.Service, made);
            if (made is IDisposable d && !ReferenceEquals(made, needs.AlarmAudio)) held.Push(d);
        }
        return new Held(held);
    }

    sealed class Held(Stack<IDisposable> held) : IDisposable
    {
        public void Dispose()
        {
            while (held.TryPop(out var d)) d.Dispose();
        }
    }
}
