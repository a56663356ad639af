/*
 * Checks how PathElision.Fit shortens a file path inside a message, then that the photo panel
 * shows a long error that way. The first part uses a made-up width of ten per character, so the
 * limits can be counted by hand; the second runs the real app and its text component.
 */
using CharaAlarm.App.Ui;

namespace CharaAlarm.App.Tests.Ui;

public class PathElisionTests
{
    // ten canvas pixels a character
    static float Width(string s) => s.Length * 10;

    /// <summary>
    /// At 520 the folder next to the file survives, at 450 it goes too, and at 400 the file name
    /// itself is cut. The 450 result has 45 characters and so fits exactly.
    /// </summary>
    [Theory]
    [InlineData("Error : '/home/ana/Pictures/2024/summer/beach/IMG_0001.png' cannot be read", 520, "Error : '/home/…/beach/IMG_0001.png' cannot be read")]
    [InlineData("Error : '/home/ana/Pictures/2024/summer/beach/IMG_0001.png' cannot be read", 450, "Error : '/home/…/IMG_0001.png' cannot be read")]
    [InlineData("Error : '/home/ana/Pictures/2024/summer/beach/IMG_0001.png' cannot be read", 400, "Error : '…/IMG_00…1.png' cannot be read")]
    [InlineData("Error : /home/ana/Pictures/2024/summer/a very long photo name.jpg: not a picture", 900, "Error : /home/ana/Pictures/2024/summer/a very long photo name.jpg: not a picture")]
    [InlineData("Error : ~/Bilder/2024/summer/IMG_0001.png is gone", 320, "Error : ~/…/IMG_0001.png is gone")]
    [InlineData("Error : '/media/usb/holiday_photo_from_grandma_2024.jpeg' cannot be read", 450, "Error : '…/holiday_p…024.jpeg' cannot be read")]
    [InlineData("Error : the disk is full and nothing names a file at all", 200, "Error : the disk is full and nothing names a file at all")]
    [InlineData("Error : '/a/b.png'", 800, "Error : '/a/b.png'")]
    public void A_long_path_is_shortened_in_the_middle_until_the_line_fits(string line, float max, string expected)
    {
        var fitted = PathElision.Fit(line, Width, max);
        Assert.Equal(expected, fitted);
        // A line returned unchanged may still be too wide: the one without a path measures 560
        // against a limit of 200.
        if (fitted != line) Assert.True(Width(fitted) <= max, fitted);
    }
}

public class PhotoStatusLineTests
{
    [Fact]
    public void A_photo_error_with_a_long_path_keeps_its_type_size()
    {
        var app = Settings.SettingsHost.Start(new DateTime(2024, 5, 1, 9, 0, 0));
        var host = app.Host;
        app.OpenSettings();
        host.Click("PhotoBgMenuButton");
        host.Run(0.5);
        var panel = host.Scene.FindObjectOfType<CharaAlarm.App.Background.GetGalleryPhotoImage>()!;
        var status = host.Find("PhotoStatusText").GetComponent<Engine.Ui.Text>()!;
        var path = "/home/ana/" + string.Join('/', Enumerable.Range(1, 30).Select(i => "folder" + i)) + "/IMG_0001.png";

        // The error is handed to the panel directly, so no file has to be missing on disk.
        panel.OnError("Could not find file '" + path + "'.");

        Assert.Contains("…/", status.Value);
        Assert.EndsWith("/IMG_0001.png'.", status.Value);
        // This holds only while the photo.error text ends with its argument.
        Assert.StartsWith(host.Game.Texts.Format("photo.error", "Could not find file '/home/"), status.Value);
        // Equal sizes mean the text fitted by losing folders and was not shrunk.
        Assert.Equal(status.FontSize, status.DrawnFontSize);
    }
}
