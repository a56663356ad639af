using System.Numerics;

namespace CharaAlarm.Engine.Platform;

/// Keys the app reacts to. Backends map their own codes onto these.
public enum Key
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, Up, Down, Left, Right, PageUp, PageDown, Home, End,
    F11, Q, A, LeftControl, RightControl, LeftShift, RightShift,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// One frame's input, read once at the start of the frame. Pointer in canvas pixels, origin bottom-left, y up.
public sealed class InputState
{
    public Vector2 PointerPosition;
    /// Pointer over the canvas (not in the letterbox bars and not outside the window).
    public bool PointerInside = true;
    public bool[] ButtonDown = new bool[3];
    public bool[] ButtonPressed = new bool[3];
    public bool[] ButtonReleased = new bool[3];
    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysPressed = new();
    /// Characters typed this frame, in order.
    public readonly List<char> Typed = new();
    /// The frame's key presses and typed characters in one sequence, in the order they came.
    public readonly List<KeyStroke> Strokes = new();
    /// Files dropped onto the window this frame (full paths), with the pointer where they landed.
    public readonly List<string> DroppedFiles = new();

    public void ClearEdges()
    {
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        Wheel = 0;
        KeysPressed.Clear();
        Typed.Clear();
        Strokes.Clear();
        DroppedFiles.Clear();
    }
}

/// Fills the frame's input from the window system (or a script in tests).
public interface IInputSource
{
    void Poll(InputState state);
}
