using System.Text;
using CharaAlarm.App.Content;
using CharaAlarm.App.Tests.Support;

namespace CharaAlarm.App.Tests.Content;

/// The standard texts are the app's texts as they have always been, blanks included: a change to
/// std.json that alters one fails here, byte for byte.
public sealed class StandardTextsTests
{
    public static TheoryData<string, string> Prescribed => new()
    {
        { "clock.date", "yyyy年MM月dd日(ddd)" },
        { "clock.ring", "時間だよ！" },
        { "clock.countdown", "\u3000{0}時間{1}分{2}秒後にアラームが鳴ります。" },
        { "language.std", "標準" },
    };

    [Theory]
    [MemberData(nameof(Prescribed))]
    public void StandardTextIsTheAppsOwnByteForByte(string key, string text)
    {
        var standard = AppHost.Content.Texts.Standard;
        Assert.True(standard.Has(key), $"std.json lacks \"{key}\"");
        Assert.Equal(Convert.ToHexString(Encoding.UTF8.GetBytes(text)), Convert.ToHexString(Encoding.UTF8.GetBytes(standard[key])));
    }
}
