using CharaAlarm.App.Settings;

namespace CharaAlarm.App.Tests.Settings;

public sealed class LanguageSettingTests
{
    [Theory]
    // a stored choice wins over the session
    [InlineData("ja", "en_US.UTF-8", null, null, "ja")]
    [InlineData("std", "zh_CN.UTF-8", null, null, "std")]
    // no choice: the session's messages language, C library order
    [InlineData("", "en_GB.UTF-8", null, null, "en")]
    [InlineData("", "de_DE.UTF-8", "zh_CN.UTF-8", null, "zh-Hans")]
    [InlineData("", "zh_TW.UTF-8", null, "en_US", "en")]
    [InlineData("", "zh_TW.UTF-8", null, null, "zh-Hans")]
    [InlineData("", "en", null, null, "en")]
    // Japanese, languages without a table and the C locale: the standard texts
    [InlineData("", "ja_JP.UTF-8", null, null, "std")]
    [InlineData("", "fr_FR.UTF-8", null, null, "std")]
    [InlineData("", "C.UTF-8", null, null, "std")]
    [InlineData("", null, null, null, "std")]
    // a stored value the app does not know reads as no choice
    [InlineData("klingon", "en_US.UTF-8", null, null, "en")]
    public void ChoiceElseSessionElseStandard(string stored, string? lang, string? messages, string? all, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, LanguageSetting.Resolve(stored, k => env.GetValueOrDefault(k)).Code);
    }
}
