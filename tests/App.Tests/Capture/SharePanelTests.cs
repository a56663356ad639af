/*
 * Tests the in-window share panel on the clock screen, which appears because CaptureHost is
 * started with panel set and so registers no recording sheet. The panel is opened from the share
 * button or from a stamp, its buttons are clicked by name, and host.Share records the calls and
 * supplies the prepared outcomes. Answers arrive in a later frame, so a frame has to run before
 * the result line is read.
 */
using CharaAlarm.App.Capture;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Capture;

public class SharePanelTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 7, 5, 0);
    /// <summary>
    /// Prefix of the panel's controls: a button is found under this name plus its action, the texts
    /// under this name plus "Message", "Result" or the action and "Reason".
    /// </summary>
    const string Panel = InWindowShareSheet.PanelName;

    /// <summary>
    /// The callback runs before the click, so that the tools on offer, the outcomes and the hold
    /// are already in place when the panel is built.
    /// </summary>
    static CaptureHost OpenOnClockCapture(Action<CaptureHost>? before = null)
    {
        var c = new CaptureHost(Morning, panel: true);
        before?.Invoke(c);
        c.ClickAndSettle("ShareButton");
        Assert.NotNull(c.Host.Scene.Find(Panel));
        return c;
    }

    [Fact]
    public void Each_action_gets_the_picture_or_the_text_and_its_result_is_shown()
    {
        using var c = OpenOnClockCapture();
        var host = c.Host;
        var png = c.PathOf(ClockScreenShot.FileName);
        Assert.Equal(ClockScreenShot.ShareText(host.Game.Texts, Morning), host.TextOf(Panel + "Message"));

        // Each row is the action, what it must be given and the line shown afterwards. Only
        // copying text receives the text; the others work on the picture file.
        var cases = new (ShareAction Action, string Argument, string Line)[]
        {
            (ShareAction.CopyImage, png, host.Game.Texts["share.copied"]),
            (ShareAction.CopyText, ClockScreenShot.ShareText(host.Game.Texts, Morning), host.Game.Texts["share.copied"]),
            (ShareAction.SaveAs, png, host.Game.Texts.Format("share.saved", ClockScreenShot.FileName)),
            (ShareAction.ShowInFolder, png, host.Game.Texts["share.shown"]),
            (ShareAction.Open, png, host.Game.Texts["share.opened"]),
        };
        foreach (var (action, argument, line) in cases)
        {
            host.Click(Panel + action);
            Assert.Equal(new[] { action, }, host.Share.Calls.Skip(host.Share.Calls.Count - 1).Select(x => x.Action));
            Assert.Equal(argument, host.Share.Calls[^1].Argument);
            host.Frames();
            Assert.Equal(line, host.TextOf(Panel + "Result"));
        }
        // The suggested file name travels in Extra. Its seconds are left open because the clock
        // has run on since Morning while the app started.
        Assert.Matches(@"^cap_clock-20240501-0705\d\d\.png$", host.Share.Calls.Single(x => x.Action == ShareAction.SaveAs).Extra);
    }

    [Fact]
    public void A_missing_tool_is_shown_disabled_with_its_reason_and_a_failure_is_told()
    {
        using var c = OpenOnClockCapture(c =>
        {
            c.Host.Share.Offered[ShareAction.CopyImage] = ShareAvailability.No("xclip が必要です");
            c.Host.Share.Outcomes[ShareAction.Open] = ShareOutcome.Error;
            c.Host.Share.Details[ShareAction.Open] = "xdg-open: no method available";
        });
        var host = c.Host;
        Assert.False(host.Find(Panel + ShareAction.CopyImage).GetComponent<Button>()!.Interactable);
        Assert.Equal("画像をコピー: xclip が必要です", host.TextOf(Panel + ShareAction.CopyImage + "Reason"));
        // Clicking the disabled button must not reach the tools at all; the reason beside it is
        // the only response.
        host.Click(Panel + ShareAction.CopyImage);
        Assert.Empty(host.Share.Calls);

        host.Click(Panel + ShareAction.Open);
        host.Frames();
        Assert.Equal("開くことできませんでした（xdg-open: no method available）", host.TextOf(Panel + "Result"));
    }

    [Fact]
    public void One_action_at_a_time_and_a_late_answer_after_closing_is_dropped()
    {
        // With answers held, the first action stays unfinished. The second click is therefore
        // ignored instead of queued, and the line keeps saying that work is under way.
        using var c = OpenOnClockCapture(c => c.Host.Share.Hold = true);
        var host = c.Host;
        host.Click(Panel + ShareAction.SaveAs);
        host.Click(Panel + ShareAction.CopyImage);
        Assert.Single(host.Share.Calls);
        Assert.Equal(host.Game.Texts["share.working"], host.TextOf(Panel + "Result"));

        host.PressKey(Key.Escape);
        host.Frames();
        Assert.Null(host.Scene.Find(Panel));
        // The answer now arrives with no panel left to show it. It must pass without an exception,
        // and the Esc that closed the panel must not have asked the app to quit.
        host.Share.Release();
        host.Frames(2);
        Assert.False(host.Game.QuitRequested);
    }

    [Fact]
    public void A_stamp_shares_without_text_and_the_panel_closes_by_esc_or_a_click_outside_freeing_its_preview()
    {
        using var c = new CaptureHost(Morning, panel: true);
        var host = c.Host;
        host.Click("StampButton");
        host.Run(0.35);
        // Counted with the stamp list open but before any panel exists. The panel is then opened
        // and closed twice, so a preview left behind would raise the count at the end.
        int textures = host.Renderer.LiveTextures;
        c.ClickAndSettle("Stamp1");
        Assert.NotNull(host.Scene.Find(Panel));
        Assert.Null(host.Scene.Find(Panel + ShareAction.CopyText));
        Assert.Null(host.Scene.Find(Panel + "Message"));
        host.Click(Panel + ShareAction.CopyImage);
        Assert.Equal(c.PathOf(StampPanel.FileName), host.Share.Calls[^1].Argument);

        // A point near the corner of the window, outside the panel.
        host.ClickAt(new System.Numerics.Vector2(20, 20));
        host.Frames();
        Assert.Null(host.Scene.Find(Panel));
        // Esc went to the panel, not to the stamp list behind it nor to quitting
        c.ClickAndSettle("Stamp1");
        host.PressKey(Key.Escape);
        host.Frames();
        Assert.Null(host.Scene.Find(Panel));
        Assert.True(c.Stamps.StampOpen);
        Assert.Equal(textures, host.Renderer.LiveTextures);
    }
}
