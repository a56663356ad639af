using CharaAlarm.App.Content;
using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// What the desktop services are made from: the game and the pieces the start-up built first.
/// DataDirOption is the --data-dir as given (null: the default folder), which the alarm timer
/// passes on to the notify run.
public sealed record DesktopNeeds(
    Game Game,
    ContentCatalogue Content,
    RaylibWindow Window,
    RaylibRenderer Renderer,
    FallbackAudio AlarmAudio,
    ISettingsStore Store,
    ILog Log,
    TimeProvider Clock,
    string DataDir,
    string? DataDirOption,
    string SelfExecutable,
    float CameraAngle,
    bool SyntheticCamera,
    int? SyntheticCameraFps);
