using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Input that tests script: queue presses, releases, keys and moves; each is applied on the next frame.
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputState>> next = new();
    Vector2 pos;
    bool down;
    readonly bool[] others = new bool[3];
    readonly HashSet<Key> held = new();

    public void MoveTo(Vector2 p) => next.Enqueue(s => pos = p);
    /// Moves with the button held (a drag step).
    public void DragTo(Vector2 p) => next.Enqueue(s => pos = p);
    /// Presses another button (1 = right, 2 = middle) at a point; it stays down until ReleaseButton.
    public void PressButton(int button, Vector2 p) => next.Enqueue(s => { pos = p; others[button] = true; s.ButtonPressed[button] = true; });
    public void ReleaseButton(int button) => next.Enqueue(s => { others[button] = false; s.ButtonReleased[button] = true; });
    /// Holds a key down from the next frame on (KeysDown), with its press edge, until LetGo.
    public void Hold(Key k) => next.Enqueue(s => { held.Add(k); s.KeysPressed.Add(k); });
    public void LetGo(Key k) => next.Enqueue(s => held.Remove(k));
    public void Press(Vector2 p) => next.Enqueue(s => { pos = p; down = true; s.ButtonPressed[0] = true; });
    public void Release() => next.Enqueue(s => { down = false; s.ButtonReleased[0] = true; });
    public void Key(Key k) => next.Enqueue(s => { s.KeysPressed.Add(k); s.Strokes.Add(new KeyStroke(k)); });
    public void KeyWithControl(Key k) => next.Enqueue(s => { s.KeysDown.Add(Platform.Key.LeftControl); s.KeysPressed.Add(k); s.Strokes.Add(new KeyStroke(k)); });
    public void KeyWithShift(Key k) => next.Enqueue(s => { s.KeysDown.Add(Platform.Key.LeftShift); s.KeysPressed.Add(k); s.Strokes.Add(new KeyStroke(k, Shift: true)); });
    public void Type(string text) => next.Enqueue(s => { s.Typed.AddRange(text); foreach (var c in text) s.Strokes.Add(new KeyStroke(Platform.Key.None, c)); });

    /// Keys and text as one frame's strokes, in order, as a fast typist's arrive together:
    /// strings type their characters, Keys press (a Key after "shift" is pressed with Shift).
    public void Strokes(params object[] parts) => next.Enqueue(s =>
    {
        bool shift = false;
        foreach (var part in parts)
        {
            if (part is "shift") { shift = true; continue; }
            if (part is string text) { s.Typed.AddRange(text); foreach (var c in text) s.Strokes.Add(new KeyStroke(Platform.Key.None, c)); }
            else if (part is Key k) { s.KeysPressed.Add(k); s.Strokes.Add(new KeyStroke(k, Shift: shift)); if (shift) s.KeysDown.Add(Platform.Key.LeftShift); }
            shift = false;
        }
    });
    public void Drop(Vector2 p, params string[] files) => next.Enqueue(s => { pos = p; s.DroppedFiles.AddRange(files); });
    public void Wheel(float amount) => next.Enqueue(s => s.Wheel = amount);
    public bool Pending => next.Count > 0;

    public void Poll(InputState state)
    {
        state.KeysDown.Clear();
        if (next.Count > 0) next.Dequeue()(state);
        state.KeysDown.UnionWith(held);
        state.PointerPosition = pos;
        state.PointerInside = true;
        state.ButtonDown[0] = down;
        state.ButtonDown[1] = others[1];
        state.ButtonDown[2] = others[2];
    }
}
