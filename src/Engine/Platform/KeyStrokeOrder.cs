namespace CharaAlarm.Engine.Platform;

/// Puts a frame's key presses and typed characters back into one sequence. The window system
/// reports them in two queues, each in order; a fast typist's "07", Tab, "30" can arrive in one
/// frame, and read queue by queue it would become "0730" then Tab.
public static class KeyStrokeOrder
{
    /// keys: the presses in order, each with whether it types a character (a printable key
    /// without Ctrl) and whether Shift was held; chars: the typed characters in order. Each
    /// printable press takes the next character; characters left over (an input method's) follow.
    public static void Merge(IReadOnlyList<(Key Key, bool Types, bool Shift)> keys, IReadOnlyList<char> chars, List<KeyStroke> into)
    {
        into.Clear();
        int next = 0;
        foreach (var (key, types, shift) in keys)
        {
            char c = types && next < chars.Count ? chars[next++] : '\0';
            into.Add(new KeyStroke(key, c, shift));
        }
        for (; next < chars.Count; next++) into.Add(new KeyStroke(Key.None, chars[next]));
    }
}
