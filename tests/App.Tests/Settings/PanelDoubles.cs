using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

/// A selection panel that only records whether it holds items.
public sealed class RecordingPanel : Component, IFaceSelectPanel
{
    public bool Filled;
    public bool FaceOnly;
    public int Opens;

    public void OpenSelectPanel() { Filled = true; FaceOnly = false; Opens++; }
    public void OpenFaceSelectPanel() { Filled = true; FaceOnly = true; Opens++; }
    public void ClearSelectPanel() { Filled = false; FaceOnly = false; }
}

public sealed class StampDouble : Component, IStampPanel
{
    public bool StampOpen { get; set; }
    public Image? StampIcon { get; set; }
    public int Closes;
    public void CallCloseStamp() { StampOpen = false; Closes++; }
}
