/*
 * Follows a picture of the clock from the share button to the written file and the share sheet,
 * and checks the A key that saves the window. CaptureHost boots the clock with a temporary data
 * folder and a recording sheet, and removes the folder when disposed. The file is written in the
 * background, so tests click through ClickAndSettle, whose extra frames let the answer arrive
 * before anything is checked.
 */
using CharaAlarm.App.Capture;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Capture;

public class ClockCaptureTests
{
    /// <summary>
    /// Hours and minutes are padded to two digits on a 24-hour clock, so midnight reads 00 and 00.
    /// </summary>
    [Theory]
    [InlineData(7, 5, "現在の時刻は07時05分ですよ #SUNDIAL_BELL ")]
    [InlineData(23, 59, "現在の時刻は23時59分ですよ #SUNDIAL_BELL ")]
    [InlineData(0, 0, "現在の時刻は00時00分ですよ #SUNDIAL_BELL ")]
    public void The_share_button_opens_the_sheet_with_the_time_and_the_written_picture(int hour, int minute, string text)
    {
        // Starts three seconds early, because CaptureHost spends time on booting and another 2.1 s
        // after that. The minute has turned by the time of the click: for 0:00 the start is
        // 23:59:57 on the day before.
        using var c = new CaptureHost(new DateTime(2024, 5, 1, hour, minute, 0).AddSeconds(-3));
        c.ClickAndSettle("ShareButton");
        var opening = Assert.Single(c.Sheet.Openings);
        Assert.Equal(text, opening.Text);
        Assert.Equal(c.PathOf(ClockScreenShot.FileName), opening.ImagePath);
        Assert.Equal((720, 1280), SimplePng.ReadSize(opening.Bytes));
    }

    [Theory]
    [InlineData(0.625f)]   // a 450 × 800 window
    [InlineData(1.5f)]     // a 1080 × 1920 window
    public void The_picture_is_720_by_1280_whatever_the_window_and_the_window_draws_as_before(float pixelScale)
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 9, 0, 0), pixelScale: pixelScale);
        var host = c.Host;
        // Recording must be on before the frames that are examined, as the checks look for
        // textures among the recorded quads.
        host.Renderer.RecordQuads = true;
        host.Frames(2);
        long framesBefore = host.Renderer.Frames;

        c.ClickAndSettle("ShareButton");

        var target = Assert.Single(host.Capture.Captures);
        // The capture draws one frame at a scale of 1, whichever scale the window has.
        Assert.Equal((720, 1280, 1, 1f), (target.Width, target.Height, target.Frames, target.PixelScale));
        // the clock and its background are in the picture, the buttons over it are not
        Assert.Contains(target.Quads, q => q.Texture == "text");
        Assert.Contains(target.Quads, q => q.Texture == "bg0");
        // A quad may have no texture; comparing with true makes null count as no button.
        Assert.DoesNotContain(target.Quads, q => q.Texture?.StartsWith("button_round") == true);
        Assert.Equal((720, 1280), SimplePng.ReadSize(File.ReadAllBytes(c.PathOf(ClockScreenShot.FileName))));

        // the window's renderer was not taken over: it draws the next frames, buttons included
        host.Game.MarkDirty();
        host.Frames();
        Assert.True(host.Renderer.Frames > framesBefore);
        Assert.Contains(host.Renderer.LastFrame, q => q.Texture?.StartsWith("button_round") == true);
        Assert.Contains(host.Renderer.LastFrame, q => q.Texture == "bg0");
    }

    [Fact]
    public void Capturing_twice_overwrites_the_same_file_and_leaves_no_temporary_files()
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 9, 0, 0));
        var path = c.PathOf(ClockScreenShot.FileName);
        c.ClickAndSettle("ShareButton");
        // Three bytes are no picture, so reading a proper size afterwards shows that the second
        // capture replaced the contents.
        File.WriteAllBytes(path, [1, 2, 3]);
        // 61 s carries the clock into the next minute, so the two texts differ, 09:00 and 09:01,
        // while the path stays the same.
        c.Host.Run(61);
        c.ClickAndSettle("ShareButton");

        Assert.Equal(2, c.Sheet.Openings.Count);
        Assert.All(c.Sheet.Openings, o => Assert.Equal(path, o.ImagePath));
        Assert.Equal((720, 1280), SimplePng.ReadSize(File.ReadAllBytes(path)));
        Assert.Equal([ClockScreenShot.FileName], Directory.GetFiles(c.Folder).Select(Path.GetFileName));
        Assert.Equal(["現在の時刻は09時00分ですよ #SUNDIAL_BELL ", "現在の時刻は09時01分ですよ #SUNDIAL_BELL "],
            c.Sheet.Openings.Select(o => o.Text));
    }

    [Fact]
    public void No_off_screen_target_or_unwritable_folder_opens_nothing_and_says_why()
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 9, 0, 0));
        c.Host.Capture.Unavailable = true;
        c.ClickAndSettle("ShareButton");
        Assert.Empty(c.Sheet.Openings);

        c.Host.Capture.Unavailable = false;
        Directory.Delete(c.Folder, true);
        // A file now has the folder's path, so nothing can be written beneath it. The finally
        // block puts a real folder back for Dispose to delete.
        File.WriteAllText(c.Folder, "a file where the folder was");
        try
        {
            c.ClickAndSettle("ShareButton");
            Assert.Empty(c.Sheet.Openings);
            Assert.Contains(c.Host.Log.Lines, l => l.StartsWith("Error : cap_clock.png could not be written"));
        }
        finally { File.Delete(c.Folder); Directory.CreateDirectory(c.Folder); }
    }

    [Fact]
    public void The_A_key_saves_the_window_unless_a_picker_has_the_keyboard()
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 9, 0, 0));
        var host = c.Host;
        host.PressKey(Key.A);
        Assert.Equal([Screenshot.FileName], host.ScreenCapture.Requests);

        host.Click("SettingsButton");
        host.Run(0.35);
        host.Click("AlarmTimeButton");
        // Confirms that the picker is open; otherwise the presses that follow would prove nothing.
        Assert.NotNull(host.Scene.Find("TimePicker"));
        host.PressKey(Key.A);
        host.Input.KeyWithControl(Key.A);
        host.Frames();
        // Still only the request from before the picker opened: neither A nor Control with A added
        // one.
        Assert.Single(host.ScreenCapture.Requests);
    }
}
