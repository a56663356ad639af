using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Pretends wide characters (kana, kanji, full-width forms) are squares of the font size and
/// narrow ones (Latin letters, digits, punctuation) 0.6 of it wide, about as a real font sets
/// them; counts renders.
public sealed class FakeTextRasterizer : ITextRasterizer
{
    public int Renders { get; private set; }

    public (float Width, float Height) Measure(string text, in TextStyle style)
    {
        var lines = text.Split('\n');
        return (Math.Max(1, lines.Max(Ems)) * style.FontSize, lines.Length * style.FontSize * 1.2f);
    }

    public TextBitmap Render(string text, in TextStyle style)
    {
        Renders++;
        var (w, h) = Measure(text, style);
        int pw = Math.Max(1, (int)(w * style.Scale)), ph = Math.Max(1, (int)(h * style.Scale));
        return new TextBitmap(pw, ph, Array.Empty<byte>(), w, h);
    }

    static float Ems(string line)
    {
        float ems = 0;
        foreach (var c in line) ems += c < 0x2E80 ? 0.6f : 1f;
        return ems;
    }
}
