/*
 * Checks the note on the clock screen that tells the user about trouble with the settings storage.
 * A fake store reports the trouble through ISettingsHealth while its values work normally, and the
 * tests read the note's visibility and text from the running screen. A save problem keeps the note
 * up until the store stops reporting it, whereas the note about a damaged file goes away with a
 * click.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.App;

public class StorageHintTests
{
    static readonly DateTime Start = new(2024, 5, 1, 7, 0, 0);

    /// <summary>
    /// Passes the values on to a memory store, so reads and writes succeed whatever trouble is
    /// reported. The two health properties can be set at any time, which lets a test end the
    /// trouble while the app runs.
    /// </summary>
    sealed class TroubledStore : ISettingsStore, ISettingsHealth
    {
        readonly MemorySettingsStore inner = new();
        public StoreProblem? SaveProblem { get; set; }
        public string? DamagedFileKeptAt { get; set; }
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteAll() => inner.DeleteAll();
    }

    // the reason is worded in the display language like the rest of the note
    [Theory]
    [InlineData("std", "設定を保存できません：ディスクがいっぱいです。\nアプリを閉じるまでの間だけ変更が残ります。")]
    [InlineData("en", "Settings cannot be saved: the disk is full.\nChanges last only until the app is closed.")]
    [InlineData("zh-Hans", "无法保存设置：磁盘已满。\n更改只保留到关闭应用为止。")]
    public void The_clock_screen_says_while_settings_cannot_be_saved_and_why(string language, string expected)
    {
        // The problem carries an English reason and a text key. The Japanese and Chinese cases can
        // pass only if the key is looked up, not if the English reason is printed as it stands.
        var store = new TroubledStore { SaveProblem = new StoreProblem("the disk is full", "storage.reason.disk_full") };
        // Written before the start, so the screen comes up in this language; "std" gives the
        // Japanese text.
        store.SetString(SettingsKeys.LangSelect, language);
        var host = AppHost.StartOnClock(Start, store);

        Assert.True(host.Find("StorageHint").ActiveInHierarchy);
        Assert.Equal(expected, host.TextOf("StorageHintText"));

        // a click does not hide a problem that is still there
        host.Click("StorageHint");
        Assert.True(host.Find("StorageHint").ActiveInHierarchy);

        store.SaveProblem = null; // saving works again
        // No click or restart here: the screen must notice by itself, within a frame, that the
        // problem is gone.
        host.Frames();
        Assert.False(host.Find("StorageHint").ActiveInHierarchy);
    }

    [Fact]
    public void A_reset_after_a_damaged_file_is_told_once_with_where_the_old_file_is()
    {
        const string aside = "/home/user/.local/share/chara-alarm/settings.db.corrupt-20240501-070509";
        var store = new TroubledStore { DamagedFileKeptAt = aside };
        var host = AppHost.StartOnClock(Start, store);

        string text = host.TextOf("StorageHintText");
        Assert.StartsWith("設定ファイルが壊れていたため、設定をリセットしました。\n元のファイルの保存先：", text);
        // The long path is broken over several lines. Dropping the first line and joining the rest
        // must give back the full path, so wrapping may not add or lose a character.
        Assert.Equal("元のファイルの保存先：" + aside, string.Concat(text.Split('\n')[1..]));
        // No line may be empty or longer than 46 characters, which keeps the note within its
        // width.
        Assert.All(text.Split('\n'), line => Assert.InRange(line.Length, 1, 46));

        host.Click("StorageHint");
        // The store still reports the kept file at this point, so the click itself has to be what
        // hides the note.
        Assert.False(host.Find("StorageHint").ActiveInHierarchy);
    }

    [Fact]
    public void A_store_with_nothing_to_say_shows_nothing()
    {
        // Both health properties are null here, which means there is nothing to report.
        var host = AppHost.StartOnClock(Start, new TroubledStore());
        Assert.False(host.Find("StorageHint").ActiveInHierarchy);
    }
}
