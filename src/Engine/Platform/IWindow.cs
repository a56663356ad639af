namespace CharaAlarm.Engine.Platform;

/// Display settings of the app window.
public interface IWindow
{
    bool ShouldClose { get; }
    bool FullScreen { get; set; }
    /// 0 = off, 1 = every frame.
    int VSyncCount { get; set; }
    int TargetFrameRate { get; set; }
    void RequestClose();
    /// The title the desktop shows for the window (task bar, window switcher).
    string Title { get; set; }
}
