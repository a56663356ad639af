using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Settings;

/// The stamp list, which the settings menu closes when it opens.
public interface IStampPanel
{
    bool StampOpen { get; }
    Image? StampIcon { get; }
    void CallCloseStamp();
}
