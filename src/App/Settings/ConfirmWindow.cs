using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Settings;

/// A modal confirm-or-decline question. Left/Right and Tab/Shift+Tab move the keyboard between
/// the two buttons (it starts on the declining one, the safe choice), Enter or Space presses it,
/// Esc declines. Every other key is the dialog's while it is open.
public sealed class ConfirmWindow : Component, IEscapeHandler, IKeyboardHandler
{
    public Action? Confirmed;
    public Action? Declined;
    /// Rings drawn round the button that has the keyboard: [decline, confirm].
    public SceneObject?[] FocusRings = new SceneObject?[2];

    bool confirmFocused;
    bool closed;

    public int EscapePriority => 100;

    public bool OnEscape()
    {
        Decline();
        return true;
    }

    protected override void Start()
    {
        ShowFocus();
        Game.Ui.KeyboardFocus = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Ui.KeyboardFocus == this) Game.Ui.KeyboardFocus = null;
    }

    public void OnKeys(Input input)
    {
        foreach (var stroke in input.Strokes)
        {
            if (closed) break;
            switch (stroke.Key)
            {
                case Key.Left or Key.Right or Key.Tab:
                    confirmFocused = !confirmFocused;
                    ShowFocus();
                    break;
                case Key.Enter or Key.Space:
                    if (confirmFocused) Confirm(); else Decline();
                    break;
            }
        }
        input.ConsumeTyping();
    }

    void ShowFocus()
    {
        FocusRings[0]?.SetActive(!confirmFocused);
        FocusRings[1]?.SetActive(confirmFocused);
    }

    public void Confirm()
    {
        if (closed) return;
        closed = true;
        SceneObject.Destroy();
        Confirmed?.Invoke();
    }

    public void Decline()
    {
        if (closed) return;
        closed = true;
        SceneObject.Destroy();
        Declined?.Invoke();
    }
}
