using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Settings;

/// A modal picker of a few numbers. Keys: digits type into the field that has the keyboard,
/// Up/Down step it, Left/Right and Tab/Shift+Tab move between fields, Backspace takes back a
/// digit, Enter is OK, Esc is Cancel. It reports once and then goes away.
/// A field that is full moves the keyboard on by itself; a Tab or a separator (":", "/", "-",
/// ".") typed right after that is the same move and is not made twice, so "07 Tab 30",
/// "0730", "7 Tab 30" and "7:30" all give 07:30, as a desktop form would. A field whose typed
/// digits are out of range keeps the keyboard, and OK (Enter or the button) leaves the picker
/// open on the first such field instead of picking a value the user did not type.
public sealed class PickerWindow : Component, IEscapeHandler, IKeyboardHandler
{
    public readonly List<PickerField> Fields = new();
    /// The picked moment, as the pickers report it, from the fields.
    public Func<long>? Compose;
    public Action<long>? Picked;
    public Action? Cancelled;

    int focus;
    bool closed;
    // the last field filled up and the keyboard moved on by itself
    bool movedOn;
    // the last field filled up with nowhere to move on to: a further digit is one too many
    bool lastFull;

    public PickerField? Focused => focus < Fields.Count ? Fields[focus] : null;

    public int EscapePriority => 100;

    public bool OnEscape()
    {
        Cancel();
        return true;
    }

    public void Focus(PickerField field)
    {
        int i = Fields.IndexOf(field);
        lastFull = false;
        if (i < 0 || i == focus) return;
        Focused?.Commit();
        focus = i;
        movedOn = false;
        ShowFocus();
    }

    public void MoveFocus(int by)
    {
        if (Fields.Count == 0) return;
        movedOn = false;
        Focused?.Commit();
        focus = ((focus + by) % Fields.Count + Fields.Count) % Fields.Count;
        ShowFocus();
    }

    internal void ShowFocus()
    {
        for (int i = 0; i < Fields.Count; i++) Fields[i].ShowFocus(i == focus);
    }

    /// A field changed: the others re-check their ranges (the day after a shorter month).
    internal void OnFieldChanged(PickerField changed)
    {
        foreach (var f in Fields)
        {
            if (f == changed) continue;
            // 29 typed before the leap year it needs is taken once that year is there
            if (f.IsWrong) f.Commit();
            else if (f.Entry.Length == 0) f.Value = f.Value;
        }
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

    /// The frame's keys in the order typed (a quick "07", Tab, "30" can share a frame). The typing
    /// and moving keys are the picker's while it is open; Esc and Ctrl+Q go on.
    public void OnKeys(Input input)
    {
        if (closed) return;
        foreach (var stroke in input.Strokes)
        {
            if (closed) break;
            Press(stroke);
        }
        input.ConsumeTyping();
    }

    void Press(KeyStroke stroke)
    {
        if (stroke.Char is >= '0' and <= '9')
        {
            if (Focused is not { } f) return;
            movedOn = false;
            if (lastFull)
            {
                lastFull = false;
                f.Overflow(stroke.Char - '0');
                return;
            }
            if (f.Type(stroke.Char - '0') && !f.IsWrong)
            {
                if (focus < Fields.Count - 1)
                {
                    MoveFocus(1);
                    movedOn = true;
                }
                else lastFull = true;
            }
            return;
        }
        lastFull = false;
        if (stroke.Char is ':' or '/' or '-' or '.')
        {
            NextField();
            return;
        }
        switch (stroke.Key)
        {
            // after a move the user did not ask for, back means back from the field just filled
            case Key.Tab when stroke.Shift: MoveFocus(movedOn ? -2 : -1); break;
            case Key.Tab: NextField(); break;
            case Key.Up: Focused?.Step(1); movedOn = false; break;
            case Key.Down: Focused?.Step(-1); movedOn = false; break;
            case Key.Left: MoveFocus(-1); break;
            case Key.Right: MoveFocus(1); break;
            case Key.Backspace: Focused?.Backspace(); movedOn = false; break;
            case Key.Enter: Ok(); break;
        }
    }

    // Tab or a separator: on to the next field, unless a full field just did that
    void NextField()
    {
        if (movedOn) movedOn = false;
        else MoveFocus(1);
    }

    public void Ok()
    {
        if (closed) return;
        foreach (var f in Fields) f.Commit();
        var wrong = Fields.FindIndex(f => f.IsWrong);
        if (wrong >= 0)
        {
            movedOn = false;
            focus = wrong;
            ShowFocus();
            return;
        }
        closed = true;
        var value = Compose?.Invoke() ?? 0;
        SceneObject.Destroy();
        Picked?.Invoke(value);
    }

    public void Cancel()
    {
        if (closed) return;
        closed = true;
        SceneObject.Destroy();
        Cancelled?.Invoke();
    }
}
