using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Settings;

/// A modal confirm-or-decline question. Left/Right/Tab move the keyboard between the two
/// buttons (it starts on the declining one, the safe choice), Enter presses it, Esc declines.
public sealed class ConfirmWindow : Component, IEscapeHandler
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

    protected override void Start() => ShowFocus();

    protected override void Update()
    {
        if (closed) return;
        var input = Game.Input;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Tab))
        {
            confirmFocused = !confirmFocused;
            ShowFocus();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            if (confirmFocused) Confirm(); else Decline();
        }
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
