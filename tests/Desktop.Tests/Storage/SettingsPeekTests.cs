/*
 * Checks SettingsPeek.ReadText against files written by the real SqliteSettingsStore and against
 * missing, empty or damaged ones. Both tests work in a temporary folder of their own and compare
 * its files before and after, because a peek must leave no trace.
 */
using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Tests.Storage;

/// The terminal's look at the chosen language: the store's own value, and nothing touched when the file is odd.
public sealed class SettingsPeekTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chara-peek-");
    string Db => Path.Combine(dir.FullName, SqliteSettingsStore.FileName);

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Reads_the_text_the_store_wrote_and_only_a_text()
    {
        using (var store = new SqliteSettingsStore(Db, new ListLog()))
        {
            store.SetString("LANG_SELECT", "zh-Hans");
            store.SetInt("NUMBER", 3);
            // read while the store is open, as beside a running window, which must not see a file touched
            var before = dir.GetFiles().Select(f => (f.Name, f.Length, f.LastWriteTimeUtc, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f.FullName))))).ToList();
            Assert.Equal("zh-Hans", SettingsPeek.ReadText(Db, "LANG_SELECT"));
            // Names, sizes, write times and hashes are compared, so a side file created or removed
            // by the peek fails this as surely as a changed byte.
            Assert.Equal(before, dir.GetFiles().Select(f => (f.Name, f.Length, f.LastWriteTimeUtc, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f.FullName))))).ToList());
        }
        Assert.Equal("zh-Hans", SettingsPeek.ReadText(Db, "LANG_SELECT"));
        // The key exists but holds the integer 3: it reads as null, not as "3", just like an
        // absent key.
        Assert.Null(SettingsPeek.ReadText(Db, "NUMBER"));
        Assert.Null(SettingsPeek.ReadText(Db, "ABSENT"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a database at all")]
    public void A_missing_empty_or_damaged_file_reads_as_nothing_and_stays_as_it_was(string? content)
    {
        if (content != null) File.WriteAllText(Db, content);
        Assert.Null(SettingsPeek.ReadText(Db, "LANG_SELECT"));
        // For null no file was written, and the peek must not create one, as opening a SQLite
        // database by default would.
        Assert.Equal(content != null, File.Exists(Db));
        if (content != null) Assert.Equal(content, File.ReadAllText(Db));
        Assert.Equal(content == null ? 0 : 1, dir.GetFiles().Length);
    }
}
