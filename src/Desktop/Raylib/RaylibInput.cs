using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// Reads the mouse and keyboard as Raylib saw them at the last event read, in canvas pixels; the
/// buttons come in order from the window's button events where it has them.
/// The events themselves are read by the loop (RaylibWindow.PumpEvents) or by EndDrawing.
public sealed class RaylibInput(RaylibWindow window, RaylibRenderer renderer) : IInputSource
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public void Poll(InputState state)
    {
        var layout = renderer.Layout;
        var (position, inside) = layout.ToCanvas(RL.GetMousePosition());
        state.PointerPosition = position;
        state.PointerInside = inside && RL.IsCursorOnScreen();

        int count = Math.Min(Buttons.Length, Math.Min(state.ButtonDown.Length, Math.Min(state.ButtonPressed.Length, state.ButtonReleased.Length)));
        if (window.HasButtonEvents)
            window.TakeButtons(state.ButtonDown.AsSpan(0, count), state.ButtonPressed.AsSpan(0, count), state.ButtonReleased.AsSpan(0, count));
        else for (int i = 0; i < count; i++)
        {
            state.ButtonDown[i] = RL.IsMouseButtonDown(Buttons[i]);
            state.ButtonPressed[i] = RL.IsMouseButtonPressed(Buttons[i]);
            state.ButtonReleased[i] = RL.IsMouseButtonReleased(Buttons[i]);
        }
        state.Wheel = RL.GetMouseWheelMove();

        state.KeysDown.Clear();
        state.KeysPressed.Clear();
        foreach (var (key, native) in RaylibKeyMap.Entries)
        {
            if (RL.IsKeyDown(native)) state.KeysDown.Add(key);
            if (window.WasPressed(native)) state.KeysPressed.Add(key);
        }

        state.Typed.Clear();
        var typed = window.Typed;
        for (int i = 0; i < typed.Count; i++) state.Typed.Add(typed[i]);
        ReadStrokes(state);

        state.DroppedFiles.Clear();
        if (RL.IsFileDropped()) ReadDroppedFiles(state);
    }

    readonly List<(Key, bool, bool)> presses = new();

    /// The presses and characters of the read in one order: a printable key (without Ctrl)
    /// typed the next character.
    void ReadStrokes(InputState state)
    {
        presses.Clear();
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool control = state.KeysDown.Contains(Key.LeftControl) || state.KeysDown.Contains(Key.RightControl);
        foreach (var native in window.PressedInOrder)
        {
            if (native is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift) shift = true;
            if (native is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl) control = true;
            var key = Key.None;
            foreach (var (k, n) in RaylibKeyMap.Entries)
                if ((int)n == native) { key = k; break; }
            bool types = !control && (native is >= 32 and <= 96 || native is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.KpAdd);
            presses.Add((key, types, shift));
        }
        KeyStrokeOrder.Merge(presses, state.Typed, state.Strokes);
    }

    /// Takes the window's dropped files and frees its list, so the same drop is not seen again.
    static unsafe void ReadDroppedFiles(InputState state)
    {
        var list = RL.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path)
                    state.DroppedFiles.Add(path);
        }
        finally { RL.UnloadDroppedFiles(list); }
    }
}
