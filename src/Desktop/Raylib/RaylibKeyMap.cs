/*
 * Decides which keys reach the app's input state: RaylibInput.Poll clears its key collections,
 * walks this table once per poll and adds the app key of each pair whose native key is down or was
 * pressed.
 */
using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// The app's keys and the Raylib keys that produce them. The keypad Enter counts as Enter.
internal static class RaylibKeyMap
{
    /// <summary>
    /// A key without a pair here is not reported by Poll as down or pressed, though its character
    /// can still arrive through window.Typed. Pairs are tested independently, so with both Enter
    /// keys held Poll adds Key.Enter twice.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Native)[] Entries =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.PageUp, KeyboardKey.PageUp),
        (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.F11, KeyboardKey.F11), (Key.Q, KeyboardKey.Q), (Key.A, KeyboardKey.A),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.D0, KeyboardKey.Zero), (Key.D1, KeyboardKey.One), (Key.D2, KeyboardKey.Two), (Key.D3, KeyboardKey.Three),
        (Key.D4, KeyboardKey.Four), (Key.D5, KeyboardKey.Five), (Key.D6, KeyboardKey.Six), (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight), (Key.D9, KeyboardKey.Nine),
    ];
}
