using System.Text;
using CharaAlarm.App.Content;
using CharaAlarm.Desktop.Text;
using SkiaSharp;

namespace CharaAlarm.Desktop.Tests.Text;

/// The bundled fonts draw every text of every table, in both weights: a translation that uses a
/// character the subset lacks fails here and names it (regenerate the subset, content/fonts/README.md).
public sealed class TextTableGlyphsTests
{
    [Fact]
    public void EveryCharacterOfEveryTableIsInTheBundledFonts()
    {
        var tables = TextTables.Load(ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found"));
        using var regular = SKTypeface.FromFile(Path.Combine(BundledFonts.Directory, SkiaTextRasterizer.RegularFileName));
        using var bold = SKTypeface.FromFile(Path.Combine(BundledFonts.Directory, SkiaTextRasterizer.BoldFileName));
        var missing = DisplayLanguage.All
            .SelectMany(l => tables.For(l).Keys.SelectMany(k => tables.For(l)[k].EnumerateRunes()
                .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !(regular.ContainsGlyph(r.Value) && bold.ContainsGlyph(r.Value)))
                .Select(r => $"{l.FileName} \"{k}\": U+{r.Value:X4} {r}")))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
