/*
 * Pins the standard texts to a written-out list. Each row of Prescribed becomes one test case,
 * which looks its key up in the tables held by AppHost.Content and compares the two texts as UTF-8
 * bytes. A key that is in the table but not in the list goes unchecked here.
 */
using System.Text;
using CharaAlarm.App.Content;
using CharaAlarm.App.Tests.Support;

namespace CharaAlarm.App.Tests.Content;

/// The standard texts are the app's texts as they have always been, blanks included: a change to
/// std.json that alters one fails here, byte for byte.
public sealed class StandardTextsTests
{
    /// <summary>
    /// Blanks and punctuation are part of each text: voice.label.random ends in 8 blanks and has an
    /// ASCII colon, voice.label.numbered begins with 12 and has a full-width one. Evening them out
    /// breaks the match.
    /// </summary>
    public static TheoryData<string, string> Prescribed => new()
    {
        { "clock.date", "yyyy年MM月dd日(ddd)" },
        { "clock.ring", "時間だよ！" },
        { "clock.countdown", "\u3000{0}時間{1}分{2}秒後にアラームが鳴ります。" },
        { "birthday.date", "MM月dd日" },
        { "select.selected", "Selected:{0}" },
        { "character.face", "表情" },
        { "character.face.item", "表情{0}" },
        { "voice.label.random", "选择:随机" + new string(' ', 8) },
        { "voice.label.numbered", new string(' ', 12) + "选择：闹铃声{0}" },
        { "announce.label.0", "选择:无设置" + new string(' ', 6) },
        { "announce.label.1", "选择:每1分钟" + new string(' ', 3) },
        { "announce.label.5", "选择:每5分钟" + new string(' ', 3) },
        { "announce.label.10", "选择:每10分钟" + new string(' ', 3) },
        { "announce.label.15", "选择:每15分钟" + new string(' ', 3) },
        { "announce.label.30", "选择:每30分钟" + new string(' ', 3) },
        { "dialog.reset", "确定初始化设置吗?(重置所有设置)" + new string(' ', 14) },
        { "dialog.yes", "Yes" },
        { "dialog.no", "No" },
        { "dialog.close", "Close" },
        { "photo.location", "Image Location : {0}横 : {1}縦 : {2}@ : {3}" },
        { "share.clock_text", "現在の時刻はHH時mm分ですよ" },
        { "share.clock_hashtag", " #SUNDIAL_BELL " },
        { "share.post_hashtags", " #ツキカゲリポケット #ツキカゲリ " },
        { "share.sheet_hashtags", " #SUNDIAL_BELL #ホシフルトケイ " },
        { "capture.result.success", "Result : Success" },
        { "capture.result.not_available", "Result : NotAvailable" },
        { "capture.result.error", "Result : Error" },
        { "language.std", "標準" },
    };

    [Theory]
    [MemberData(nameof(Prescribed))]
    public void StandardTextIsTheAppsOwnByteForByte(string key, string text)
    {
        var standard = AppHost.Content.Texts.Standard;
        // Checked first so that a missing key is reported by name and not as a difference in hex.
        Assert.True(standard.Has(key), $"std.json lacks \"{key}\"");
        // Hex makes lookalikes visible in the failure: ':' is 3A, '：' is EFBC9A, a blank is 20.
        Assert.Equal(Convert.ToHexString(Encoding.UTF8.GetBytes(text)), Convert.ToHexString(Encoding.UTF8.GetBytes(standard[key])));
    }
}
