/*
 * Checks how a table of texts is read from JSON: which texts survive unchanged, which files are
 * refused, where a missing key is looked up and how numbers are filled in. Each test builds its
 * tables in memory through `Parse`, so no file is touched.
 */
using System.Text;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Engine.Tests.Texts;

public sealed class TextTableTests
{
    /// <summary>
    /// The name "t.json" is only a label here; the tests for faulty input look for it in the
    /// message.
    /// </summary>
    static TextTable Parse(string json, TextTable? fallback = null) => TextTable.Parse("t", Encoding.UTF8.GetBytes(json), fallback, "t.json");

    [Fact]
    public void TextsKeepTheirBlanksAndEscapes()
    {
        var t = Parse("{ \"a\": \"选择:每1分钟   \", \"b\": \"\\u3000x\\n\", \"c\": \"\" }");
        Assert.Equal(("选择:每1分钟   ", "\u3000x\n", ""), (t["a"], t["b"], t["c"]));
    }

    /// <summary>
    /// The second value is a fragment the message must hold. The last two cases, cut-off and empty
    /// input, ask only for the file name.
    /// </summary>
    [Theory]
    [InlineData("[\"a\"]", "one JSON object")]
    [InlineData("{ \"a\": 1 }", "\"a\" is not a text")]
    [InlineData("{ \"a\": { \"b\": \"c\" } }", "\"a\" is not a text")]
    [InlineData("{ \"a\": \"x\", \"a\": \"y\" }", "\"a\" appears twice")]
    [InlineData("{ \"\": \"x\" }", "an empty key")]
    [InlineData("{ \"a\": \"x\" } { }", "after a single")]
    [InlineData("{ \"a\": \"x\"", "t.json")]
    [InlineData("", "t.json")]
    public void AFaultyFileNamesItselfAndTheFault(string json, string expected)
    {
        var e = Assert.Throws<TextTableException>(() => Parse(json));
        Assert.Contains("t.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingKeyComesFromTheFallbackElseReadsAsTheKeyReportedOnce()
    {
        var standard = Parse("{ \"a\": \"A\", \"b\": \"B\" }");
        var t = Parse("{ \"a\": \"a1\" }", standard);
        var missing = new List<string>();
        // Set before the first read. "zz" is read twice but reported once, and "b", found in the
        // fallback, is not reported.
        t.MissingKey = missing.Add;
        Assert.Equal(("a1", "B", "zz", "zz"), (t["a"], t["b"], t["zz"], t["zz"]));
        Assert.Equal(["zz"], missing);
        // Has looks at the table's own keys, though "b" can be read through the fallback.
        Assert.False(t.Has("b"));
    }

    [Fact]
    public void FormatFillsInAnyOrderWithAsciiDigitsAndSurvivesAStrayBrace()
    {
        var t = Parse("{ \"f\": \"{1}時間{0}分\", \"bad\": \"{0 分}\" }");
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // a culture with its own digits and separators must not change the numbers
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            // Arguments go by index: {0} is 5 and {1} is 12, though {1} stands first.
            Assert.Equal("12時間5分", t.Format("f", 5, 12));
            Assert.Equal("{0 分}", t.Format("bad", 1));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
