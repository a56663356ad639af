/*
 * Checks the language tables against each other and the loader's fallback. The first two tests
 * compare the shipped tables: the same keys everywhere, and the same placeholders as the standard
 * text. The other two call TextTables.Load on a damaged folder and on no folder, and take the
 * shipped tables as the expected result.
 */
using System.Text.RegularExpressions;
using CharaAlarm.App.Content;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Tests.Content;

public sealed class TextTableTests
{
    static readonly TextTables Shipped = AppHost.Content.Texts;

    [Fact]
    public void EveryKeyIsInEveryLanguage()
    {
        // the shipped files themselves, not the tables with their fallback
        var all = DisplayLanguage.All.SelectMany(l => Shipped.For(l).Keys).ToHashSet();
        // The keys are pooled first, so one that only a single language has is reported for each
        // of the others.
        var gaps = DisplayLanguage.All
            .SelectMany(l => all.Where(k => !Shipped.For(l).Has(k)).Select(k => $"{l.FileName} lacks \"{k}\""))
            .Order().ToList();
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
        Assert.Empty(Shipped.Problems);
    }

    [Fact]
    public void EveryTranslationFillsInTheSamePlaceholders()
    {
        // Drops doubled braces, then lists the placeholder numbers sorted and without repeats:
        // "{1}:{0:00} {1}" gives "0,1". Order, repeats and format suffixes may therefore differ
        // between languages.
        static string Holes(string text) =>
            string.Join(",", Regex.Matches(text.Replace("{{", "").Replace("}}", ""), @"\{(\d+)[^}]*\}").Select(m => m.Groups[1].Value).Distinct().Order());
        var standard = Shipped.Standard;
        // Skip(1) takes the first entry of All to be the standard one; another language put first
        // would go unchecked.
        var wrong = DisplayLanguage.All.Skip(1)
            .SelectMany(l => standard.Keys.Where(k => Holes(Shipped.For(l)[k]) != Holes(standard[k]))
                .Select(k => $"{l.FileName} \"{k}\": {{{Holes(Shipped.For(l)[k])}}} where the standard text has {{{Holes(standard[k])}}}"))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void AMissingOrBrokenFileIsReplacedByTheBuiltInCopyAndReported()
    {
        var root = Path.Combine(Path.GetTempPath(), "texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, TextTables.Folder));
        try
        {
            // Three cases in one folder: std.json is valid but holds one key, en.json breaks off
            // after the colon, and ja.json is not written at all.
            File.WriteAllText(Path.Combine(root, TextTables.Folder, "std.json"), "{ \"clock.ring\": \"edited\" }");
            File.WriteAllText(Path.Combine(root, TextTables.Folder, "en.json"), "{ \"clock.ring\": ");
            var tables = TextTables.Load(root);
            // a translator's edit is used; what the edited file lacks falls back to nothing better than the key
            Assert.Equal("edited", tables.Standard["clock.ring"]);
            Assert.Equal(Shipped.For(DisplayLanguage.English)["clock.ring"], tables.For(DisplayLanguage.English)["clock.ring"]);
            Assert.Equal(Shipped.For(DisplayLanguage.Japanese)["clock.ring"], tables.For(DisplayLanguage.Japanese)["clock.ring"]);
            Assert.Contains(tables.Problems, p => p.Contains("en.json"));
            Assert.Contains(tables.Problems, p => p.Contains("ja.json") && p.Contains("missing"));
            // A valid file that lacks keys is not reported by Load.
            Assert.DoesNotContain(tables.Problems, p => p.Contains("std.json"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void WithoutAContentFolderTheBuiltInTablesSpeak()
    {
        // Having no folder at all is no problem to report, unlike a file missing from a folder
        // that exists.
        var tables = TextTables.Load(null);
        foreach (var l in DisplayLanguage.All)
            Assert.Equal(Shipped.For(l).Keys.Order(), tables.For(l).Keys.Order());
        Assert.Empty(tables.Problems);
    }
}
