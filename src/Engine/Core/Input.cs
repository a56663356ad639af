using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// The frame's input as components read it. Button 0 is the primary pointer (left mouse / first touch).
public sealed class Input
{
    internal readonly InputState State = new();

    public Vector2 PointerPosition => State.PointerPosition;
    public bool PointerInside => State.PointerInside;
    public bool GetButton(int b) => State.ButtonDown[b];
    public bool GetButtonDown(int b) => State.ButtonPressed[b];
    public bool GetButtonUp(int b) => State.ButtonReleased[b];
    public float Wheel => State.Wheel;
    public bool GetKey(Key k) => State.KeysDown.Contains(k);
    public bool GetKeyDown(Key k) => State.KeysPressed.Contains(k);
    public IReadOnlyList<char> Typed => State.Typed;
    /// Key presses and typed characters in the order they came (several can share a frame).
    public IReadOnlyList<KeyStroke> Strokes => State.Strokes;
    public IReadOnlyList<string> DroppedFiles => State.DroppedFiles;
    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// A key press used up by a control (a dialog, the top-most menu) so that nothing else acts on it.
    public void Consume(Key k)
    {
        State.KeysPressed.Remove(k);
        State.Strokes.RemoveAll(s => s.Key == k);
    }

    /// The frame's typing and moving keys used up by a control that has the keyboard (a dialog):
    /// Esc, Ctrl+Q and the window's own keys still go on.
    public void ConsumeTyping()
    {
        foreach (var k in TypingKeys) State.KeysPressed.Remove(k);
        State.Strokes.RemoveAll(s => s.Char != '\0' || Array.IndexOf(TypingKeys, s.Key) >= 0);
        State.Typed.Clear();
    }

    static readonly Key[] TypingKeys =
    [
        Key.Enter, Key.Space, Key.Backspace, Key.Delete, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.PageUp, Key.PageDown, Key.Home, Key.End, Key.A,
        Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9,
    ];

    internal bool AnyActivity => State.ButtonPressed[0] || State.ButtonReleased[0] || State.ButtonDown[0]
        || State.ButtonPressed[1] || State.ButtonReleased[1] || State.ButtonDown[1]
        || State.Wheel != 0 || State.KeysPressed.Count > 0 || State.Typed.Count > 0 || State.DroppedFiles.Count > 0;
}
