/*
 * Holds window settings as plain values with no real window behind them; once RequestClose runs,
 * ShouldClose stays true.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

public sealed class NullWindow : IWindow
{
    public bool ShouldClose { get; private set; }
    public bool FullScreen { get; set; }
    public int VSyncCount { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public void RequestClose() => ShouldClose = true;
    public string Title { get; set; } = "";
}
