/*
 * Checks which program or bus call each share action picks, and what result and log line come
 * back. A ShareRig joins the real DesktopShareActions to a RecordingToolRunner and a FakePortals,
 * which note what they were asked and give canned answers. A test sets those answers first, starts
 * an action through rig.Do, then compares the ShareResult with rig.Tools.Calls, rig.Portals.Calls
 * or rig.Log. The cases run from tools alone, through a bus service with or without fallback, to
 * nothing installed, translated reasons and failing programs.
 */
using CharaAlarm.Engine.Texts;
using CharaAlarm.App.Content;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Sharing;

public class DesktopShareActionsTests
{
    /// <summary>
    /// Holds characters a shell would act on: the ampersand would split the command and $(id) would
    /// run one. It has to arrive as a single argument, in the form Uri.AbsoluteUri gives it.
    /// </summary>
    const string Url = "https://example.org/chara?a=1&b=$(id)";

    [Fact]
    public void Each_action_runs_its_program_with_the_exact_vector_and_the_awkward_path_unharmed()
    {
        // the dialog's title is the display language's
        using var rig = new ShareRig(RecordingToolRunner.With("xclip", "zenity", "xdg-open"),
            texts: TextTables.Load(ContentLocator.Find()).For(DisplayLanguage.English));
        // Spaces, quotes and $(b) must survive from the dialog's answer to the copy. The answer
        // below also ends in a newline, which has to come off before it is used as a path, or the
        // copy would not be found under this name.
        var chosen = Path.Combine(rig.Pictures, "clock copy 'a' $(b).png");
        rig.Tools.Answers["zenity"] = new ToolResult(0, chosen + "\n", "");

        // Each row pairs an action with the whole argument vector it must produce, program first.
        // ShowInFolder expects the folder, not the picture, because xdg-open would otherwise open
        // the picture itself.
        var cases = new (Action<IShareActions, Action<ShareResult>> Start, string[] Vector)[]
        {
            ((s, d) => s.CopyImage(rig.Png, d), ["xclip", "-selection", "clipboard", "-t", "image/png", "-i", rig.Png]),
            ((s, d) => s.SaveAs(rig.Png, "cap_clock.png", d), ["zenity", "--file-selection", "--save", "--confirm-overwrite",
                "--title=Save as", "--filename=" + Path.Combine(rig.Pictures, "cap_clock.png")]),
            ((s, d) => s.ShowInFolder(rig.Png, d), ["xdg-open", rig.DataFolder]),
            ((s, d) => s.Open(rig.Png, d), ["xdg-open", rig.Png]),
            ((s, d) => s.OpenUrl(Url, d), ["xdg-open", new Uri(Url).AbsoluteUri]),
        };
        foreach (var (start, vector) in cases)
        {
            // Calls pile up over the loop, so the earlier ones are skipped. Assert.Single then
            // also fails if an action ran a second program.
            int before = rig.Tools.Calls.Count;
            var result = rig.Do(start);
            Assert.Equal(ShareOutcome.Success, result.Outcome);
            var call = Assert.Single(rig.Tools.Calls.Skip(before));
            Assert.Equal(vector, call.Vector);
        }
        // the bus listed neither the portal nor a file manager, so neither was asked
        Assert.Empty(rig.Portals.Calls);

        // the save copied the picture where the dialog said, and no substitution ever ran
        Assert.Equal(File.ReadAllBytes(rig.Png), File.ReadAllBytes(chosen));
        // A substituted command with a relative name would write into whichever directory it ran
        // in, so both the rig's root and the test's working directory are checked.
        Assert.False(File.Exists(Path.Combine(rig.Root, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void A_service_the_bus_lists_but_that_turns_out_absent_falls_back()
    {
        // Both names are listed but no Answer is given, so a call to either service is recorded
        // and still comes to nothing.
        var portals = new FakePortals { Services = [DBusPortals.PortalName, DBusPortals.FileManagerName] };
        using var rig = new ShareRig(RecordingToolRunner.With("xdg-open"), portals);
        Assert.True(rig.Do((s, d) => s.ShowInFolder(rig.Png, d)).Succeeded);
        Assert.True(rig.Do((s, d) => s.Open(rig.Png, d)).Succeeded);
        // Together the two lists show that each action asked its service once and then ran
        // xdg-open once.
        Assert.Equal(["ShowItems", "OpenFile"], rig.Portals.Calls.Select(c => c.Member));
        Assert.Equal([["xdg-open", rig.DataFolder], ["xdg-open", rig.Png]], rig.Tools.Calls.Select(c => c.Vector));
    }

    [Fact]
    public void On_Wayland_the_picture_goes_to_wl_copy_on_its_input()
    {
        // xclip is present as well, so the result shows a choice made by the session and not by
        // what happens to be installed.
        using var rig = new ShareRig(RecordingToolRunner.With("xclip", "wl-copy"), wayland: "wayland-0");
        Assert.True(rig.Do((s, d) => s.CopyImage(rig.Png, d)).Succeeded);
        var call = Assert.Single(rig.Tools.Calls);
        Assert.Equal(["wl-copy", "--type", "image/png"], call.Vector);
        // wl-copy gets the picture's bytes on its input, while xclip is given the path with -i.
        Assert.Equal(File.ReadAllBytes(rig.Png), call.Input);
    }

    [Fact]
    public void An_answering_service_is_used_instead_of_the_fallback()
    {
        // Lies outside the rig's own folders, hence the delete in the finally block. The Guid
        // keeps runs at the same time apart.
        var saved = Path.Combine(Path.GetTempPath(), "chara-portal-" + Guid.NewGuid().ToString("N") + ".png");
        var portals = new FakePortals
        {
            Services = [DBusPortals.PortalName, DBusPortals.FileManagerName],
            Answer = new PortalAnswer(PortalOutcome.Done, "", saved),
        };
        // Both fallback programs are present, so the empty tool list further down proves the bus
        // was preferred.
        using var rig = new ShareRig(RecordingToolRunner.With("zenity", "xdg-open"), portals);
        try
        {
            var save = rig.Do((s, d) => s.SaveAs(rig.Png, "stamp.png", d));
            // The result carries the path the portal answered with, not the suggested stamp.png,
            // and the picture has to be copied there by the share action, since the fake only
            // answers.
            Assert.Equal((ShareOutcome.Success, saved), (save.Outcome, save.Path));
            Assert.Equal(File.ReadAllBytes(rig.Png), File.ReadAllBytes(saved));
            Assert.True(rig.Do((s, d) => s.ShowInFolder(rig.Png, d)).Succeeded);
            Assert.True(rig.Do((s, d) => s.OpenUrl(Url, d)).Succeeded);
            Assert.Empty(rig.Tools.Calls);
            // Index 0 is the save, as the two later actions add their own calls behind it. The
            // folder and the suggested name are recorded joined into one path.
            Assert.Equal(("SaveFile", Path.Combine(rig.Pictures, "stamp.png")), rig.Portals.Calls[0]);
        }
        finally { File.Delete(saved); }
    }

    // an outcome's own name ("TimedOut", "Failed") is no reason a user can read
    [Theory]
    [InlineData(PortalOutcome.TimedOut, "", "share.reason.no_answer")]
    [InlineData(PortalOutcome.Failed, "", "")]
    [InlineData(PortalOutcome.Failed, "org.freedesktop.DBus.Error.AccessDenied: not allowed", "org.freedesktop.DBus.Error.AccessDenied: not allowed")]
    public void A_save_dialog_that_ends_badly_says_why_in_words_or_nothing_beside_the_sentence(PortalOutcome outcome, string detail, string said)
    {
        var portals = new FakePortals { Services = [DBusPortals.PortalName], Answer = new PortalAnswer(outcome, detail) };
        var texts = CharaAlarm.App.Content.TextTables.Load(null).For(CharaAlarm.App.Content.DisplayLanguage.English);
        using var rig = new ShareRig(RecordingToolRunner.With("zenity"), portals, texts: texts);
        var save = rig.Do((s, d) => s.SaveAs(rig.Png, "a.png", d));
        // An expected value starting with "share." is a text key and is looked up, so TimedOut
        // must give the sentence for share.reason.no_answer. Anything else is compared as it
        // stands: a bus error is passed on word for word, and Failed without detail leaves the
        // detail empty.
        Assert.Equal((ShareOutcome.Error, said.StartsWith("share.", StringComparison.Ordinal) ? texts[said] : said), (save.Outcome, save.Detail));
        // zenity could have run, but once the portal's dialog has ended badly the user must not be
        // shown a second one.
        Assert.Empty(rig.Tools.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Save_as_suggests_the_Pictures_folder_while_it_exists_else_the_home_folder(bool picturesExist)
    {
        var home = Directory.CreateTempSubdirectory("chara-home-").FullName;
        try
        {
            var pictures = Path.Combine(home, "Pictures");
            if (picturesExist) Directory.CreateDirectory(pictures);
            // A cancelled dialog ends the action with nothing to copy, which is enough here
            // because only the suggested path is checked.
            var portals = new FakePortals { Services = [DBusPortals.PortalName], Answer = new PortalAnswer(PortalOutcome.Cancelled) };
            using var rig = new ShareRig(RecordingToolRunner.With(), portals);
            // Built by hand because the session needs this test's own Pictures and home folders.
            // The post delegate runs the callback at once, so a completion source collects the
            // result in place of rig.Do.
            var actions = new DesktopShareActions(rig.Tools, portals, new ShareSession(":5", null, pictures, home), post => post(), rig.Log, null);
            var done = new TaskCompletionSource<ShareResult>();
            actions.SaveAs(rig.Png, "cap_clock.png", r => done.SetResult(r));
            // The limit turns a callback that never comes into a failure instead of a hang.
            await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(("SaveFile", Path.Combine(picturesExist ? pictures : home, "cap_clock.png")), portals.Calls[0]);
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void Missing_tools_are_offered_as_unavailable_with_the_reason_and_end_as_not_available()
    {
        // No program, no listed service and no window clipboard, so no action has any way left to
        // work.
        using var rig = new ShareRig(RecordingToolRunner.With(), clipboard: null);
        // Walks the enum, so a newly added ShareAction is held to the same rule: unavailable, with
        // a reason.
        foreach (var action in Enum.GetValues<ShareAction>())
        {
            var a = rig.Actions.Availability(action);
            Assert.False(a.Available, action.ToString());
            Assert.NotEmpty(a.Reason);
        }
        Assert.Contains("xclip", rig.Actions.Availability(ShareAction.CopyImage).Reason);
        var results = new[]
        {
            rig.Do((s, d) => s.CopyImage(rig.Png, d)),
            rig.Do((s, d) => s.CopyText("x", d)),
            rig.Do((s, d) => s.SaveAs(rig.Png, "a.png", d)),
            rig.Do((s, d) => s.ShowInFolder(rig.Png, d)),
            rig.Do((s, d) => s.Open(rig.Png, d)),
            rig.Do((s, d) => s.OpenUrl(Url, d)),
        };
        Assert.All(results, r => Assert.Equal(ShareOutcome.NotAvailable, r.Outcome));
        Assert.Empty(rig.Tools.Calls);
        // Six attempts must leave six error lines. The Availability calls came first on the same
        // log, so they may not write such lines themselves.
        Assert.Equal(results.Length, rig.Log.Lines.Count(l => l.StartsWith("Error : share")));
    }

    // what the panel says is the user's language; the log line keeps to English
    [Theory]
    [InlineData("std", "xclip が必要です", "クリップボードが使えません", "ファイルがありません: ")]
    [InlineData("en", "Needs xclip", "The clipboard cannot be used", "The file is missing: ")]
    [InlineData("zh-Hans", "需要 xclip", "无法使用剪贴板", "文件不存在：")]
    public void Reasons_are_worded_in_the_display_language(string code, string noXclip, string noClipboard, string noFile)
    {
        var texts = TextTables.Load(ContentLocator.Find()).For(DisplayLanguage.Find(code)!);
        using var rig = new ShareRig(RecordingToolRunner.With(), clipboard: null, texts: texts);
        Assert.Equal(noXclip, rig.Actions.Availability(ShareAction.CopyImage).Reason);
        Assert.Equal(noClipboard, rig.Actions.Availability(ShareAction.CopyText).Reason);
        // The reason offered before the attempt and the detail after it must be the same sentence.
        Assert.Equal(noXclip, rig.Do((s, d) => s.CopyImage(rig.Png, d)).Detail);
        var gone = Path.Combine(rig.DataFolder, "gone.png");
        Assert.Equal(noFile + gone, rig.Do((s, d) => s.Open(gone, d)).Detail);
        // The log holds the text key with its argument in brackets, so these two lines are
        // identical for all three languages. The Availability calls add nothing.
        Assert.Equal(["Error : share CopyImage: NotAvailable: share.reason.needs_program (xclip)",
            $"Error : share Open: Error: share.reason.no_file ({gone})"], rig.Log.Lines);
    }

    [Fact]
    public void Failures_and_cancels_are_told_apart()
    {
        using var rig = new ShareRig(RecordingToolRunner.With("xclip", "zenity", "xdg-open"));
        // Exit code and error output decide together. zenity leaving with 1 is a cancel when it
        // printed nothing and an error when it did; exit code 3 from xdg-open means no program can
        // open the target. A timed-out xdg-open counts as success, since it can stay in the
        // foreground while the opened program runs.
        var cases = new (string Program, ToolResult Answer, Action<IShareActions, Action<ShareResult>> Start, ShareOutcome Outcome, string Detail)[]
        {
            ("zenity", new ToolResult(1, "", ""), (s, d) => s.SaveAs(rig.Png, "a.png", d), ShareOutcome.Cancelled, ""),
            ("zenity", new ToolResult(1, "", "Gtk-WARNING: cannot open display: :9\n"), (s, d) => s.SaveAs(rig.Png, "a.png", d),
                ShareOutcome.Error, "Gtk-WARNING: cannot open display: :9"),
            ("xclip", new ToolResult(1, "", "Error: Can't open display: :5\n"), (s, d) => s.CopyImage(rig.Png, d),
                ShareOutcome.Error, "Error: Can't open display: :5"),
            ("xdg-open", new ToolResult(3, "", "xdg-open: no method available for opening 'x'\n"), (s, d) => s.OpenUrl(Url, d),
                ShareOutcome.NotAvailable, "xdg-open: no method available"),
            ("xdg-open", new ToolResult(-1, "", "", TimedOut: true), (s, d) => s.Open(rig.Png, d), ShareOutcome.Success, ""),
        };
        foreach (var (program, answer, start, outcome, detail) in cases)
        {
            // Replaces the program's previous answer, so it must be set right before the action
            // starts; zenity has two rows with different answers.
            rig.Tools.Answers[program] = answer;
            var r = rig.Do(start);
            Assert.Equal(outcome, r.Outcome);
            // The expected detail is only a part of the real one, so an empty string accepts any
            // detail.
            Assert.Contains(detail, r.Detail);
        }

        // things that never reach a program
        var gone = Path.Combine(rig.DataFolder, "gone.png");
        // Taken after the loop. A file: address, a word that looks like an option and a missing
        // picture must be turned down before any program starts, so the count may not move.
        int ran = rig.Tools.Calls.Count;
        Assert.Equal(ShareOutcome.Error, rig.Do((s, d) => s.OpenUrl("file:///etc/passwd", d)).Outcome);
        Assert.Equal(ShareOutcome.Error, rig.Do((s, d) => s.OpenUrl("-h", d)).Outcome);
        Assert.Equal(ShareOutcome.Error, rig.Do((s, d) => s.CopyImage(gone, d)).Outcome);
        Assert.Equal(ran, rig.Tools.Calls.Count);
    }

    [Fact]
    public void Text_goes_to_the_window_clipboard()
    {
        var copied = new List<string>();
        using var rig = new ShareRig(RecordingToolRunner.With(), clipboard: copied.Add);
        Assert.True(rig.Actions.Availability(ShareAction.CopyText).Available);
        // The trailing space and the Japanese text must reach the clipboard unchanged, so nothing
        // on the way may trim the string.
        Assert.True(rig.Do((s, d) => s.CopyText("現在の時刻は07時05分ですよ #SUNDIAL_BELL ", d)).Succeeded);
        Assert.Equal(["現在の時刻は07時05分ですよ #SUNDIAL_BELL "], copied);
    }
}
