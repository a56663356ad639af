/*
 * Checks how the session's base folders are chosen: a runtime folder that is relative, missing or
 * empty gives null, while an unusable cache folder falls back to .cache under the home folder.
 */
using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Tests.Storage;

public class UserFoldersTests
{
    [Fact]
    public void Base_folders_from_the_session_are_taken_only_when_absolute_and_the_runtime_one_only_when_there()
    {
        var existing = Path.GetTempPath().TrimEnd('/');
        Assert.Equal(existing, UserFolders.Runtime(existing));
        // The last entry is absolute, so it is refused only because it does not exist.
        foreach (var ignored in new string?[] { null, "", "run/user/1000", "/no/such/runtime/folder" })
            Assert.Null(UserFolders.Runtime(ignored));

        Assert.Equal("/var/cache/me", UserFolders.Cache("/var/cache/me", "/home/me"));
        foreach (var ignored in new string?[] { null, "", ".cache-here" })
            Assert.Equal("/home/me/.cache", UserFolders.Cache(ignored, "/home/me"));
    }
}
