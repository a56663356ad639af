using System.Text;

namespace CharaAlarm.Desktop.Text;

/// Cuts one line of text into runs of one writing direction, in the order they are drawn from
/// left to right, and says which runs need shaping. A small form of the bidirectional algorithm
/// that is enough for interface texts: the line takes the direction of its first strong letter;
/// blanks and punctuation between two letters of one direction take theirs, other neutrals the
/// line's; digits keep left to right. Right-to-left runs are shaped as a whole, so HarfBuzz puts
/// their glyphs in order and mirrors their brackets.
public static class BidiRuns
{
    public readonly record struct Run(int Start, int Length, bool RightToLeft);

    enum Strength : byte { Neutral, Left, Right }

    /// The runs of text[start..end] in drawing order.
    public static void Split(string text, int start, int end, List<Run> into)
    {
        into.Clear();
        if (end <= start) return;
        // one direction per UTF-16 unit: a surrogate pair shares its code point's
        Span<Strength> dir = end - start <= 512 ? stackalloc Strength[end - start] : new Strength[end - start];
        Strength paragraph = Strength.Neutral;
        for (int i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int n);
            var s = Classify(rune);
            if (paragraph == Strength.Neutral && s != Strength.Neutral) paragraph = s;
            for (int k = 0; k < n; k++) dir[i - start + k] = s;
            i += n;
        }
        if (paragraph == Strength.Neutral) paragraph = Strength.Left;
        if (paragraph == Strength.Left && !dir.Contains(Strength.Right))
        {
            into.Add(new Run(start, end - start, false));
            return;
        }
        // neutrals: the direction of the letters on both sides when they agree, else the line's
        for (int i = 0; i < dir.Length;)
        {
            if (dir[i] != Strength.Neutral) { i++; continue; }
            int j = i;
            while (j < dir.Length && dir[j] == Strength.Neutral) j++;
            var before = i > 0 ? dir[i - 1] : paragraph;
            var after = j < dir.Length ? dir[j] : paragraph;
            var resolved = before == after ? before : paragraph;
            dir[i..j].Fill(resolved);
            i = j;
        }
        for (int i = 0; i < dir.Length;)
        {
            int j = i + 1;
            while (j < dir.Length && dir[j] == dir[i]) j++;
            into.Add(new Run(start + i, j - i, dir[i] == Strength.Right));
            i = j;
        }
        if (paragraph == Strength.Right) into.Reverse();
    }

    /// True when the characters need HarfBuzz to be drawn right: joining, reordering or marks
    /// placed by the font (Arabic, Hebrew points, the Indic scripts, Thai and its neighbours).
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is >= '\u0590' and <= '\u109F' or >= '\u1780' and <= '\u18AF' or >= '\uA8E0' and <= '\uA8FF'
                or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' || char.IsSurrogate(c))
                return true;
        return false;
    }

    static Strength Classify(Rune r)
    {
        int cp = r.Value;
        if (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            // Arabic-Indic digits keep their order as numbers do; marks go with the letters around them
            return Rune.IsDigit(r) ? Strength.Left : Rune.IsLetter(r) ? Strength.Right : Strength.Neutral;
        return Rune.IsLetter(r) || Rune.IsDigit(r) ? Strength.Left : Strength.Neutral;
    }
}
