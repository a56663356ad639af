using CharaAlarm.Desktop.Text;

namespace CharaAlarm.Desktop.Tests.Text;

public sealed class BidiRunsTests
{
    [Theory]
    // a left-to-right line untouched, whatever its script
    [InlineData("2024年05月01日(水)", "L:2024年05月01日(水)")]
    // an Arabic weekday inside a left-to-right line: its own run, the brackets stay with the line
    [InlineData("1445年10月22日(الأربعاء)", "L:1445年10月22日(|R:الأربعاء|L:)")]
    // a right-to-left line: runs drawn from the right, a blank between two Hebrew words joins them, a number keeps its order
    [InlineData("יום רביעי", "R:יום רביעי")]
    [InlineData("יום 3 ב", "R: ב|L:3|R:יום ")]
    // a right-to-left word inside a left-to-right line
    [InlineData("abc שלום def", "L:abc |R:שלום|L: def")]
    [InlineData("", "")]
    public void RunsComeInDrawingOrder(string line, string expected)
    {
        var runs = new List<BidiRuns.Run>();
        BidiRuns.Split(line, 0, line.Length, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(r => (r.RightToLeft ? "R:" : "L:") + line.Substring(r.Start, r.Length))));
    }

    [Theory]
    [InlineData("時間だよ！ Alarm 07:30", false)]
    [InlineData("الأربعاء", true)]
    [InlineData("बुधवार", true)]
    [InlineData("พุธ", true)]
    public void OnlyScriptsThatNeedItAreShaped(string text, bool shaped) =>
        Assert.Equal(shaped, BidiRuns.NeedsShaping(text));
}
