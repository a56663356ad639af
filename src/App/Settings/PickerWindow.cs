using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Settings;

/// A modal picker of a few numbers. Keys: digits type into the field that has the keyboard,
/// Up/Down step it, Left/Right/Tab move between fields, Backspace takes back a digit,
/// Enter is OK, Esc is Cancel. It reports once and then goes away.
public sealed class PickerWindow : Component, IEscapeHandler
{
    public readonly List<PickerField> Fields = new();
    /// The picked moment, as the pickers report it, from the fields.
    public Func<long>? Compose;
    public Action<long>? Picked;
    public Action? Cancelled;

    int focus;
    bool closed;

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
        if (i < 0 || i == focus) return;
        Focused?.Commit();
        focus = i;
        ShowFocus();
    }

    public void MoveFocus(int by)
    {
        if (Fields.Count == 0) return;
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
            if (f != changed && f.Entry.Length == 0) f.Value = f.Value;
    }

    protected override void Start() => ShowFocus();

    protected override void Update()
    {
        if (closed) return;
        var input = Game.Input;
        foreach (var c in input.Typed)
        {
            if (c is < '0' or > '9' || Focused is not { } f) continue;
            if (f.Type(c - '0') && focus < Fields.Count - 1) MoveFocus(1);
        }
        if (input.GetKeyDown(Key.Up)) Focused?.Step(1);
        if (input.GetKeyDown(Key.Down)) Focused?.Step(-1);
        if (input.GetKeyDown(Key.Left)) MoveFocus(-1);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Tab)) MoveFocus(1);
        if (input.GetKeyDown(Key.Backspace)) Focused?.Backspace();
        if (input.GetKeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            Ok();
        }
    }

    public void Ok()
    {
        if (closed) return;
        foreach (var f in Fields) f.Commit();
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
