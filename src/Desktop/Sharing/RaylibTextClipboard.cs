using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Sharing;

/// The window library's clipboard: text only, served by the window itself (UI thread only).
public static class RaylibTextClipboard
{
    public static void Set(string text) => RL.SetClipboardText(text);
}
