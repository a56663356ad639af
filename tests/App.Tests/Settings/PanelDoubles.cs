/*
 * Gives settings tests a stamp panel whose open state they can set and whose closing they can
 * count.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

/// A stamp list that records being closed.
public sealed class StampDouble : Component, IStampPanel
{
    public bool StampOpen { get; set; }
    public Image? StampIcon { get; set; }
    public int Closes;
    /// <summary>
    /// Counts every call, even when the panel is already closed.
    /// </summary>
    public void CallCloseStamp() { StampOpen = false; Closes++; }
}
