using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Pretends every character is a square of the font size; counts renders.
public sealed class FakeTextRasterizer : ITextRasterizer
{
    public int Renders { get; private set; }

    public (float Width, float Height) Measure(string text, in TextStyle style)
    {
        var lines = text.Split('\n');
        return (Math.Max(1, lines.Max(l => l.Length)) * style.FontSize, lines.Length * style.FontSize * 1.2f);
    }

    public TextBitmap Render(string text, in TextStyle style)
    {
        Renders++;
        var (w, h) = Measure(text, style);
        int pw = Math.Max(1, (int)(w * style.Scale)), ph = Math.Max(1, (int)(h * style.Scale));
        return new TextBitmap(pw, ph, Array.Empty<byte>(), w, h);
    }
}
