namespace CharaAlarm.App.Ui;

/// Where a short name that is too wide for one line is broken into two: at a blank when it has
/// one, else between two characters (Japanese and Chinese names have no blanks), choosing the
/// break that leaves the wider line narrowest. Never before a small kana, a long-vowel mark or
/// closing punctuation, which may not start a line. A name that needs to shrink only a little
/// stays on one line (the label shrinks it): a word is not cut for a few pixels.
public static class TwoLines
{
    const string NoLineStart = "ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮー、。，．！？!?・）」』)]";

    /// The least share of its size a name may shrink to on one line before it is broken.
    public const float OneLineDownTo = 0.85f;

    /// `text` itself when it fits `width` (shrunk to no less than OneLineDownTo) or has no place
    /// to break; else the two lines joined by "\n".
    public static string Fit(string text, float width, Func<string, float> measure)
    {
        if (text.Length < 2 || text.Contains('\n') || measure(text) * OneLineDownTo <= width) return text;
        bool blanks = text.Trim().Contains(' ');
        string? best = null;
        float bestWidth = float.MaxValue;
        for (int i = 1; i < text.Length; i++)
        {
            string left, right;
            if (blanks)
            {
                if (text[i] != ' ') continue;
                (left, right) = (text[..i].TrimEnd(), text[(i + 1)..].TrimStart());
            }
            else
            {
                if (char.IsLowSurrogate(text[i]) || NoLineStart.Contains(text[i])) continue;
                (left, right) = (text[..i], text[i..]);
            }
            if (left.Length == 0 || right.Length == 0) continue;
            var wider = MathF.Max(measure(left), measure(right));
            if (wider < bestWidth) (best, bestWidth) = (left + "\n" + right, wider);
        }
        return best ?? text;
    }
}
