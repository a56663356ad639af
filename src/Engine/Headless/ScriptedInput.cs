using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Input that tests script: queue presses, releases, keys and moves; each is applied on the next frame.
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputState>> next = new();
    Vector2 pos;
    bool down;

    public void MoveTo(Vector2 p) => next.Enqueue(s => pos = p);
    /// Moves with the button held (a drag step).
    public void DragTo(Vector2 p) => next.Enqueue(s => pos = p);
    public void Press(Vector2 p) => next.Enqueue(s => { pos = p; down = true; s.ButtonPressed[0] = true; });
    public void Release() => next.Enqueue(s => { down = false; s.ButtonReleased[0] = true; });
    public void Key(Key k) => next.Enqueue(s => { s.KeysPressed.Add(k); });
    public void KeyWithControl(Key k) => next.Enqueue(s => { s.KeysDown.Add(Platform.Key.LeftControl); s.KeysPressed.Add(k); });
    public void Type(string text) => next.Enqueue(s => s.Typed.AddRange(text));
    public void Drop(Vector2 p, params string[] files) => next.Enqueue(s => { pos = p; s.DroppedFiles.AddRange(files); });
    public void Wheel(float amount) => next.Enqueue(s => s.Wheel = amount);
    public bool Pending => next.Count > 0;

    public void Poll(InputState state)
    {
        state.KeysDown.Clear();
        if (next.Count > 0) next.Dequeue()(state);
        state.PointerPosition = pos;
        state.PointerInside = true;
        state.ButtonDown[0] = down;
    }
}
