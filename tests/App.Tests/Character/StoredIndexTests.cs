/*
 * Starts the clock screen over stores holding indices outside the catalogue and checks the
 * fallback to entry 0, the log and the stored value. A bad key is read by several parts of the
 * app, so the tests open menus and touch the figure to make those readers meet it, then expect a
 * single log line. The stored value is not repaired on reading; it changes only when the user
 * commits a new selection.
 */
using CharaAlarm.App.Settings;
using static CharaAlarm.App.Settings.SettingsKeys;

namespace CharaAlarm.App.Tests.Character;

/// A stored selection that no longer fits the catalogue must not lock the user out.
[Collection(SelectionStatics.Name)]
public class StoredIndexTests
{
    [Theory]
    [InlineData(CharaSelect, 7, 0, 2, 1, 3)]
    [InlineData(CharaSelect, -1, 0, 2, 1, 3)]
    [InlineData(BodySelect, 9, 1, 0, 1, 3)]
    [InlineData(PoseSelect, 99, 1, 2, 0, 3)]
    [InlineData(FaceSelect, 40, 1, 2, 1, 0)]
    [InlineData(FaceSelect, -2, 1, 2, 1, 0)]
    public void A_level_that_does_not_fit_falls_back_to_its_first_entry_and_logs_once(string key, int bad, int c, int b, int p, int f)
    {
        var stored = new Dictionary<string, int> { [CharaSelect] = 1, [BodySelect] = 2, [PoseSelect] = 1, [FaceSelect] = 3 };
        // One level is spoiled in an otherwise valid selection 1, 2, 1, 3. Body 9 thus gives 1, 0,
        // 1, 3: the levels below the bad one keep their stored values.
        stored[key] = bad;
        var app = DressUpHost.Start(stored.Select(kv => (kv.Key, kv.Value)).ToArray());

        Assert.Same(app.Figure(c, b, p), app.BodyLayer);
        Assert.Same(app.Face(c, b, p, f), app.FaceLayer);
        // the face panel, the voices and the character menu read the key too; a touch recomposes
        app.OpenCharacterMenu();
        app.Touch.OnTouch0();
        app.Host.Run(3.1);
        // The trailing space ends the number, so a line about 70 would not count as one about 7.
        Assert.Single(app.Host.Log.Lines, l => l.StartsWith(key + " " + bad + " "));
        Assert.Equal(bad, app.Store.GetInt(key, 0));
    }

    [Fact]
    public void The_stored_key_stays_until_a_new_face_is_committed()
    {
        var app = DressUpHost.Start((CharaSelect, 7), (FaceSelect, 40));
        Assert.Equal("Selected:" + DressUpHost.Content.Characters[0].Name, app.Host.TextOf("FaceSelectCharaName"));
        app.Tap("SettingsButton");
        app.Tap("FaceMenuButton");
        app.Tap("FaceItem2");
        // The face entry writes its own key and no other, so the unfit 7 stays although character
        // 0 is on display.
        Assert.Equal((7, 2), (app.Store.GetInt(CharaSelect, 0), app.Store.GetInt(FaceSelect, 0)));
        Assert.Same(app.Face(0, 0, 0, 2), app.FaceLayer);

        // The settings menu is still open after the face entry, so the character menu can be
        // tapped straight away. This full pass replaces the 7.
        app.Tap("CharaMenuButton");
        app.Tap("CharaItem3");
        app.Tap("BodyItem1");
        app.Tap("PoseItem0");
        app.Tap("FaceItem1");
        Assert.Equal((3, 1), (app.Store.GetInt(CharaSelect, 0), app.Store.GetInt(FaceSelect, 0)));
        Assert.Same(app.Figure(3, 1, 0), app.BodyLayer);
    }

    /// Every selection key, with the controls whose readers meet it: one rule, one wording, one
    /// line per key and screen load, and the stored value left as it was.
    [Theory]
    [InlineData(CharaSelect, 7, 4, new[] { "ReadTimeButton", "SettingsButton", "CharaMenuButton", "CharaItem0" })]
    [InlineData(BodySelect, 9, 4, new[] { "SettingsButton", "FaceMenuButton" })]
    [InlineData(PoseSelect, 99, 4, new[] { "SettingsButton", "FaceMenuButton" })]
    [InlineData(FaceSelect, -3, 8, new[] { "SettingsButton", "FaceMenuButton" })]
    [InlineData(VoSelect, 8, 5, new[] { "SettingsButton", "SoundMenuButton" })]
    [InlineData(BgSelect, 99, 8, new[] { "SettingsButton", "BackGroundMenuButton" })]
    [InlineData(ColorSelect, 42, 8, new[] { "SettingsButton", "ClockColorButton" })]
    public void Every_selection_key_falls_back_to_entry_0_with_one_line_and_keeps_its_stored_value(string key, int bad, int entries, string[] taps)
    {
        // Only the key under test is stored; the remaining levels start from their defaults and
        // add no lines of their own.
        var app = DressUpHost.Start((key, bad));
        foreach (var t in taps) app.Tap(t, 1.5);
        app.Host.Run(4);

        // Comparing with a list of one checks wording and count at once: a second reader logging
        // the same key would make it two.
        Assert.Equal([StoredIndex.Wording(key, bad, entries)], app.Host.Log.Lines.Where(l => l.StartsWith(key + " ")));
        Assert.Equal(bad, app.Store.GetInt(key, 0));
    }
}
