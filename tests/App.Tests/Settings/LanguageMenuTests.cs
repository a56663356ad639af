/*
 * Follows a language change from the menu to the next start. The test picks English, waits until
 * the main scene shows it, then checks the stored code and that the settings are open again. A
 * second host started on the same store shows that the choice lasts.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Character;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Settings;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(SelectionStatics.Name)]
public sealed class LanguageMenuTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);

    [Fact]
    public void ChoosingALanguageStoresItAndShowsTheScreenInItWithTheSettingsOpenAgain()
    {
        var app = SettingsHost.Start(Morning);
        var host = app.Host;
        Assert.Equal("設定", host.TextOf("SettingsMenuTitle"));
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("LanguageMenuButton");
        host.Run(0.4);
        // every language named in itself, the standard texts marked
        Assert.Equal(["標準", "日本語", "English", "中文 (简体)"],
            new[] { "std", "ja", "en", "zh-Hans" }.Select(c => host.TextOf("Language_" + c + "Label")));
        // Nothing has been chosen yet, so the standard entry is the one switched on.
        Assert.True(host.Find("Language_stdSwitch").GetComponent<CharaAlarm.Engine.Ui.Toggle>()!.IsOn);

        host.Click("Language_en");
        // Waits for the title's text, since finding the title alone would not tell the new screen
        // from the old one.
        host.RunUntil(() => host.Game.Scenes.Active?.Name == "Main" && host.Scene.Find("SettingsMenuTitle") is { } t
            && t.GetComponent<CharaAlarm.Engine.Ui.Text>()!.Value == "Settings", 10);
        host.Run(0.5);
        Assert.Equal("en", host.Store.GetString(SettingsKeys.LangSelect, ""));
        Assert.True(host.Scene.FindObjectOfType<CharaAlarm.App.Ui.MenuStack>()!.Page("SettingsMenu")!.IsOpen, "the settings menu is open again");
        Assert.Equal("Language", host.TextOf("LanguageMenuTitle"));

        // the same store starts in English next time, whatever the session says
        var next = AppHostWith(host.Store);
        Assert.Equal("Settings", next.TextOf("SettingsMenuTitle"));
    }

    static HeadlessHost AppHostWith(CharaAlarm.Engine.Platform.ISettingsStore store) =>
        CharaAlarm.App.Tests.Support.AppHost.StartOnClock(Morning, store);
}
