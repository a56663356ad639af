using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.App;

/// Settings asset for the system bars, applied each time it is enabled.
public sealed class StatusBarHidden
{
    public enum Style { Default = 0, Translucent = 1, Opaque = 2 }

    public bool HideStatusBar;
    public Style style;

    /// What enabling the asset does: the status bar state (null = leave it) and whether the
    /// navigation bar is then hidden. An unknown style changes nothing at all.
    public static (StatusBarState? StatusBar, bool HideNavigationBar) Decide(bool hideStatusBar, Style style)
    {
        if (hideStatusBar) return (StatusBarState.Hidden, true);
        return style switch
        {
            Style.Default or Style.Opaque => (StatusBarState.Visible, true),
            Style.Translucent => (StatusBarState.Translucent, true),
            _ => (null, false),
        };
    }

    public void OnEnable(ISystemBars bars)
    {
        var (status, hideNav) = Decide(HideStatusBar, style);
        if (status is { } s) bars.SetStatusBar(s);
        if (hideNav) bars.SetNavigationBarHidden(true);
    }
}
