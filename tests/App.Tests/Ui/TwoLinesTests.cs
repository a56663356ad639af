using CharaAlarm.App.Ui;

namespace CharaAlarm.App.Tests.Ui;

public sealed class TwoLinesTests
{
    // one unit a character
    static float Width(string s) => s.Length;

    [Theory]
    [InlineData("Blue sky", 10, "Blue sky")]
    [InlineData("ほしぞら", 4, "ほしぞら")]
    [InlineData("Summer sailor uniform", 14, "Summer sailor\nuniform")]
    [InlineData("Everyday hoodie", 10, "Everyday\nhoodie")]
    [InlineData("ほうかごのきょうしつ", 6, "ほうかごの\nきょうしつ")]
    // a little too wide: shrunk on one line rather than cut
    [InlineData("ゆうやけのまち", 6.5f, "ゆうやけのまち")]
    // never a small kana or a long-vowel mark at a line's start
    [InlineData("いつものパーカー", 5, "いつもの\nパーカー")]
    [InlineData("きょうしつ", 3, "きょ\nうしつ")]
    [InlineData("x", 0, "x")]
    [InlineData("", 0, "")]
    public void A_name_too_wide_for_one_line_breaks_where_the_wider_line_is_narrowest(string text, float width, string laid) =>
        Assert.Equal(laid, TwoLines.Fit(text, width, Width));
}
