namespace CharaAlarm.Desktop.Raylib;

/// Button presses and releases in the order they happened, handed to the engine a frame's worth
/// at a time. Only presses made over the window count; a release follows the press it ends.
public sealed class ButtonQueue
{
    readonly Queue<(int Button, bool Down)> queue = new();
    readonly bool[] rawDown = new bool[3];
    readonly bool[] queuedDown = new bool[3];

    /// Presses and releases waiting for a frame.
    public int Count => queue.Count;

    /// Queues what the button reader brought; pointerOverWindow is asked for each press. True when
    /// anything was queued.
    public bool Add(IEnumerable<(int Button, bool Down)> events, Func<bool> pointerOverWindow)
    {
        bool any = false;
        foreach (var (b, down) in events)
        {
            if (b < 0 || b >= rawDown.Length) continue;
            if (down)
            {
                if (rawDown[b] || !pointerOverWindow()) continue;
                rawDown[b] = true;
            }
            else
            {
                if (!rawDown[b]) continue;
                rawDown[b] = false;
            }
            queue.Enqueue((b, down));
            any = true;
        }
        return any;
    }

    /// The buttons for one engine frame: presses and releases in order, per button at most a press
    /// and the release after it (or the release of a press an earlier frame took), so a double click
    /// read at once still gives two clicks over two frames, and a release never shares a frame with
    /// the next press. What is left waits for the next frame.
    public void Take(Span<bool> down, Span<bool> pressed, Span<bool> released)
    {
        pressed.Clear();
        released.Clear();
        while (queue.TryPeek(out var e))
        {
            if (e.Button >= pressed.Length) { queue.Dequeue(); continue; }
            if (released[e.Button] || (e.Down && pressed[e.Button])) break;
            queue.Dequeue();
            if (e.Down) pressed[e.Button] = true;
            else released[e.Button] = true;
            queuedDown[e.Button] = e.Down;
        }
        for (int i = 0; i < down.Length && i < queuedDown.Length; i++) down[i] = queuedDown[i];
    }
}
