namespace CharaAlarm.Engine.Platform;

public enum StatusBarState { Visible, Translucent, Hidden }

/// The phone's status and navigation bars and its immersive full-screen mode. A desktop window has
/// none of these: its backend does nothing (the window keeps its size; F11 is the user's full-screen key).
public interface ISystemBars
{
    void SetStatusBar(StatusBarState state);
    void SetNavigationBarHidden(bool hidden);
    void RequestImmersiveFullScreen();
}

/// The desktop's system bars: nothing to do.
public sealed class NoSystemBars : ISystemBars
{
    public void SetStatusBar(StatusBarState state) { }
    public void SetNavigationBarHidden(bool hidden) { }
    public void RequestImmersiveFullScreen() { }
}
