/*
 * Reads the two display variables and the pictures folder into an immutable snapshot, so later
 * environment changes do not show in it.
 */
namespace CharaAlarm.Desktop.Sharing;

/// What the share actions need to know about the user's session.
public sealed record ShareSession(string? X11Display, string? WaylandDisplay, string PicturesFolder)
{
    public static ShareSession FromEnvironment()
    {
        // DoNotVerify gives the path without checking that the folder exists, so it may be
        // missing.
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures)) pictures = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new ShareSession(Empty(Environment.GetEnvironmentVariable("DISPLAY")),
            Empty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), pictures);
    }

    /// <summary>
    /// Blank counts as unset: " " becomes null, while ":0" passes through untrimmed.
    /// </summary>
    static string? Empty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
